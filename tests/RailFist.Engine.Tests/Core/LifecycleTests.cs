/*
 * Pins down the order in which components receive their lifecycle calls, and how objects are
 * destroyed. The lifecycle tests attach recorders that write tagged entries into a shared journal,
 * step frames by hand and compare the whole list, so a missing, extra or misplaced call fails. The
 * destruction test records plain numbers in an array, because building strings would spoil its
 * allocation count.
 */
using RailFist.Engine.Core;

namespace RailFist.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Every_awake_of_a_built_scene_runs_before_any_start_then_the_frame_phases_in_order()
    {
        using var f = new SceneFixture();
        var journal = new List<string>();
        // Awake runs inside AddComponent, so each recorder knows its journal before it is attached.
        new GameObject("1").AddComponent(new JournalRecorder(journal, "one"));
        new GameObject("2").AddComponent(new JournalRecorder(journal, "two"));

        f.Frame();

        Assert.Equal(new[]
        {
            "one.Awake", "one.OnEnable", "two.Awake", "two.OnEnable",
            "one.Start", "two.Start", "one.Update", "two.Update", "one.LateUpdate", "two.LateUpdate",
        }, journal);
    }

    [Fact]
    public void Inactive_objects_defer_awake_until_activated_and_toggle_enable_disable()
    {
        using var f = new SceneFixture();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        // The parent is switched off before the component is attached, since AddComponent would
        // otherwise run Awake at once.
        parent.SetActive(false);
        child.AddComponent(new JournalRecorder(journal, "c"));

        f.Frame();
        Assert.Empty(journal); // nothing runs under an inactive parent, not even Awake

        parent.SetActive(true);
        f.Frame();
        parent.SetActive(false);
        f.Frame();
        parent.SetActive(true);

        // The second activation brings OnEnable alone: Awake and Start are not repeated, and no
        // frame follows it to add an Update.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Disabled_component_skips_update_but_starts_when_enabled_and_scene_end_destroys_all()
    {
        // Disposed by hand below, because the OnDestroy written at the scene's end belongs to the
        // expected journal.
        var f = new SceneFixture();
        var journal = new List<string>();
        var r = new JournalRecorder(journal, "r");
        var o = new GameObject("o");
        o.AddComponent(r);
        // Awake and OnEnable have already run inside AddComponent, so this adds OnDisable and
        // holds Start back until the component is enabled again.
        r.Enabled = false;
        f.Frame();
        Assert.DoesNotContain("r.Start", journal);

        r.Enabled = true;
        f.Frame();
        f.Dispose();

        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDestroy" }, journal);
    }

    [Fact]
    public void Component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        using var f = new SceneFixture();
        var journal = new List<string>();
        var spawner = new Spawner(journal);
        new GameObject("spawner").AddComponent(spawner);

        f.Frame();
        // The late component wakes inside the spawner's Update but gets neither Start nor
        // LateUpdate in that same frame.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, journal);
        f.Frame();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, journal);
    }

    sealed class JournalRecorder : Recorder
    {
        public JournalRecorder(List<string> journal, string tag) { Journal = journal; Tag = tag; }
    }

    sealed class Spawner : Component
    {
        readonly List<string> journal;
        /// <summary>
        /// Limits the spawner to one object; without it the second frame would add another Awake
        /// and OnEnable to the journal.
        /// </summary>
        bool done;
        public Spawner(List<string> journal) => this.journal = journal;
        protected override void Update()
        {
            if (done) return;
            done = true;
            new GameObject("late").AddComponent(new JournalRecorder(journal, "late"));
        }
    }
}

public class DestroyTests
{
    /// <summary>Writes its number into a shared order when destroyed, without making a string.</summary>
    sealed class Part : Component
    {
        public int[] order = [];
        public int number;
        /// <summary>
        /// The next free slot, shared by all parts whichever array they write to, so it must be set
        /// back to 0 before a measured destruction.
        /// </summary>
        public static int next;
        protected override void OnDestroy() => order[next++] = number;
    }

    [Fact]
    public void Destroying_an_object_and_its_children_destroys_them_children_first_in_order_and_allocates_nothing()
    {
        using var f = new SceneFixture();
        // Many roots, so a destroyed child passing through the root list would have to grow it.
        for (int i = 0; i < 63; i++) new GameObject("root" + i);
        var order = new int[4];
        Part.next = 0;
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        // The numbers are the expected places in the order: the parent's parts are attached first
        // but must be destroyed after the child's.
        parent.AddComponent(new Part { order = order, number = 3 });
        parent.AddComponent(new Part { order = order, number = 4 });
        child.AddComponent(new Part { order = order, number = 1 });
        child.AddComponent(new Part { order = order, number = 2 });
        // One like it destroyed first: the first call of a path may allocate in the runtime.
        var warm = new GameObject("warm");
        // This part has an array of its own, so the warm-up leaves the checked one untouched.
        new GameObject("warm child", warm.Transform).AddComponent(new Part { order = new int[4] });
        f.Frame();
        warm.Destroy();
        // The warm-up moved the slot to 1; left there, the four parts would write to slots 1 to 4
        // and run past the end of the array.
        Part.next = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        parent.Destroy();
        // Taken before the assertions, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { 1, 2, 3, 4 }, order);
        Assert.True(child.IsDestroyed && parent.IsDestroyed);
        // The child is also detached from its parent, and neither can be found in the scene any
        // longer.
        Assert.Null(child.Transform.Parent);
        Assert.Null(f.Scene.Find("child"));
        Assert.Null(f.Scene.Find("parent"));
    }
}
