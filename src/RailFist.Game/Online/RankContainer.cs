using System.Globalization;
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Items;

namespace RailFist.Game.Online;

/// <summary>One row of the ranking: rank, belt, name (with the belt level past the sixteenth and the title mark), soul combo and score.</summary>
public sealed class RankContainer : Component
{
    public static readonly Color ownRowColor = new(1f, 208f / 255f, 92f / 255f, 0.5f);
    public static readonly Color evenRowColor = new(1f, 1f, 1f, 15f / 255f);
    public static readonly Color oddRowColor = new(1f, 1f, 1f, 0f);

    public int index;
    public PlayerData? playerData;
    /// <summary>The row's centre in content space (0 is the content's top edge, down is negative).</summary>
    public float y;
    public Label? name, rank, score, coinCombo, shadowBelt;
    public Image? belt, altBelt, image;
    public GameObject? editTitle;
    /// <summary>The thin edge round the belt, shown with it.</summary>
    public GameObject? beltEdge;
    /// <summary>The ✓ a replay's proof puts beside the row; off until the proven records say otherwise.</summary>
    public Label? verified;
    public bool IsVerified => verified is { } v && v.Value.Length > 0;

    public const string VerifiedMark = "✓";

    public void MarkVerified(bool proven)
    {
        if (verified != null) verified.Value = proven ? VerifiedMark : "";
    }

    public void Initialize(PlayerData data, int index)
    {
        this.index = index;
        playerData = data;
        MarkVerified(false);
        if (editTitle != null) editTitle.SetActive(false);
        if (image != null)
            image.Color = data.id == OnlineSettings.DeviceId ? ownRowColor : data.ranking % 2 == 0 ? evenRowColor : oddRowColor;
        if (score != null) score.Value = data.score.ToString(CultureInfo.InvariantCulture);
        if (coinCombo != null) coinCombo.Value = data.coinCombo.ToString(CultureInfo.InvariantCulture);
        if (rank != null) rank.Value = data.ranking.ToString(CultureInfo.InvariantCulture) + ".   ";
        string shownName = data.name;
        if (data.beltLevel >= 16)
        {
            if (shadowBelt != null) shadowBelt.Value = "(" + data.beltLevel.ToString(CultureInfo.InvariantCulture) + ")";
            if (this.Game.Leaderboard!.vantorData[0] == data.id) shownName += " Vantor";
        }
        else if (shadowBelt != null) shadowBelt.Value = "";
        if (name != null) name.Value = shownName;

        int k = Math.Min(data.beltLevel - 1, 15);
        if (k < 0)
        {
            if (belt != null) belt.Color = new Color(1f, 1f, 1f, 0f);
            if (altBelt != null) altBelt.GameObject.SetActive(false);
            beltEdge?.SetActive(false);
        }
        else
        {
            var colors = this.Game.Catalogue!.beltColors;
            if (belt != null) belt.Color = colors[Math.Min(k, colors.Length - 1)];
            if (altBelt != null) altBelt.GameObject.SetActive(k % 2 == 0 && k != 0);
            beltEdge?.SetActive(true);
        }
    }

    public void Place()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new Vector2(0f, y);
    }
}
