using System.Text.Json;
using System.Text.Json.Serialization;
using RailFist.Engine.Logging;
using RailFist.Engine.Resources;

namespace RailFist.Game.Ads;

/// <summary>
/// A store channel's ad data: the key table, the units to register, the banner descriptions, the
/// per-scene banners and the flags. Each channel is a JSON resource "Ads/NAME" (NAME as stored under
/// "adChannel"). A broken file, entry or member is logged and skipped; an unknown channel means no ads.
/// </summary>
public sealed class AdChannelConfig
{
    public const string NoneName = "NONE";
    const int maxNameLength = 32;

    public string name = NoneName;
    public Channel channel = Channel.NONE;
    public bool isTest, isRefresh, isLog, nuxTools;
    public int bannerId;
    public readonly List<ShowAdParam> showAd = new();
    /// <summary>Entries that could not be read stay as nulls, so registration reports them in place.</summary>
    public readonly List<AdData?> adParams = new();
    /// <summary>Indexed by banner id; an unreadable description stays a null, and asking for it is logged.</summary>
    public readonly List<AdKeyRule?> bannerParam = new();
    public readonly List<SceneBanner> sceneBanners = new();

    /// <summary>No ads; the compliance panels stay, since every build shows its privacy policy.</summary>
    public static AdChannelConfig None => new() { nuxTools = true };

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>The channel named <paramref name="channelName"/>, or no ads (logged) when it has no readable configuration.</summary>
    public static AdChannelConfig Load(string? channelName)
    {
        string name = (channelName ?? "").Trim().ToUpperInvariant();
        if (name.Length == 0 || name == NoneName) return None;
        if (!IsPlainName(name))
        {
            Log.Warning($"ads: channel name '{channelName}' is not a plain name; no ads");
            return None;
        }
        var text = ContentStore.LoadText("Ads/" + name);
        if (text == null)
        {
            Log.Warning($"ads: channel '{name}' has no configuration; no ads");
            return None;
        }
        var config = Parse(text, name);
        config.name = name;
        return config;
    }

    /// <summary>Reads one channel's JSON; what cannot be read is logged and left out.</summary>
    public static AdChannelConfig Parse(string text, string name)
    {
        var config = new AdChannelConfig { name = name, nuxTools = true };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Warning($"ads: channel '{name}' is not readable JSON ({e.Message}); no ads");
            return config;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"ads: channel '{name}' is not a JSON object; no ads");
                return config;
            }
            config.channel = Read(root, "channel", Channel.NONE, name);
            if (!Enum.IsDefined(config.channel))
            {
                Log.Warning($"ads: channel '{name}' names no known store ({(int)config.channel}); no ads");
                config.channel = Channel.NONE;
            }
            config.isTest = Read(root, "isTest", false, name);
            config.isRefresh = Read(root, "isRefresh", false, name);
            config.isLog = Read(root, "isLog", false, name);
            config.nuxTools = Read(root, "nuxTools", true, name);
            config.bannerId = Read(root, "bannerId", 0, name);
            foreach (var row in List<ShowAdParam>(root, "showAd", name))
                if (row != null && row.showAdParam != null && !string.IsNullOrEmpty(row.key)) config.showAd.Add(row);
                else Log.Warning($"ads: channel '{name}' has a key table row without a key or description; skipped");
            foreach (var unit in List<AdData>(root, "adParams", name))
            {
                if (unit != null) unit.channel = config.channel;
                config.adParams.Add(unit);
            }
            foreach (var banner in List<AdKeyRule>(root, "bannerParam", name))
                config.bannerParam.Add(banner);
            foreach (var scene in List<SceneBanner>(root, "sceneBanners", name))
                if (scene != null) config.sceneBanners.Add(scene);
        }
        return config;
    }

    static T Read<T>(JsonElement root, string member, T fallback, string name)
    {
        if (!root.TryGetProperty(member, out var value)) return fallback;
        try { return value.Deserialize<T>(options) ?? fallback; }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"ads: channel '{name}': '{member}' is unreadable ({e.Message}); using {fallback}");
            return fallback;
        }
    }

    static List<T?> List<T>(JsonElement root, string member, string name) where T : class
    {
        var list = new List<T?>();
        if (!root.TryGetProperty(member, out var array)) return list;
        if (array.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"ads: channel '{name}': '{member}' is not a list; ignored");
            return list;
        }
        int index = 0;
        foreach (var element in array.EnumerateArray())
        {
            T? item = null;
            try { item = element.Deserialize<T>(options); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning($"ads: channel '{name}': {member}[{index}] is unreadable ({e.Message})");
            }
            list.Add(item);
            index++;
        }
        return list;
    }

    /// <summary>The channels this build carries data for, NONE first.</summary>
    public static IReadOnlyList<string> Known()
    {
        var names = new List<string> { NoneName };
        try
        {
            var dir = Path.Combine(ContentStore.Root, "Ads");
            if (Directory.Exists(dir))
                foreach (var file in Directory.GetFiles(dir, "*.json"))
                {
                    var n = Path.GetFileNameWithoutExtension(file);
                    if (n == n.ToUpperInvariant() && n != NoneName && IsPlainName(n)) names.Add(n);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"ads: channel list unreadable: {e.Message}"); }
        names.Sort(1, names.Count - 1, StringComparer.Ordinal);
        return names;
    }

    /// <summary>What is wrong with <paramref name="channelName"/> as the value of --ad-channel, or null when the build carries it.</summary>
    public static string? OptionError(string? channelName)
    {
        var known = Known();
        string name = (channelName ?? "").Trim().ToUpperInvariant();
        foreach (var k in known) if (k == name) return null;
        return $"--ad-channel takes one of {string.Join(", ", known)}, not '{channelName}'";
    }

    static bool IsPlainName(string name)
    {
        if (name.Length > maxNameLength) return false;
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }
}
