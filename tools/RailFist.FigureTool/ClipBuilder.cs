/*
 * Gathers a clip's timed poses and events through chained calls and writes them as one JSON
 * object. Write has the PoseSolver turn each pose into per-bone values, then writes them bone by
 * bone as tracks over time. The caller supplies the surrounding array and says which clip is last.
 */
using System.Globalization;
using System.Text;
using RailFist.Engine.Animation;

namespace RailFist.FigureTool;

/// <summary>Collects the key poses and events of one clip and writes it in the clip file format.</summary>
sealed class ClipBuilder
{
    /// <summary>
    /// Kept in the order added and not sorted, so keys must be added by rising time: Write takes
    /// the last one as the end of the clip.
    /// </summary>
    readonly List<(float Time, Pose Pose, Ease Ease)> keys = new();
    readonly List<(float Time, string Name, float Value)> events = new();

    public ClipBuilder(string name, float duration, bool loop)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public IReadOnlyList<(float Time, Pose Pose, Ease Ease)> Keys => keys;
    public IReadOnlyList<(float Time, string Name, float Value)> Events => events;

    /// <summary>A key at <paramref name="time"/>; <paramref name="ease"/> shapes the way to the next key.</summary>
    public ClipBuilder Key(float time, Pose pose, Ease ease = Ease.InOut)
    {
        keys.Add((time, pose, ease));
        return this;
    }

    public ClipBuilder Event(float time, string name, float value)
    {
        events.Add((time, name, value));
        return this;
    }

    /// <summary>
    /// Appends the clip at a fixed indent, with the comma that separates it from the next clip
    /// unless last is true.
    /// </summary>
    public void Write(StringBuilder sb, PoseSolver solver, bool last)
    {
        var rig = solver.Rig;
        var all = new List<(float Time, BonePose[] Bones, Ease Ease)>();
        foreach (var k in keys) all.Add((k.Time, solver.Solve(k.Pose), k.Ease));
        // A loop ends where it began, so the wrap is seamless.
        if (Loop && (all.Count == 0 || all[^1].Time < Duration)) all.Add((Duration, solver.Solve(keys[0].Pose), Ease.Linear));

        // The invariant culture keeps the decimal point a point; a comma would break the JSON
        // numbers.
        var inv = CultureInfo.InvariantCulture;
        sb.Append("    {\n");
        sb.Append(inv, $"      \"name\": \"{Name}\",\n");
        sb.Append(inv, $"      \"duration\": {Duration:0.###},\n");
        sb.Append("      \"bones\": {\n");
        for (int b = 0; b < rig.Bones.Count; b++)
        {
            sb.Append(inv, $"        \"{rig.Bones[b].Name}\": {{ \"rotate\": [");
            // NaN marks that there is no previous key yet, so the first rotation is written as
            // solved.
            float previous = float.NaN;
            for (int k = 0; k < all.Count; k++)
            {
                float r = all[k].Bones[b].Rotation;
                // Interpolation runs on the raw numbers: take the short way from the previous key.
                if (!float.IsNaN(previous)) r -= 360f * MathF.Round((r - previous) / 360f);
                // Remembers the adjusted angle, not the solved one, so turns add up. Solved angles
                // 0, 120, -120, 0 are written as 0, 120, 240, 360: a full spin stays a spin, and
                // the closing key of a loop may differ from the first by whole turns.
                previous = r;
                if (k > 0) sb.Append(", ");
                // The ease belongs to the stretch from this key to the next, so the last key gets
                // none.
                sb.Append(inv, $"[{all[k].Time:0.###}, {r:0.##}{EaseText(all[k].Ease, k == all.Count - 1)}]");
            }
            sb.Append(']');
            // Only bones without a parent get an offset track, and a scale track if needed; the
            // others are written with rotation alone.
            if (rig.Bones[b].Parent < 0)
            {
                sb.Append(", \"offset\": [");
                for (int k = 0; k < all.Count; k++)
                {
                    if (k > 0) sb.Append(", ");
                    var p = all[k].Bones[b];
                    sb.Append(inv, $"[{all[k].Time:0.###}, {p.X:0.###}, {p.Y:0.###}{EaseText(all[k].Ease, k == all.Count - 1)}]");
                }
                sb.Append(']');
                // One key with a scale other than 1 is enough to write the track, and it then
                // holds a value for each key.
                if (all.Exists(k => k.Bones[b].ScaleX != 1f || k.Bones[b].ScaleY != 1f))
                {
                    sb.Append(", \"scale\": [");
                    for (int k = 0; k < all.Count; k++)
                    {
                        if (k > 0) sb.Append(", ");
                        var p = all[k].Bones[b];
                        sb.Append(inv, $"[{all[k].Time:0.###}, {p.ScaleX:0.###}, {p.ScaleY:0.###}{EaseText(all[k].Ease, k == all.Count - 1)}]");
                    }
                    sb.Append(']');
                }
            }
            // JSON allows no comma after the last element, so the last bone closes without one.
            sb.Append(b < rig.Bones.Count - 1 ? " },\n" : " }\n");
        }
        sb.Append("      },\n");
        sb.Append("      \"events\": [");
        for (int i = 0; i < events.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(inv, $"{{ \"time\": {events[i].Time:0.###}, \"name\": \"{events[i].Name}\", \"value\": {events[i].Value:0.###} }}");
        }
        sb.Append("]\n");
        sb.Append(last ? "    }\n" : "    },\n");
    }

    /// <summary>
    /// Returns the ease as an extra array element with its first letter in lower case, so
    /// Ease.InOut becomes "inOut". Linear and the last key give an empty string and leave the array
    /// one element shorter.
    /// </summary>
    static string EaseText(Ease ease, bool lastKey) =>
        lastKey || ease == Ease.Linear ? "" : ", \"" + char.ToLowerInvariant(ease.ToString()[0]) + ease.ToString()[1..] + "\"";
}
