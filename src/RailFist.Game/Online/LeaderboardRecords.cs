using System.Text.Json;

namespace RailFist.Game.Online;

/// <summary>One row of a ranking page.</summary>
public sealed class PlayerData
{
    public string id = "";
    public string name = "";
    public int beltLevel, coinCombo, score, ranking;

    public static PlayerData From(JsonElement e)
    {
        JsonElement? r = e;
        return new PlayerData
        {
            id = r.Str("id") ?? "", name = Clean(r.Str("name")),
            beltLevel = r.Int("beltLevel"), coinCombo = r.Int("coinCombo"), score = r.Int("score"), ranking = r.Int("ranking"),
        };
    }

    /// <summary>A name as a row shows it: at most 16 characters, no markup or control characters.</summary>
    static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(name.Length, 16));
        foreach (char c in name)
        {
            if (sb.Length >= 16) break;
            if (!char.IsControl(c) && c != '<' && c != '>' && c != '#') sb.Append(c);
        }
        return sb.ToString();
    }
}

/// <summary>Page facts: whether the asking device has a name, and where the asked-for player's row is.</summary>
public sealed class GeneralData
{
    public bool nameSet;
    public int midPos;
}

/// <summary>The reply to a page request.</summary>
public sealed class RankingInfo
{
    public bool nameSet;
    public List<PlayerData> playerData = new();
    public GeneralData? generalData;

    public const int MaxRows = 500;

    public static RankingInfo? From(byte[] body)
    {
        if (Replies.Parse(body) is not { } root) return null;
        JsonElement? r = root;
        var info = new RankingInfo { nameSet = r.Bool("nameSet") };
        foreach (var row in r.List("playerData"))
        {
            if (info.playerData.Count >= MaxRows) break;
            info.playerData.Add(PlayerData.From(row));
        }
        if (r.Obj("generalData") is { } g) info.generalData = new GeneralData { nameSet = ((JsonElement?)g).Bool("nameSet"), midPos = ((JsonElement?)g).Int("midPos") };
        return info;
    }
}

/// <summary>The records the server now holds for this device (the first element of the update reply's "data").</summary>
public sealed class PostData
{
    public int beltLevel, coinCombo, score;

    public static PostData? From(byte[] body)
    {
        if (Replies.Parse(body) is not { } root) return null;
        var list = ((JsonElement?)root).List("data");
        if (list.Count == 0) return null;
        JsonElement? d = list[0];
        return new PostData { beltLevel = d.Int("beltLevel"), coinCombo = d.Int("coinCombo"), score = d.Int("score") };
    }
}

/// <summary>The title holder reply.</summary>
public sealed class TitleHolderReply
{
    public bool result;
    public string? deviceId, name, weapon, hat;
    public int beltLevel;

    public static TitleHolderReply? From(byte[] body)
    {
        if (Replies.Parse(body) is not { } root) return null;
        JsonElement? r = root;
        return new TitleHolderReply
        {
            result = r.Bool("result"), deviceId = r.Str("deviceId"), name = r.Str("name"),
            weapon = r.Str("weapon"), hat = r.Str("hat"), beltLevel = r.Int("beltLevel"),
        };
    }
}
