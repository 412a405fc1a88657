using RailFist.Engine.Timing;

namespace RailFist.Engine.Tests.Timing;

/// <summary>The scheduler keeps to what its owner says (active, destroyed), whatever the owner is: no scene needed.</summary>
public class ScheduleOwnerTests
{
    sealed class Owner : IScheduleOwner
    {
        public string Name => "the owner";
        public bool IsScheduleActive { get; set; } = true;
        public bool IsDestroyed { get; set; }
    }

    /// <summary>An end-of-frame call: whether it is taken, and whether it runs after the owner changed.</summary>
    public static TheoryData<bool, string, bool, bool> Cases() => new()
    {
        { true, "", true, true },
        { false, "", false, false },
        { true, "deactivated", true, false },
        { true, "destroyed", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_end_of_frame_call_runs_only_for_a_live_active_owner(bool activeAtAdd, string then, bool taken, bool runs)
    {
        using var log = new LogCapture();
        var scheduler = new Scheduler(new Clock());
        var owner = new Owner { IsScheduleActive = activeAtAdd };
        bool ran = false;

        Assert.Equal(taken, scheduler.AddEndOfFrameCall(owner, () => ran = true));
        if (then == "deactivated") owner.IsScheduleActive = false;
        if (then == "destroyed") owner.IsDestroyed = true;
        scheduler.RunEndOfFrame();

        Assert.Equal(runs, ran);
        Assert.Equal(!taken, log.Contains("routine not started: the owner is inactive"));
    }
}
