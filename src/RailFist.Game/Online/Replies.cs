/*
 * Turns a reply body into a detached JSON object and reads typed values from it by name. Parse
 * gives null for a body it refuses, and the readers accept that null, so lookups chain through Obj
 * without checks. Get finds the property; each reader then tests its kind.
 */
using System.Text.Json;

namespace RailFist.Game.Online;

/// <summary>
/// Reads server replies as the game's records: properties by exact name, other keys ignored, a missing
/// or mistyped value left at its default. Anything that is not JSON reads as null, never throws.
/// </summary>
public static class Replies
{
    public const int MaxReplyBytes = 1 << 20;

    public static JsonElement? Parse(byte[] body)
    {
        if (body.Length == 0 || body.Length > MaxReplyBytes) return null;
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            // The clone outlives the document, whose buffers are released on return.
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException) { return null; }
    }

    public static JsonElement? Get(this JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : null;

    public static int Int(this JsonElement? e, string name)
    {
        if (e?.Get(name) is not { } v) return 0;
        // A fraction, or a number beyond int's range such as 3000000000, fails TryGetInt32 and
        // gives 0.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        return 0;
    }

    public static float Float(this JsonElement? e, string name)
    {
        if (e?.Get(name) is not { } v || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return 0f;
        // A double too large for float, such as 1e300, casts to infinity and reads as 0.
        return float.IsFinite((float)d) ? (float)d : 0f;
    }

    public static bool Bool(this JsonElement? e, string name) => e?.Get(name) is { ValueKind: JsonValueKind.True };

    /// <summary>
    /// Tells a sent 0 from a missing property, which Int cannot.
    /// </summary>
    public static bool Has(this JsonElement? e, string name) => e?.Get(name) is { ValueKind: not JsonValueKind.Null };

    public static string? Str(this JsonElement? e, string name) =>
        e?.Get(name) is { ValueKind: JsonValueKind.String } v ? v.GetString() : null;

    public static JsonElement? Obj(this JsonElement? e, string name) =>
        e?.Get(name) is { ValueKind: JsonValueKind.Object } v ? v : null;

    public static List<JsonElement> List(this JsonElement? e, string name)
    {
        var list = new List<JsonElement>();
        if (e?.Get(name) is { ValueKind: JsonValueKind.Array } a)
            foreach (var item in a.EnumerateArray()) if (item.ValueKind == JsonValueKind.Object) list.Add(item);
        return list;
    }
}
