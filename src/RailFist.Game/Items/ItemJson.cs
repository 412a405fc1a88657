using System.Text.Json;

namespace RailFist.Game.Items;

/// <summary>How the item resources are read: members by their exact names, unknown ones ignored, missing ones default.</summary>
static class ItemJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
