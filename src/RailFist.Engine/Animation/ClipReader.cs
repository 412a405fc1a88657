/*
 * Turns clip JSON into AnimationClip objects for one rig. Bone names are resolved to rig indices
 * while reading, so the rig must be complete first and the clips fit only a rig with the same bone
 * order. Parse walks the list, ReadClip builds one clip, and Keys checks and sorts one channel. A
 * running latest time is passed by reference through the channels and then raised by the events,
 * and it becomes the duration when the file gives none.
 */
using System.Text.Json;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Animation;

/// <summary>
/// Reads clip files: <c>{ "clips": [ clip, ... ] }</c>. A clip names its bones; each bone has
/// "rotate" keys <c>[time, degrees, ease?]</c>, "offset" and "scale" keys <c>[time, x, y, ease?]</c>.
/// Events are <c>{ "time": t, "name": "Speed", "value": 1 }</c>. Bad keys, unknown bones and unknown
/// eases are logged and skipped; a clip that cannot be read at all is left out.
/// </summary>
public static class ClipReader
{
    public static List<AnimationClip> Parse(string json, Rig rig, string source)
    {
        var clips = new List<AnimationClip>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, JsonRead.Options); }
        catch (JsonException e)
        {
            Log.Error($"{source}: not valid JSON ({e.Message}); its clips are left out");
            return clips;
        }
        // The clips hold only strings and numbers read out of the document, so they stay valid
        // after it is disposed.
        using (doc)
        {
            if (!JsonRead.TryArray(doc.RootElement, "clips", out var list))
            {
                Log.Error($"{source}: no \"clips\" list");
                return clips;
            }
            foreach (var c in list.EnumerateArray())
            {
                var clip = ReadClip(c, rig, source);
                if (clip != null) clips.Add(clip);
            }
        }
        return clips;
    }

    static AnimationClip? ReadClip(JsonElement c, Rig rig, string source)
    {
        string? name = JsonRead.Text(c, "name");
        // An entry that is not an object also ends here, because Text gives null for it; the
        // TryGetProperty call below would throw on such an entry.
        if (string.IsNullOrEmpty(name)) { Log.Error($"{source}: a clip without a name is left out"); return null; }
        string where = $"{source}: {name}";
        var timelines = new List<BoneTimeline>();
        float lastKey = 0f;
        if (c.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
        {
            foreach (var bone in bones.EnumerateObject())
            {
                int index = rig.IndexOf(bone.Name);
                // The Once key holds the bone name but not the clip. The skipped keys do not count
                // towards lastKey either.
                if (index < 0) { Log.Once("clip bone " + bone.Name, LogLevel.Error, $"{where}: unknown bone {bone.Name}; its keys are ignored (said once for every clip)"); continue; }
                var rotate = Keys(bone.Value, "rotate", 1, $"{where} {bone.Name}", ref lastKey);
                var offset = Keys(bone.Value, "offset", 2, $"{where} {bone.Name}", ref lastKey);
                var scale = Keys(bone.Value, "scale", 2, $"{where} {bone.Name}", ref lastKey);
                // A bone without a usable key gets no timeline, and Sample then leaves it at rest.
                if (rotate.Length + offset.Length + scale.Length > 0) timelines.Add(new BoneTimeline(index, rotate, offset, scale));
            }
        }
        var events = new List<AnimationEvent>();
        if (JsonRead.TryArray(c, "events", out var list))
        {
            foreach (var e in list.EnumerateArray())
            {
                string? en = JsonRead.Text(e, "name");
                // NaN marks a missing or mistyped time; Number never returns it from the file,
                // since it accepts finite values only.
                float t = JsonRead.Number(e, "time", float.NaN);
                if (string.IsNullOrEmpty(en) || float.IsNaN(t) || t < 0f) { Log.Error($"{where}: an event needs a name and a time >= 0; skipped"); continue; }
                events.Add(new AnimationEvent(en, t, JsonRead.Number(e, "value", 0f)));
                lastKey = Math.Max(lastKey, t);
            }
        }
        // Without a "duration" the clip ends at its latest key or event: keys up to 0.6 and an
        // event at 0.9 give 0.9. A stated duration wins even when it is shorter.
        float duration = JsonRead.Number(c, "duration", lastKey);
        if (duration < 0f) { Log.Error($"{where}: negative duration; using {lastKey}"); duration = lastKey; }
        foreach (var e in events)
            if (e.Time > duration) Log.Warning($"{where}: event {e.Name} at {e.Time} lies after the end ({duration}) and never fires");
        return new AnimationClip(name, duration, timelines.ToArray(), events.ToArray());
    }

    static Keyframe[] Keys(JsonElement bone, string channel, int values, string where, ref float lastKey)
    {
        if (!JsonRead.TryArray(bone, channel, out var list)) return Array.Empty<Keyframe>();
        var keys = new List<Keyframe>();
        foreach (var k in list.EnumerateArray())
        {
            int n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            // The length test must come first, because it keeps the index reads inside the array;
            // an entry that is not an array counts as length 0.
            if (n < 1 + values || !Number(k[0], out float t) || t < 0f || !Number(k[1], out float x) || (values == 2 && !Number(k[2], out _)))
            {
                Log.Error($"{where}: a {channel} key must be [time, {(values == 1 ? "value" : "x, y")}, ease?]; skipped");
                continue;
            }
            float y = values == 2 ? k[2].GetSingle() : 0f;
            var ease = Ease.Linear;
            // The ease sits right after the values: index 2 in [0.2, 45, "snap"] for a rotation,
            // index 3 for an offset or scale.
            if (n > 1 + values)
            {
                var e = k[1 + values];
                if (e.ValueKind != JsonValueKind.String || !EaseCurves.TryParse(e.GetString(), out ease))
                    Log.Error($"{where}: unknown ease {e}; linear is used");
            }
            keys.Add(new Keyframe(t, x, y, ease));
            lastKey = Math.Max(lastKey, t);
        }
        // BoneTimeline.Evaluate takes the first and last key as the ends and searches by halves
        // between them, so it needs rising times; the file may list keys in another order.
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return keys.ToArray();
    }

    static bool Number(JsonElement e, out float f)
    {
        f = 0f;
        // TryGetSingle throws on an element that is not a number, so the kind is tested first. A
        // number too large for a float can come out as infinity, which IsFinite rejects.
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out f) && float.IsFinite(f);
    }
}
