/*
 * Tests MenuToggle alone, on a bare scene without a match. Pair builds a parent switch and a child
 * linked to it, each with its own setting key, knob and label, over preferences that a test fills
 * first. The tests then flip a switch, step the host, and compare the on state, the label text,
 * the knob's position and the stored value.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Menus;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Menus;

public sealed class MenuToggleTests
{
    const string parentKey = "testParentSwitch", childKey = "testChildSwitch";

    /// <summary>Two switches on a bare scene: a parent, and a child that mirrors it, each with a knob and a label.</summary>
    sealed class Pair : IDisposable
    {
        public readonly MemoryPrefs Prefs = new();
        public readonly HeadlessHost Host;
        public MenuToggle Parent = null!, Child = null!;
        public Label ParentLabel = null!, ChildLabel = null!;

        public Pair(bool? parentStored, bool? childStored)
        {
            // The values are stored before the host is built, so the switches find them when they
            // start. Null leaves a key unset, which is not the same as storing false.
            if (parentStored is bool p) new TypedPrefs(Prefs).SetBool(parentKey, p);
            if (childStored is bool c) new TypedPrefs(Prefs).SetBool(childKey, c);
            Host = new HeadlessHost(Build, new HeadlessOptions { Prefs = Prefs });
            // An exception inside a component should fail the test instead of being caught by the
            // scene.
            Host.Scene.CatchComponentErrors = false;
        }

        void Build(Scene scene)
        {
            var canvas = new GameObject(scene, "Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            // The parent is made first because the child is handed a reference to it.
            Parent = Make(scene, canvas.Transform, "Parent", parentKey, null, out ParentLabel);
            Child = Make(scene, canvas.Transform, "Child", childKey, Parent, out ChildLabel);
        }

        static MenuToggle Make(Scene scene, Transform canvas, string name, string key, MenuToggle? parent, out Label label)
        {
            label = RectTransform.Create(name + " label", canvas).GameObject.AddComponent<Label>();
            var knob = RectTransform.Create(name + " knob", canvas);
            // The key, the parent, the knob and the label are set before the component joins the
            // object, so it has its links from its first moment in the scene.
            return new GameObject(scene, name).AddComponent(new MenuToggle { settingKey = key, parentToggle = parent, ball = knob.Transform, stateText = label });
        }

        /// <summary>
        /// A key that was never written reads as true, so only false proves that something was
        /// stored.
        /// </summary>
        public bool Stored(string key) => new TypedPrefs(Prefs).GetBool(key, true);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_child_switch_shows_its_parent_and_flipping_it_flips_and_stores_both(bool parentStored, bool childStored)
    {
        // The two stored values disagree in both cases, so the child can only show the right state
        // by taking it from its parent.
        using var pair = new Pair(parentStored, childStored);
        pair.Host.Step();
        Assert.Equal(parentStored, pair.Child.isOn);
        Assert.Equal(parentStored ? "开" : "关", pair.ChildLabel.Value);

        pair.Child.OnToggle();
        pair.Host.Step();
        // The child's flip has to turn the parent over too. From a stored false, both end up on,
        // both labels read 开, and the child's own key now holds true.
        Assert.Equal(!parentStored, pair.Parent.isOn);
        Assert.Equal(!parentStored, pair.Child.isOn);
        Assert.Equal(!parentStored, pair.Stored(childKey));
        Assert.Equal(!parentStored ? "开" : "关", pair.ParentLabel.Value);
        Assert.Equal(!parentStored ? "开" : "关", pair.ChildLabel.Value);
    }

    [Fact]
    public void The_knob_slides_on_the_real_clock_to_twenty_either_side()
    {
        using var pair = new Pair(true, true);
        // With game time stopped, the knob can only move on the real clock.
        pair.Host.Scene.Clock.TimeScale = 0f;
        pair.Host.Step(30);
        Assert.Equal(new Vector3(20f, 0f, 0f), pair.Parent.ball!.LocalPosition);

        pair.Parent.OnToggle();
        // Checked before any step: the value is stored by OnToggle itself and does not wait for
        // the knob to arrive.
        Assert.False(pair.Stored(parentKey));
        // 40 units at 350 a second: more than six frames of a sixtieth, fewer than eight.
        pair.Host.Step(6);
        // Six frames cover 6 × 350 / 60 = 35 of the 40 units, which leaves the knob near -15. Two
        // more would carry it past the end, so it must stop at exactly -20.
        Assert.True(pair.Parent.ball.LocalPosition.X > -20f);
        pair.Host.Step(2);
        Assert.Equal(new Vector3(-20f, 0f, 0f), pair.Parent.ball.LocalPosition);
        Assert.Equal("关", pair.ParentLabel.Value);
    }
}
