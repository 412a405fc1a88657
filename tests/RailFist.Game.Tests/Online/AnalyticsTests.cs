/*
 * Calls the hooks of the analytics manager through reflection and checks that each raises one
 * Reported event, with logging on or off. A newly added public void hook is picked up without
 * editing the test.
 */
using System.Reflection;
using RailFist.Game.Online;

namespace RailFist.Game.Tests.Online;

public class AnalyticsTests
{
    /// <summary>Every public hook of the analytics manager (the event plumbing aside).</summary>
    static IEnumerable<MethodInfo> Hooks() =>
        typeof(AnalyticsManager).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && !m.IsSpecialName);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_hook_raises_its_event_whether_logging_is_on_or_off(bool logEvents)
    {
        var analytics = new AnalyticsManager { logEvents = logEvents };
        var raised = new List<string>();
        analytics.Reported += raised.Add;
        var silent = new List<string>();
        foreach (var hook in Hooks())
        {
            int before = raised.Count;
            // An int parameter gets 1 and other parameters get null, which is where the 1 in
            // "tutorial passed 1" comes from.
            hook.Invoke(analytics, hook.GetParameters().Select(p => p.ParameterType == typeof(int) ? (object)1 : null).ToArray());
            if (raised.Count != before + 1) silent.Add(hook.Name);
        }
        // Without this check an empty hook list would pass unnoticed.
        Assert.Contains(Hooks(), h => h.Name == nameof(AnalyticsManager.TutorialPassed));
        Assert.Empty(silent);
        Assert.Contains("tutorial passed 1", raised);
    }
}
