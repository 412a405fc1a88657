using System.Numerics;
using System.Reflection;
using RailFist.Desktop.Hosting;
using RailFist.Engine.Input;
using Xunit;

namespace RailFist.Desktop.Tests.Hosting;

public class RuleStepsTests
{
    /// <summary>
    /// The window's input reaches the rules only through the next step's frame: whatever the window polls
    /// must arrive there (a dropped field once cost the drag scroll and the key binding rows their input).
    /// </summary>
    [Fact]
    public void Every_part_of_the_polled_input_reaches_the_next_step_and_events_are_spent_once()
    {
        var steps = new RuleSteps(60f);
        var polled = new InputFrame
        {
            ScreenWidth = 1280,
            ScreenHeight = 720,
            Pointer = new Vector2(10, 20),
            TypedText = "ab",
            Wheel = 1.5f,
            Held = new Vector2(30, 40),
            RawKey = "J",
            RawButton = "X",
        };
        polled.TouchesBegan.Add(new Vector2(1, 2));
        polled.KeysDown.Add(Key.Left);
        polled.KeysHeld.Add(Key.Right);
        steps.Collect(polled);

        var next = steps.Pending;
        Assert.Equal((1280, 720), (next.ScreenWidth, next.ScreenHeight));
        Assert.Equal(new Vector2(10, 20), next.Pointer);
        Assert.Equal("ab", next.TypedText);
        Assert.Equal(1.5f, next.Wheel);
        Assert.Equal(new Vector2(30, 40), next.Held);
        Assert.Equal(("J", "X"), (next.RawKey, next.RawButton));
        Assert.Equal(new[] { new Vector2(1, 2) }, next.TouchesBegan);
        Assert.Equal(new[] { Key.Left }, next.KeysDown);
        Assert.Equal(new[] { Key.Right }, next.KeysHeld);

        // Every field of the frame is named above: a new one must be carried (and added here).
        var checkedFields = new[] { "ScreenWidth", "ScreenHeight", "Pointer", "TypedText", "Wheel", "Held", "RawKey", "RawButton", "TouchesBegan", "KeysDown", "KeysHeld" };
        var fields = typeof(InputFrame).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name);
        Assert.Empty(fields.Except(checkedFields));

        // Two updates before a step: events add up, the first raw key waits for its row, a held press is the latest.
        var second = new InputFrame { RawKey = "K", Held = new Vector2(50, 60), Wheel = 1f };
        second.KeysDown.Add(Key.Right);
        steps.Collect(second);
        Assert.Equal(new[] { Key.Left, Key.Right }, next.KeysDown);
        Assert.Equal("J", next.RawKey);
        Assert.Equal(new Vector2(50, 60), next.Held);
        Assert.Equal(2.5f, next.Wheel);

        steps.Taken();
        Assert.Empty(next.KeysDown);
        Assert.Empty(next.TouchesBegan);
        Assert.Equal(("", "", ""), (next.RawKey, next.RawButton, next.TypedText));
        Assert.Equal(new Vector2(50, 60), next.Held);
    }
}
