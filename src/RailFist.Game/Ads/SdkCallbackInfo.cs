using System.Globalization;
using System.Text.Json;

namespace RailFist.Game.Ads;

/// <summary>The JSON object the SDK sends with its close, failure and completion messages.</summary>
public sealed class SdkCallbackInfo
{
    /// <summary>The event code: "40" reward video, "60" native banner or patch, "61" native interstitial.</summary>
    public string type = "";
    /// <summary>The ad's slot number as decimal text.</summary>
    public string param = "";
    public string msg = "";

    /// <summary>
    /// Reads the message text. Anything but a JSON object yields null; members of the wrong kind are
    /// left empty (a number is taken as its decimal text), so a sloppy SDK still gets its codes through.
    /// </summary>
    public static SdkCallbackInfo? Parse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "empty"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            var root = doc.RootElement;
            return new SdkCallbackInfo { type = Member(root, "type"), param = Member(root, "param"), msg = Member(root, "msg") };
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    static string Member(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number when v.TryGetInt64(out long n) => n.ToString(CultureInfo.InvariantCulture),
            _ => "",
        };
    }
}
