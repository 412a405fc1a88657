using System.Text.Json;
using System.Text.Json.Serialization;
using RailFist.Engine.Logging;
using RailFist.Game.Items;

namespace RailFist.Game.Offers;

/// <summary>One item the game-over screen sells for souls: a weapon (kind 1) or a hat (kind 2) by id.</summary>
public sealed record OfferedItem(int Kind, string Id, bool AskNotifications);

/// <summary>
/// Reads "GameOverOffers", the items sold for souls in the order they are bought. Every fault is logged
/// and gives no fixed item at that place (the purchase gives a random unlocked one instead): an
/// unreadable or missing file gives an empty list; an entry without a known kind or an id stays in
/// its place as null, so the entries after it keep their order.
/// </summary>
public static class OfferedItems
{
    public const string Resource = "GameOverOffers";

    sealed class FileRoot
    {
        [JsonPropertyName("items")] public List<Entry?>? Items { get; set; }
    }

    sealed class Entry
    {
        [JsonPropertyName("kind")] public string? Kind { get; set; }
        [JsonPropertyName("id")] public string? Id { get; set; }
        [JsonPropertyName("askNotifications")] public bool AskNotifications { get; set; }
    }

    public static IReadOnlyList<OfferedItem?> Read(string? text)
    {
        if (text == null) return Unusable("the resource is missing");
        FileRoot? root;
        try { root = JsonSerializer.Deserialize<FileRoot>(text, ItemJson.Options); }
        catch (JsonException e) { return Unusable("it is not the offers' JSON: " + e.Message); }
        if (root?.Items == null) return Unusable("it has no item list");
        var list = new List<OfferedItem?>(root.Items.Count);
        for (int i = 0; i < root.Items.Count; i++) list.Add(Check(root.Items[i], i));
        return list;
    }

    static OfferedItem? Check(Entry? entry, int index)
    {
        if (entry == null) return Bad(index, "is null");
        int kind = entry.Kind switch { "weapon" => 1, "hat" => 2, _ => 0 };
        if (kind == 0) return Bad(index, $"has kind \"{entry.Kind}\", neither \"weapon\" nor \"hat\"");
        if (string.IsNullOrWhiteSpace(entry.Id)) return Bad(index, "has no id");
        return new OfferedItem(kind, entry.Id, entry.AskNotifications);
    }

    static OfferedItem? Bad(int index, string why)
    {
        Log.Error($"items: {Resource} entry {index} {why}; purchase {index + 1} gives a random item instead");
        return null;
    }

    static List<OfferedItem?> Unusable(string why)
    {
        Log.Error($"items: {Resource} unusable ({why}); every purchase at a game over gives a random item");
        return new List<OfferedItem?>();
    }
}
