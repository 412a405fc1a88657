/*
 * Builds a Rig from JSON in stages that depend on each other. ReadBone first turns the entries
 * into bones without an index, and Parse then places them parents first, which fixes each bone's
 * index and parent. The draw order and slots come after that, since they look up names among the
 * placed bones. The parent-first order is a rule other code relies on: Rig.ComputeWorld and
 * SkeletonAnimation.Initialize both use a parent's result while handling its child.
 */
using System.Text.Json;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Animation;

/// <summary>
/// Reads rig.json. A bone with a missing or unknown parent, a repeated name or a cycle is logged and
/// left out (with its children); the rest of the figure still loads.
/// </summary>
public static class RigReader
{
    public static Rig Parse(string json, string source = "rig")
    {
        var bones = new List<BoneData>();
        var slots = new List<SlotData>();
        var drawOrder = new List<int>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonRead.Options); }
        catch (JsonException e)
        {
            Log.Error($"{source}: not valid JSON ({e.Message}); the figure has no bones");
            // Callers get an empty rig rather than null, so they can go on without a check.
            return new Rig(bones, Array.Empty<int>(), slots);
        }
        using (doc)
        {
            var root = doc.RootElement;
            var pending = new List<BoneData>();
            // The braces around the loop body make the else below belong to TryArray, not to the
            // null test inside.
            if (JsonRead.TryArray(root, "bones", out var list))
                foreach (var b in list.EnumerateArray()) { var bone = ReadBone(b, source); if (bone != null) pending.Add(bone); }
            else Log.Error($"{source}: no \"bones\" list");

            // Parents first: keep taking bones whose parent is already placed.
            var placed = new Dictionary<string, int>(StringComparer.Ordinal);
            bool progress = true;
            // Each pass places bones whose parent is known. With hand (on arm), arm (on torso),
            // torso in the file, the passes place torso as 0, arm as 1 and hand as 2. A pass that
            // places nothing ends the loop, which is how a cycle or unknown parent stops it.
            while (pending.Count > 0 && progress)
            {
                progress = false;
                for (int i = 0; i < pending.Count; i++)
                {
                    var b = pending[i];
                    // Of two bones with one name, the one whose parent is placed first wins, which
                    // need not be the first in the file. Stepping i back lets the loop visit the
                    // bone that slides into the freed place.
                    if (placed.ContainsKey(b.Name)) { Log.Error($"{source}: bone {b.Name} appears twice; the second is ignored"); pending.RemoveAt(i--); continue; }
                    int parent = -1;
                    // An empty parent name skips the lookup and leaves -1, a bone on the skeleton
                    // root. A failed lookup sets parent to 0, but that value is dropped by the
                    // continue.
                    if (!string.IsNullOrEmpty(b.ParentName) && !placed.TryGetValue(b.ParentName, out parent)) continue;
                    // Taken before the Add, so the index equals the bone's position in the list;
                    // poses, transforms and timelines are all indexed by it.
                    b.Index = bones.Count;
                    b.Parent = parent;
                    bones.Add(b);
                    placed[b.Name] = b.Index;
                    pending.RemoveAt(i--);
                    progress = true;
                }
            }
            // Whatever is still pending has no path to a root bone, so descendants of a rejected
            // bone are reported here as well.
            foreach (var b in pending) Log.Error($"{source}: bone {b.Name} has an unknown parent {b.ParentName} (or a cycle); left out");

            if (JsonRead.TryArray(root, "drawOrder", out var order))
            {
                foreach (var n in order.EnumerateArray())
                {
                    string? name = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                    int index = name == null ? -1 : (placed.TryGetValue(name, out int k) ? k : -1);
                    // A repeated name keeps its first place in the order, so a part is not listed
                    // twice.
                    if (index < 0) Log.Error($"{source}: drawOrder names an unknown bone {name}");
                    else if (!drawOrder.Contains(index)) drawOrder.Add(index);
                }
            }
            // A part left out of the order would silently vanish: draw it last instead.
            foreach (var b in bones) if (b.Picture.Length > 0 && !drawOrder.Contains(b.Index)) drawOrder.Add(b.Index);

            if (JsonRead.TryArray(root, "slots", out var slotList))
            {
                foreach (var s in slotList.EnumerateArray())
                {
                    string? name = JsonRead.Text(s, "name"), bone = JsonRead.Text(s, "bone");
                    // Slots on a bone that was left out above fail this lookup and are dropped
                    // too.
                    if (string.IsNullOrEmpty(name) || bone == null || !placed.TryGetValue(bone, out int bi))
                    {
                        Log.Error($"{source}: slot {name} needs a name and a known bone (got {bone}); left out");
                        continue;
                    }
                    slots.Add(new SlotData
                    {
                        Name = name, Bone = bone, BoneIndex = bi,
                        X = JsonRead.Number(s, "x", 0f), Y = JsonRead.Number(s, "y", 0f), Rotation = JsonRead.Number(s, "rotation", 0f), Depth = JsonRead.Number(s, "depth", 0f),
                    });
                }
            }
        }
        return new Rig(bones, drawOrder.ToArray(), slots);
    }

    /// <summary>
    /// Reads one entry on its own; Index and Parent keep their defaults until Parse places the
    /// bone.
    /// </summary>
    static BoneData? ReadBone(JsonElement b, string source)
    {
        string? name = JsonRead.Text(b, "name");
        if (string.IsNullOrEmpty(name)) { Log.Error($"{source}: a bone without a name is ignored"); return null; }
        string picture = "";
        float px = 0f, py = 0f, pr = 0f;
        if (b.TryGetProperty("part", out var part) && part.ValueKind == JsonValueKind.Object)
        {
            picture = JsonRead.Text(part, "picture") ?? "";
            px = JsonRead.Number(part, "x", 0f);
            py = JsonRead.Number(part, "y", 0f);
            pr = JsonRead.Number(part, "rotation", 0f);
        }
        // This range stays unless the file gives exactly two limits in rising order; [60, -60]
        // leaves -45..45.
        float min = -45f, max = 45f;
        if (JsonRead.TryArray(b, "limits", out var limits) && limits.GetArrayLength() == 2
            && limits[0].TryGetSingle(out float lo) && limits[1].TryGetSingle(out float hi) && lo <= hi)
        { min = lo; max = hi; }
        // A length below 0 becomes 0, and a width of 0 becomes 0.01, so a bone keeps some
        // thickness; a missing width is 0.1.
        return new BoneData
        {
            Name = name,
            ParentName = JsonRead.Text(b, "parent"),
            Length = Math.Max(0f, JsonRead.Number(b, "length", 0f)),
            Width = Math.Max(0.01f, JsonRead.Number(b, "width", 0.1f)),
            X = JsonRead.Number(b, "x", 0f),
            Y = JsonRead.Number(b, "y", 0f),
            Rotation = JsonRead.Number(b, "rotation", 0f),
            Picture = picture, PartX = px, PartY = py, PartRotation = pr,
            MinAngle = min, MaxAngle = max,
        };
    }
}
