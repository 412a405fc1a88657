/*
 * Reads single properties for the rig and clip readers, testing the kind of the element and of the
 * value first, because JsonElement's own getters throw on a mismatch.
 */
using System.Text.Json;

namespace RailFist.Engine.Animation;

/// <summary>Forgiving reads of the figure files: a missing or mistyped value gives the default.</summary>
static class JsonRead
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static float Number(JsonElement e, string key, float fallback)
    {
        // A number that does not fit a finite float gives the fallback too.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number
            && v.TryGetSingle(out float f) && float.IsFinite(f))
            return f;
        return fallback;
    }

    public static string? Text(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The "True or False" part is one pattern, so GetBoolean only sees a boolean; the string
    /// "true" gives the fallback.
    /// </summary>
    public static bool Flag(JsonElement e, string key, bool fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean() : fallback;

    public static bool TryArray(JsonElement e, string key, out JsonElement array)
    {
        // Needed because the test below can stop before TryGetProperty assigns it. Use the array
        // only when the result is true.
        array = default;
        return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out array) && array.ValueKind == JsonValueKind.Array;
    }
}
