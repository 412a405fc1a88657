using System.Globalization;
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.UI;
using RailFist.Game.Online;
using RailFist.Game.Ui;

namespace RailFist.Game.Replay;

/// <summary>
/// The leaderboard tab's "只看已验证" switch: over the list, the records a replay proved on the
/// server (the score ranking, or the belts when the belt ranking is chosen), each row marked ✓. Asked
/// for only when the switch is turned on; the board's own rows get their marks from the board itself.
/// </summary>
public sealed class VerifiedBoard : Component
{
    public const string ShowVerified = "只看已验证", ShowAll = "全部纪录";
    public const int MaxRows = 8;
    const int maxReplyBytes = 64 * 1024;

    public Button? toggle;
    public Label? caption, status;
    public GameObject? panel;
    public readonly List<Label> rows = new();
    public LeaderboardsManager? manager;
    public bool on;
    WebRequest? request;

    public static VerifiedBoard Build(Transform page, LeaderboardsManager manager, Vector2 listAt, Vector2 listSize)
    {
        var toggle = UiStyle.ButtonAt(page, "VerifiedOnly", new Vector2(0f, 1f), new Vector2(300f + 130f, -44f), new Vector2(260f, 80f), ShowVerified, UiStyle.SmallSize);
        UiStyle.Clicks(toggle);
        var panel = RectTransform.Create("VerifiedList", page);
        panel.SetAnchor(new Vector2(0f, 1f));
        panel.Pivot = new Vector2(0f, 1f);
        panel.SizeDelta = listSize;
        panel.AnchoredPosition = listAt;
        var board = panel.GameObject.AddComponent(new VerifiedBoard
        {
            toggle = toggle,
            caption = toggle.Transform.GetChild(0).GameObject.GetComponent<Label>(),
            panel = panel.GameObject,
            manager = manager,
        });
        UiStyle.PlateAt(panel.Transform, "Cover", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, listSize, UiStyle.Window);
        float rowHeight = listSize.Y / (MaxRows + 1);
        for (int i = 0; i < MaxRows; i++)
        {
            var row = UiStyle.Label(panel.Transform, "Row" + i, new Vector2(0f, 1f), new Vector2(UiStyle.Padding, -rowHeight * (i + 0.5f)), UiStyle.BodySize, TextAnchor.MiddleLeft, TextFont.Body, listSize.X - 2f * UiStyle.Padding);
            board.rows.Add(row);
        }
        board.status = UiStyle.Label(panel.Transform, "Status", new Vector2(0.5f, 0.5f), Vector2.Zero, UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Body, listSize.X - 80f);
        board.status.Color = UiStyle.Muted;
        toggle.Clicked += board.Switch;
        // The panel's component must run while the panel hides, so the panel's content hides instead of it.
        board.Show(false);
        return board;
    }

    public void Switch()
    {
        on = !on;
        Show(on);
        if (!on) return;
        Fill(null, "正在读取…");
        string? server = OnlineSettings.LeaderboardBase;
        if (server == null) { Fill(null, "离线：无法查看已验证的纪录"); return; }
        string type = manager?.typeText == "beltLevel" ? "beltLevel" : "score";
        request = OnlineSettings.WebClient.Get(server + "/getVerifiedLeaderboard.php?rankingType=" + type, maxReplyBytes, 10f);
    }

    /// <summary>The panel lies over the board's list (an opaque plate under its rows), so the board itself is left as it is.</summary>
    void Show(bool verified)
    {
        for (int i = 0; i < panel!.Transform.ChildCount; i++) panel.Transform.GetChild(i).GameObject.SetActive(verified);
        if (caption != null) caption.Value = verified ? ShowAll : ShowVerified;
    }

    protected override void Update()
    {
        if (request is not { IsDone: true } done) return;
        request = null;
        if (!on) return;
        if (done.Error != null) { Fill(null, "无法读取已验证的纪录"); Log.Warning($"leaderboard: verified records not read: {done.Error}"); return; }
        var rowsOf = Replies.Parse(done.Bytes).List("rows");
        if (rowsOf.Count == 0) { Fill(null, "还没有经回放验证的纪录"); return; }
        var lines = new List<string>();
        bool belts = manager?.typeText == "beltLevel";
        foreach (var r in rowsOf)
        {
            if (lines.Count == MaxRows) break;
            JsonElementLine(r, belts, lines);
        }
        Fill(lines, "");
    }

    static void JsonElementLine(System.Text.Json.JsonElement e, bool belts, List<string> lines)
    {
        System.Text.Json.JsonElement? r = e;
        string name = r.Str("name") ?? "";
        if (name.Length == 0) return;
        int place = r.Int("ranking");
        string value = belts ? "腰带 " + r.Int("belt").ToString(CultureInfo.InvariantCulture) : r.Int("score").ToString("N0", CultureInfo.InvariantCulture) + " 分";
        lines.Add($"第{place.ToString(CultureInfo.InvariantCulture)}名　{name}　{value}　✓ 已验证");
    }

    void Fill(List<string>? lines, string line)
    {
        for (int i = 0; i < rows.Count; i++) rows[i].Value = lines != null && i < lines.Count ? lines[i] : "";
        if (status != null) status.Value = line;
    }
}
