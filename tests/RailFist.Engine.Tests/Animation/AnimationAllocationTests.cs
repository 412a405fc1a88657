/*
 * Checks that steady animation work allocates no managed memory per frame. One figure keeps
 * switching between an attack and a queued idle, with events, a bone follower and its renderer's
 * parts being read, while a second figure lies as an active ragdoll. A warm-up run comes first,
 * then three measured windows continue the same sequence.
 */
using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void Playing_switching_queueing_drawing_and_a_resting_ragdoll_allocate_nothing_per_frame()
    {
        using var t = new TestScene();
        var data = FigureFixture.Data(rig => new[]
        {
            FigureFixture.Swing(rig, "Idle", 1.2f),
            FigureFixture.Swing(rig, "Attack", 0.4f, new AnimationEvent("Speed", 0.05f, 1.5f), new AnimationEvent("Hit", 0.1f, 1f)),
        });
        var fighter = FigureFixture.Figure(t, data, "Fighter");
        var renderer = fighter.GameObject.AddComponent<SkeletonRenderer>();
        int events = 0;
        // The Speed event raises the playback rate to 1.5 during the attack, and Complete puts it
        // back to 1, so changes of rate are measured too.
        fighter.Event += (_, e) => { events++; if (e.Name == "Speed") fighter.TimeScale = e.Float; };
        fighter.Complete += _ => fighter.TimeScale = 1f;
        var belt = t.Object("Belt").AddComponent<BoneFollower>();
        belt.Skeleton = fighter;
        belt.BoneName = "pelvis";

        var enemy = FigureFixture.Figure(t, data, "Enemy");
        enemy.Transform.Position = new Vector3(3f, 0.3f, 0f);
        enemy.SetAnimation("Idle", loop: true);
        var ragdoll = enemy.GameObject.AddComponent<Ragdoll>();
        t.Frame();
        ragdoll.Activate(new Vector2(2f, 3f), 1f);

        // The count lives outside Run, so the attack restarts every 20 frames across warm-up and
        // windows alike: 660 frames give 33 attacks.
        int frame = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                if (frame % 20 == 0)
                {
                    fighter.SetAnimation("Attack", loop: false);
                    fighter.AddAnimation("Idle", loop: true, 0.3f);
                }
                t.Frame();
                for (int p = 0; p < renderer.PartCount; p++) renderer.GetPart(p, out _);
            }
        }

        Run(300);   // the ragdoll comes to rest, pools and lists reach their size
        // A cost per frame shows in every window; the runtime's own one-off work (a method compiled again
        // while a busy machine lags behind) lands in one of them at most.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            // The counter covers this thread alone, so tests running in parallel do not disturb
            // it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Min() == 0, "bytes in each window of 120 frames: " + string.Join(", ", windows));
        // Guards against an empty success: the events must have fired and the ragdoll must still
        // be active.
        Assert.True(events > 20 && ragdoll.IsActive);
    }
}
