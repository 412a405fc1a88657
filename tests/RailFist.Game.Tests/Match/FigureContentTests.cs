/*
 * Checks the Figures and Art content against names, timings and poses written down here, without
 * running a scene. The skeleton data is loaded once, on first use, together with the log lines of
 * that load, and the tests share the result through Data. Pose samples a clip at one moment into
 * an array with one entry per rig bone; the pose comparisons and the height check build on it.
 * Clip names are put together from a category and an action, such as AxeAttack2.
 */
using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;

namespace RailFist.Game.Tests.Match;

/// <summary>Lints the figure content the game loads: rig, clips, their events and the part pictures.</summary>
public class FigureContentTests
{
    /// <summary>
    /// Each entry demands seven clips: Idle, Run, Fatality and Attack0 to Attack3. A new category
    /// therefore needs all of them, and an event order in its Fatality clip.
    /// </summary>
    static readonly string[] categories = { "Fist", "Dagger", "Axe", "Spear", "Sword1h", "Sword2h" };

    /// <summary>
    /// The sink is attached around the load alone and removed even when loading throws; its lines
    /// are kept so a test can assert on them. Lazy also remembers an exception, so a failed load
    /// fails each test that uses Data.
    /// </summary>
    static readonly Lazy<(SkeletonData Data, IReadOnlyList<(LogLevel, string)> Log)> loaded = new(() =>
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try { return (SkeletonData.LoadFrom(Path.Combine(Content(), "Figures")), sink.Lines); }
        finally { Log.RemoveSink(sink); }
    });

    static SkeletonData Data => loaded.Value.Data;

    /// <summary>
    /// Climbs from the test binaries until a folder holds both the solution file and the Content
    /// folder, so the source content is checked. Above the root, Parent is null, the loop ends and
    /// the exception names the starting point.
    /// </summary>
    static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "RailFist.Game", "Content");
            if (File.Exists(Path.Combine(dir.FullName, "RailFist.sln")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("the game's Content folder was not found above " + AppContext.BaseDirectory);
    }

    public static IEnumerable<object[]> Categories() => categories.Select(c => new object[] { c });

    [Fact]
    public void The_figure_loads_without_a_single_complaint()
    {
        Assert.Empty(loaded.Value.Log);
        // Six categories with seven clips each plus five shared ones make 47. It is a minimum, so
        // further clips are allowed.
        Assert.True(Data.Clips.Count >= categories.Length * 7 + 5);
    }

    [Fact]
    public void The_rig_has_every_bone_and_slot_the_game_asks_for()
    {
        string[] bones = { "pelvis", "torso", "neck", "head", "upperArmL", "lowerArmL", "handL", "upperArmR", "lowerArmR", "handR", "thighL", "shinL", "footL", "thighR", "shinR", "footR" };
        string[] slots = { "weaponR", "weaponL", "weapon2h", "hat", "belt" };
        // Missing bones and slots are gathered into one list, so a single failure names them all.
        var missing = bones.Where(b => Data.Rig.IndexOf(b) < 0).Concat(slots.Where(s => Data.Rig.Slots.All(x => x.Name != s))).ToList();
        Assert.Empty(missing);
        Assert.Equal(Data.Rig.Bones.Count(b => b.Picture.Length > 0), Data.Rig.DrawOrder.Count);
    }

    [Fact]
    public void Every_clip_the_game_plays_exists()
    {
        // These five clips belong to no weapon category; the loop adds the seven of each category.
        var names = new List<string> { "Block0", "Run", "FatalityGotHit", "CatchingBox", "meditation" };
        foreach (var c in categories)
        {
            names.AddRange(new[] { c + "Idle", c + "Run", c + "Fatality" });
            for (int n = 0; n < 4; n++) names.Add(c + "Attack" + n);
        }
        var missing = names.Where(n => !Data.HasClip(n)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>Clip, then the events the match flow needs, in the order they must come.</summary>
    public static IEnumerable<object[]> EventOrders()
    {
        foreach (var c in categories) yield return new object[] { c + "Fatality", new[] { "Fatality 2", "Speed 1", "Fatality 1", "Fatality 3" } };
        yield return new object[] { "FatalityGotHit", new[] { "Speed 1", "Fatality 1", "Fatality 3" } };
        yield return new object[] { "CatchingBox", new[] { "Cought 0" } };
    }

    [Theory]
    [MemberData(nameof(EventOrders))]
    public void The_events_a_rule_waits_for_come_in_order_inside_the_clip(string clip, string[] order)
    {
        var c = Data.Clips[clip];
        // Each event becomes its name and number, such as "Speed 1". An event timed after the end
        // of the clip is left out, so a required one placed there counts as missing.
        var events = c.Events.Where(e => e.Time <= c.Duration).Select(e => $"{e.Name} {e.Float}").ToList();
        // Other events may stand between the required ones, because the filter removes them first.
        // A required event that occurs twice stays in and breaks the equality.
        Assert.Equal(order, events.Where(order.Contains));
        // An enemy's finishing move must end the run: exactly one "Fatality" 3.
        if (clip.EndsWith("Fatality", StringComparison.Ordinal)) Assert.Single(events, "Fatality 3");
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void Attacks_are_quick_and_settle_back_into_the_guard(string category)
    {
        var idle = Data.Clips[category + "Idle"];
        for (int n = 0; n < 4; n++)
        {
            var attack = Data.Clips[category + "Attack" + n];
            Assert.InRange(attack.Duration, 0.3f, 0.7f);
            // The idle queued after a strike takes over without a jump.
            AssertSamePose(Pose(attack, attack.Duration), Pose(idle, 0f), attack.Name + " end vs " + idle.Name);
            // Something moves hard in the first tenth of a second: the blow lands inside the dash.
            Assert.True(MaxChange(Pose(attack, 0f), Pose(attack, 0.1f)) > 30f, attack.Name + " barely moves by 0.1 s");
        }
    }

    [Fact]
    public void Loops_end_where_they_begin()
    {
        var loops = categories.SelectMany(c => new[] { c + "Idle", c + "Run" }).Concat(new[] { "Run", "meditation" });
        foreach (var name in loops)
        {
            var clip = Data.Clips[name];
            AssertSamePose(Pose(clip, 0f), Pose(clip, clip.Duration), name);
        }
    }

    [Fact]
    public void Every_part_picture_exists()
    {
        var library = PictureLibrary.LoadFrom(Path.Combine(Content(), "Art"));
        // Three pictures are added by name to those of the bones, so they are checked whether or
        // not a bone uses them.
        var pictures = Data.Rig.Bones.Select(b => b.Picture).Where(p => p.Length > 0).Concat(new[] { "Figures/Parts/neckScarf", "Figures/Parts/headPlain", "Figures/Parts/torsoHeavy" });
        var missing = pictures.Where(p => !library.Contains(p)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void The_guard_stands_about_two_units_tall_on_the_plane(string category)
    {
        var library = PictureLibrary.LoadFrom(Path.Combine(Content(), "Art"));
        var rig = Data.Rig;
        var world = new Matrix3x2[rig.Bones.Count];
        rig.ComputeWorld(Pose(Data.Clips[category + "Idle"], 0f), world);
        // Starting at the opposite extremes lets the first corner replace both values.
        float min = float.MaxValue, max = float.MinValue;
        foreach (int bone in rig.DrawOrder)
        {
            var info = library.GetInfo(rig.Bones[bone].Picture);
            var size = info.WorldSize;
            // System.Numerics applies the left matrix first: the picture is placed on its bone,
            // then moved with the bone into the world.
            var m = rig.PartMatrix(bone) * world[bone];
            foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) })
            {
                // The corner is measured from the pivot and scaled to world size: with pivot (0.5,
                // 0.5) and size (0.4, 0.2), corner (1, 1) becomes (0.2, 0.1). All four are needed,
                // as rotation can make any of them the lowest or highest.
                var p = Vector2.Transform((corner - info.Pivot) * size, m);
                min = Math.Min(min, p.Y);
                max = Math.Max(max, p.Y);
            }
        }
        // Picture quads carry a small transparent margin around the drawing.
        Assert.InRange(min, -0.06f, 0.02f);
        Assert.InRange(max - min, 1.7f, 2.2f);
    }

    /// <summary>
    /// Returns a fresh array in the rig's bone order, so two poses can be held together and
    /// compared index by index.
    /// </summary>
    static BonePose[] Pose(AnimationClip clip, float time)
    {
        var poses = new BonePose[Data.Rig.Bones.Count];
        clip.Sample(Data.Rig, time, poses);
        return poses;
    }

    /// <summary>
    /// Finds the largest turn of any bone in degrees, by the shorter way round; shifts in position
    /// do not count.
    /// </summary>
    static float MaxChange(BonePose[] a, BonePose[] b)
    {
        float worst = 0f;
        for (int i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(Wrap(a[i].Rotation - b[i].Rotation)));
        return worst;
    }

    /// <summary>
    /// Allows 0.05 degrees and 0.001 units per bone. Angles are compared wrapped, so 360 and 0
    /// count as the same pose.
    /// </summary>
    static void AssertSamePose(BonePose[] a, BonePose[] b, string what)
    {
        for (int i = 0; i < a.Length; i++)
        {
            string bone = Data.Rig.Bones[i].Name;
            Assert.True(Math.Abs(Wrap(a[i].Rotation - b[i].Rotation)) < 0.05f, $"{what}: {bone} turns {a[i].Rotation} vs {b[i].Rotation}");
            Assert.True(Vector2.Distance(new(a[i].X, a[i].Y), new(b[i].X, b[i].Y)) < 1e-3f, $"{what}: {bone} moves");
        }
    }

    /// <summary>
    /// Brings an angle difference into -180 to 180 by taking off the nearest whole number of turns:
    /// 350 / 360 rounds to 1 and gives -10, while 100 rounds to 0 and stays 100.
    /// </summary>
    static float Wrap(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);
}
