/*
 * Reads up to three font values from a JSON file for FontDiscovery, which checks them itself. Load
 * fetches the text and Parse picks out the keys; bad input is logged and becomes nulls, so
 * discovery can go on to its next source.
 */
using System.Text.Json;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Text;

/// <summary>
/// The optional fonts.json beside the program: { "text": "path[:index]", "display": "...", "cjk": "..." }.
/// Any key may be left out; the environment variables win over it.
/// </summary>
public sealed record FontSettings(string? Text, string? Display, string? Cjk)
{
    public static readonly FontSettings Empty = new(null, null, null);

    public static FontSettings Load(string path)
    {
        // Having no settings file is normal, so this logs nothing.
        if (!File.Exists(path)) return Empty;
        try { return Parse(File.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"font settings {path} unreadable: {e.Message}");
            return Empty;
        }
    }

    public static FontSettings Parse(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // TryGetProperty throws InvalidOperationException on a root such as [], which the
            // JsonException catch would not take.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"font settings {source}: must be an object with text, display and cjk; ignored");
                return Empty;
            }
            string? Read(string key)
            {
                // An absent key is silently null; a non-string such as 5 is logged and loses only
                // its own key. Key names are case-sensitive.
                if (!document.RootElement.TryGetProperty(key, out var v)) return null;
                if (v.ValueKind == JsonValueKind.String) return v.GetString();
                Log.Error($"font settings {source}: {key} must be a path; ignored");
                return null;
            }
            return new FontSettings(Read("text"), Read("display"), Read("cjk"));
        }
        catch (JsonException e)
        {
            Log.Error($"font settings {source}: not valid JSON ({e.Message}); ignored");
            return Empty;
        }
    }
}
