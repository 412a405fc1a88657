using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Online;

/// <summary>
/// The online leaderboard: uploads this device's three records when they beat what this server is known
/// to hold (kept per server address, and never above what the player achieved), fetches ranking pages by
/// type around a player, lays them into a list that loads the next page as the player scrolls far from
/// where the current one was asked, registers a display name, and follows
/// the holder of the title Vantor with a timed tip when it changes hands. Requests run off the main loop
/// and time out; a missing or failing server leaves the tab with a line that says so.
/// </summary>
public sealed class LeaderboardsManager : Component
{

    public const float requestTimeout = 8f;
    /// <summary>A scroll that brings a row more than this many ranks from the page's centre loads a new page.</summary>
    public const int reloadDistance = 40;
    /// <summary>How often, in real seconds, the title holder is asked for outside a run.</summary>
    public const float titleInterval = 60f;
    public static readonly Color chosenTabColor = new(0f, 225f / 255f, 113f / 255f, 1f);

    public const string OfflineLine = "离线模式：未连接排行榜服务器";
    public const string FailedLine = "无法连接排行榜服务器，请稍后再试";
    public const string EmptyLine = "暂无数据";
    public const string LoadingLine = "加载中…";
    public const string ShortNameLine = "名字长度需要大于4个字符";
    public const string LettersLine = "只允许使用英文字符";

    public bool isOpen;
    public string? typeText;
    public readonly List<RankContainer> rankContainers = new();
    /// <summary>Row pitch in reference pixels (the text stays readable at 1080p).</summary>
    public float itemHeight = 56f;
    public int maxItems;
    public RankContainer? currentMidRankContainer;
    public RankingInfo? rankingInfo;
    /// <summary>
    /// The records this server confirmed for this device, never above what the game sent it: a server's
    /// claim of more is not believed, so it cannot stop the uploads. Kept per server address
    /// (<see cref="UploadedKey"/>), so a server switched to gets the player's records too.
    /// </summary>
    public int bestScore, bestCoinCombo, bestBelt;
    public string?[] vantorData = new string?[5];

    // ---- scene data ----
    public PanelGroup? menuCanvas;
    public Label? ranking1Text, ranking2Text, ranking3Text;
    public GameObject? nameContainer;
    public TextInput? nameInputText;
    public Label? nameErrorText;
    /// <summary>The list's clipped viewport and the content that scrolls inside it.</summary>
    public RectTransform? viewport, contentHolder;
    public Func<Transform, RankContainer>? rankContainerTemplate;
    public GameObject? titleMenu;
    /// <summary>The line over the list: loading, empty, offline, failed.</summary>
    public Label? statusText;

    /// <summary>The scroll bounds in content space (top edge, bottom edge), and how far the content is scrolled up.</summary>
    public float stopperTop, stopperBottom, scroll;
    float scrollTarget;
    float defaultTop, defaultBottom;
    float rowTop;
    readonly List<RankContainer> spareRows = new();
    string status = "";
    double nextTitleCheck = 2.0;

    public bool IsOnline => OnlineSettings.LeaderboardBase != null;
    public string Status => status;
    public float ViewHeight => viewport?.SizeDelta.Y ?? 400f;

    protected override void Awake() => this.Game.Leaderboard = this;

    protected override void OnDestroy()
    {
        if (this.Game.Leaderboard == this) this.Game.Leaderboard = null;
    }

    /// <summary>The stored key of the records a server confirmed: [score, soul combo, belt].</summary>
    public static string UploadedKey(string server) => "leaderboardsUploaded:" + server;

    protected override void Start()
    {
        (bestScore, bestCoinCombo, bestBelt) = (0, 0, 0);
        if (OnlineSettings.LeaderboardBase is { } server && Prefs.HasKey(UploadedKey(server)))
        {
            var held = TypedPrefs.Current.GetIntArray(UploadedKey(server));
            if (held.Length == 3) (bestScore, bestCoinCombo, bestBelt) = (Math.Max(0, held[0]), Math.Max(0, held[1]), Math.Max(0, held[2]));
            else Log.Warning($"leaderboard: stored records of {server} unreadable; they are uploaded again");
        }
        rowTop = -itemHeight * 0.5f;
        defaultTop = 0f;
        defaultBottom = -ViewHeight;
        maxItems = (int)(ViewHeight / itemHeight) - 1;
        if (Prefs.HasKey(SaveKeys.VantorData))
        {
            var stored = TypedPrefs.Current.GetStringArray(SaveKeys.VantorData);
            vantorData = new string?[5];
            for (int i = 0; i < 5 && i < stored.Length; i++) vantorData[i] = stored[i];
        }
        ResetLeaderboardData();
        SetStatus(IsOnline ? EmptyLine : OfflineLine);
        if (nameContainer != null) nameContainer.SetActive(false);
    }

    // ---- operations ----

    public void Open()
    {
        if (nameContainer != null) nameContainer.SetActive(false);
        isOpen = true;
        if (!IsOnline) { SetStatus(OfflineLine); return; }
        UpdateRankings(2);
    }

    public void Close() => isOpen = false;

    public void UpdateRankings(int type)
    {
        foreach (var t in new[] { ranking1Text, ranking2Text, ranking3Text }) if (t != null) t.Color = Color.White;
        var chosen = type switch { 0 => ranking1Text, 1 => ranking2Text, _ => ranking3Text };
        if (chosen != null) chosen.Color = chosenTabColor;
        typeText = type switch { 0 => "beltLevel", 1 => "coinCombo", _ => "score" };
        ResetLeaderboardData();
        StopAllCoroutines();
        if (!IsOnline) { SetStatus(OfflineLine); return; }
        isOpen = true;
        UpdateOrFetch(OnlineSettings.DeviceId, null);
    }

    public void RegisterName()
    {
        string text = nameInputText?.Value ?? "";
        if (text.Length < 4) { ShowNameError(ShortNameLine); return; }
        foreach (char c in text)
            if (!char.IsAsciiLetter(c)) { ShowNameError(LettersLine); return; }
        if (nameContainer != null) nameContainer.SetActive(false);
        StopAllCoroutines();
        UpdateOrFetch(OnlineSettings.DeviceId, text);
    }

    void ShowNameError(string line)
    {
        if (nameErrorText != null) nameErrorText.Value = line;
    }

    public void ShowNameDialog()
    {
        if (nameContainer != null) nameContainer.SetActive(true);
        if (nameErrorText != null) nameErrorText.Value = "";
        SetStatus("");
    }

    public void GetVantorData()
    {
        if (IsOnline) chain = StartCoroutine(TitleRoutine());
    }

    public void PostShadowData()
    {
        if (!IsOnline) return;
        var (score, combo, belt) = LocalRecords();
        OnlineSettings.WebClient.Get(UpdateUrl(score, combo, belt), Replies.MaxReplyBytes, requestTimeout, DeviceKey);
    }

    public void OpenTitleMenu() { if (titleMenu != null) titleMenu.SetActive(true); }
    public void CloseTitleMenu() { if (titleMenu != null) titleMenu.SetActive(false); }
    public void PickTitle() => SetStatus(LoadingLine);

    /// <summary>Uploads the records if they beat the known bests and registers <paramref name="name"/> (the headless runs' path to the board).</summary>
    public void SubmitAs(string name)
    {
        StopAllCoroutines();
        if (IsOnline) UpdateOrFetch(OnlineSettings.DeviceId, name);
    }

    /// <summary>True while a request of this component is waiting for its reply.</summary>
    public bool Busy => chain is { IsDone: false };
    RailFist.Engine.Timing.Routine? chain;

    /// <summary>Scrolls the list by a number of rows (negative: up), easing there.</summary>
    public void ScrollRows(int rows) => scrollTarget = ClampScroll(scrollTarget + rows * itemHeight);

    // ---- step 1: update or fetch ----

    static (int Score, int Combo, int Belt) LocalRecords()
    {
        var stats = GameServices.Active.Stats!;
        int score = stats.Value(StatManager.HighScore);
        int combo = stats.Value(StatManager.HighestSoulCombo);
        int belt = stats.Game.Story!.level;
        return (score, combo, belt);
    }

    void UpdateOrFetch(string id, string? name)
    {
        var (score, combo, belt) = LocalRecords();
        chain = bestScore >= score && bestCoinCombo >= combo && bestBelt >= belt
            ? StartCoroutine(GetLeaderboardData(id, name))
            : StartCoroutine(PostUpdatedData(score, combo, belt, id, name));
    }

    static string Base => OnlineSettings.LeaderboardBase ?? "";

    /// <summary>The key this server bound the device to, sent with every request that speaks as the device.</summary>
    static string? DeviceKey => OnlineSettings.LeaderboardBase is { } server ? OnlineSettings.ServerKeys.Get(server) : null;

    /// <summary>Keeps a key the server handed out (even with an error: the id is bound to it); forgets ours when the server says it does not know this device (its store was lost).</summary>
    static void TakeKey(WebRequest request)
    {
        if (OnlineSettings.LeaderboardBase is not { } server) return;
        if (request.IssuedKey != null)
        {
            if (ServerKeyFile.IsKey(request.IssuedKey)) OnlineSettings.ServerKeys.Set(server, request.IssuedKey);
            else Log.Warning("leaderboard: the server handed out a malformed device key; not kept");
        }
        else if (request.KeyRefused == "unknown" && OnlineSettings.ServerKeys.Get(server) != null)
        {
            Log.Warning($"leaderboard: {server} no longer knows this device; its key is dropped and the next request binds a new one");
            OnlineSettings.ServerKeys.Set(server, null);
        }
        else if (request.KeyRefused != null)
            Log.Warning($"leaderboard: {server} refused this device's key ({Log.Quote(request.KeyRefused)}): its records and name stay as the server holds them");
    }

    /// <summary>
    /// What the server says it holds, believed only up to what was sent: a legitimate server holds at
    /// least that and can have no more than the game ever sent, since the game's own records only rise.
    /// </summary>
    void Confirm(PostData held, int score, int combo, int belt)
    {
        if (held.score > score || held.coinCombo > combo || held.beltLevel > belt)
            Log.Warning($"leaderboard: the server claims records above those sent ({held.score}, {held.coinCombo}, {held.beltLevel} for {score}, {combo}, {belt}); only what was sent is taken as confirmed");
        int s = Math.Max(bestScore, Math.Min(held.score, score));
        int c = Math.Max(bestCoinCombo, Math.Min(held.coinCombo, combo));
        int b = Math.Max(bestBelt, Math.Min(held.beltLevel, belt));
        if ((s, c, b) == (bestScore, bestCoinCombo, bestBelt) || OnlineSettings.LeaderboardBase is not { } server) return;
        (bestScore, bestCoinCombo, bestBelt) = (s, c, b);
        TypedPrefs.Current.SetIntArray(UploadedKey(server), new[] { s, c, b });
    }

    static string UpdateUrl(int score, int combo, int belt) =>
        Base + "/postUpdatedData.php?playerId=" + WebAddress.Q(OnlineSettings.DeviceId) + "&score=" + score.ToString(CultureInfo.InvariantCulture)
        + "&coinCombo=" + combo.ToString(CultureInfo.InvariantCulture) + "&belt=" + belt.ToString(CultureInfo.InvariantCulture);

    public IEnumerator PostUpdatedData(int score, int coinCombo, int belt, string id, string? name)
    {
        var request = OnlineSettings.WebClient.Get(UpdateUrl(score, coinCombo, belt), Replies.MaxReplyBytes, requestTimeout, DeviceKey);
        yield return request;
        TakeKey(request);
        if (request.Error == null)
        {
            var held = PostData.From(request.Bytes);
            if (held == null) Log.Warning("leaderboard: unreadable update reply ignored");
            else Confirm(held, score, coinCombo, belt);
        }
        else Log.Info("leaderboard: update failed: " + request.Error);
        yield return GetLeaderboardData(id, name);
    }

    public IEnumerator GetLeaderboardData(string id, string? name)
    {
        SetStatus(LoadingLine);
        string isPlayer = id == OnlineSettings.DeviceId ? "true" : "false";
        string url = Base + "/getLeaderboardData.php?isPlayer=" + isPlayer + "&playerId=" + WebAddress.Q(id) + "&rankingType=" + WebAddress.Q(typeText ?? "score")
            + (name != null ? "&name=" + WebAddress.Q(name) : "");
        // Only a request about the device itself speaks as it; a look at another player's page needs no key.
        var request = OnlineSettings.WebClient.Get(url, Replies.MaxReplyBytes, requestTimeout, isPlayer == "true" ? DeviceKey : null);
        yield return request;
        TakeKey(request);
        SetStatus("");
        if (request.Error != null)
        {
            Log.Info("leaderboard: page request failed: " + request.Error);
            isOpen = false;
            SetStatus(FailedLine);
            yield break;
        }
        var info = RankingInfo.From(request.Bytes);
        if (info == null || info.generalData == null)
        {
            Log.Warning("leaderboard: unreadable page reply ignored");
            if (rankContainers.Count == 0) SetStatus(EmptyLine);
            yield break;
        }
        rankingInfo = info;
        if (!info.generalData.nameSet) { ShowNameDialog(); yield break; }
        UpdateLeaderboardData();
        yield return MarkVerifiedRows();
    }

    /// <summary>At most this many ids go into one question about proven records (the server takes no more).</summary>
    public const int MaxVerifiedIds = 200;

    /// <summary>
    /// Asks which of the page's players a replay proved, and marks each row whose shown record (its score,
    /// or its belt on the belt ranking) is not above the proven one. Soul combos are never proven, so that
    /// ranking asks nothing. A failed or unreadable reply marks nothing.
    /// </summary>
    IEnumerator MarkVerifiedRows()
    {
        bool belts = typeText == "beltLevel";
        if (!belts && typeText != "score") yield break;
        var ids = VerifiedIds();
        if (ids.Count == 0) yield break;
        var request = OnlineSettings.WebClient.Get(Base + "/getVerifiedData.php?ids=" + string.Join(",", ids), Replies.MaxReplyBytes, requestTimeout);
        yield return request;
        if (request.Error != null) { Log.Info("leaderboard: proven records not read: " + request.Error); yield break; }
        if (Replies.Parse(request.Bytes) is not { } root || ((JsonElement?)root).Obj("verified") is not { } proven)
        {
            Log.Warning("leaderboard: unreadable proven records reply ignored");
            yield break;
        }
        foreach (var row in rankContainers)
        {
            if (row.playerData is not { } data || !ids.Contains(data.id) || ((JsonElement?)proven).Obj(data.id) is not { } record) continue;
            JsonElement? r = record;
            int shown = belts ? data.beltLevel : data.score;
            int held = belts ? r.Int("belt") : r.Int("score");
            row.MarkVerified(shown > 0 && shown <= held);
        }
    }

    /// <summary>The page's ids a server can be asked about: distinct, well formed, the rows nearest the asked-for player first.</summary>
    List<string> VerifiedIds()
    {
        var ids = new List<string>();
        var page = rankingInfo?.playerData;
        if (page == null) return ids;
        int start = Math.Clamp((rankingInfo!.generalData?.midPos ?? 0) - MaxVerifiedIds / 2, 0, Math.Max(0, page.Count - MaxVerifiedIds));
        for (int i = start; i < page.Count && ids.Count < MaxVerifiedIds; i++)
            if (IsAskableId(page[i].id) && !ids.Contains(page[i].id)) ids.Add(page[i].id);
        return ids;
    }

    static bool IsAskableId(string id)
    {
        if (id.Length == 0 || id.Length > 64) return false;
        foreach (char c in id) if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    IEnumerator TitleRoutine()
    {
        var request = OnlineSettings.WebClient.Get(Base + "/getVantorData.php", Replies.MaxReplyBytes, requestTimeout);
        yield return request;
        if (request.Error != null) { Log.Info("leaderboard: title request failed: " + request.Error); Close(); yield break; }
        var reply = TitleHolderReply.From(request.Bytes);
        if (reply == null) { Log.Warning("leaderboard: unreadable title reply ignored"); yield break; }
        if (!reply.result && reply.deviceId == null) yield break;
        if (string.IsNullOrEmpty(reply.deviceId)) yield break;
        string holderName = TipWord(reply.name);
        bool started = this.Game.Run!.GameStarted;
        if (!started && reply.deviceId != vantorData[0] && reply.deviceId != OnlineSettings.DeviceId)
        {
            string text;
            if (vantorData[0] == OnlineSettings.DeviceId) text = "#" + holderName + " 已经夺走了你的头衔 #Vantor !";
            else if (vantorData[0] != null) text = "#" + holderName + " 击败 #" + TipWord(vantorData[1]) + " 并成为了 #Vantor !";
            else text = "#" + holderName + " 已成为 #Vantor !";
            this.Game.Tips!.Open(text, true, 5f);
        }
        vantorData = new string?[] { reply.deviceId, reply.name, reply.weapon, reply.hat, reply.beltLevel.ToString(CultureInfo.InvariantCulture) };
        TypedPrefs.Current.SetStringArray(SaveKeys.VantorData, vantorData);
    }

    /// <summary>A name as one highlighted word of a tip: no spaces or markup characters.</summary>
    static string TipWord(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "?";
        var sb = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            if (sb.Length >= 16) break;
            if (!char.IsWhiteSpace(c) && !char.IsControl(c) && c != '#' && c != '<' && c != '>') sb.Append(c);
        }
        return sb.Length == 0 ? "?" : sb.ToString();
    }

    // ---- list building ----

    public void ResetLeaderboardData()
    {
        currentMidRankContainer = null;
        ClearRows();
        stopperTop = defaultTop;
        stopperBottom = defaultBottom;
        scroll = scrollTarget = 0f;
        Place();
    }

    void ClearRows()
    {
        foreach (var row in rankContainers)
        {
            row.GameObject.SetActive(false);
            spareRows.Add(row);
        }
        rankContainers.Clear();
    }

    RankContainer NewRow()
    {
        if (spareRows.Count > 0)
        {
            var row = spareRows[^1];
            spareRows.RemoveAt(spareRows.Count - 1);
            return row;
        }
        return rankContainerTemplate!(contentHolder!.Transform);
    }

    public void UpdateLeaderboardData()
    {
        if (rankingInfo?.generalData == null || contentHolder == null || rankContainerTemplate == null) return;
        var page = rankingInfo.playerData;
        int midPos = rankingInfo.generalData.midPos;
        int oldCount = rankContainers.Count;
        string centreId;
        int shift;
        float top;
        if (currentMidRankContainer != null)
        {
            centreId = currentMidRankContainer.playerData?.id ?? "";
            shift = currentMidRankContainer.index - midPos;
            top = currentMidRankContainer.y + itemHeight * midPos;
        }
        else
        {
            centreId = "";
            shift = 0;
            top = rowTop;
        }
        int extra = shift + page.Count - oldCount;
        if (oldCount <= 0) extra = Math.Max(0, extra - maxItems);
        ClearRows();
        EditScrollStopper(true, -shift);
        EditScrollStopper(false, extra);

        RankContainer? own = null;
        RankContainer? newMid = null;
        for (int i = 0; i < page.Count; i++)
        {
            var row = NewRow();
            if (page[i].id == centreId && newMid == null) newMid = row;
            row.y = top - itemHeight * i;
            row.Initialize(page[i], i);
            row.GameObject.SetActive(true);
            rankContainers.Add(row);
            if (page[i].id == OnlineSettings.DeviceId) own = row;
        }
        currentMidRankContainer = newMid;
        if (oldCount <= 0 && own != null)
        {
            // The first page opens with the player's own row in the middle of the list.
            scroll = scrollTarget = ClampScroll(-own.y - ViewHeight * 0.5f);
            currentMidRankContainer = own;
        }
        SetStatus(page.Count == 0 ? EmptyLine : "");
        Place();
    }

    public void EditScrollStopper(bool isTop, int amount)
    {
        if (isTop) stopperTop += itemHeight * amount;
        else stopperBottom -= itemHeight * amount;
    }

    /// <summary>The scroll that keeps the view inside the scroll stopper.</summary>
    public float ClampScroll(float s)
    {
        float min = -stopperTop, max = -stopperBottom - ViewHeight;
        return max < min ? min : Math.Clamp(s, min, max);
    }

    /// <summary>How far a row sits from the middle of the list, in reference pixels.</summary>
    public float DistanceFromCentre(RankContainer row) => MathF.Abs(row.y + scroll + ViewHeight * 0.5f);

    void Place()
    {
        if (contentHolder != null) contentHolder.AnchoredPosition = new Vector2(0f, scroll);
        foreach (var row in rankContainers) row.Place();
    }

    /// <summary>A press dragged over the list moves it with the pointer or finger, and a fling glides on and slows down.</summary>
    readonly DragScroll drag = new();

    void DragList(InputState input, float dt)
    {
        if (viewport?.Canvas is not { } canvas) return;
        float moved = drag.Update(input, viewport.ScreenRect, canvas.ScaleFactor, dt, isOpen);
        if (moved == 0f) return;
        float to = ClampScroll(scroll + moved);
        // At either end a glide stops.
        if (to != scroll + moved) drag.Stop();
        scroll = scrollTarget = to;
        Place();
    }

    void SetStatus(string line)
    {
        status = line;
        if (statusText != null && statusText.Value != line) statusText.Value = line;
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Scene.Clock.RealDeltaTime;
        // The mouse wheel over the list moves it three rows a notch.
        var input = Scene.Input;
        if (isOpen && input.Wheel != 0f && viewport != null && input.Pointer is { } pointer && viewport.ScreenRect.Contains(pointer))
            ScrollRows(-(int)MathF.Round(input.Wheel * 3f));
        DragList(input, dt);
        if (MathF.Abs(scrollTarget - scroll) > 0.01f)
        {
            scrollTarget = ClampScroll(scrollTarget);
            scroll = Mathf.MoveTowards(scroll, scrollTarget, Math.Max(600f, MathF.Abs(scrollTarget - scroll) * 8f) * dt);
            Place();
        }

        if (currentMidRankContainer != null && rankContainers.Count > 0)
        {
            var candidate = currentMidRankContainer;
            foreach (var row in rankContainers)
                if (DistanceFromCentre(row) < DistanceFromCentre(candidate)) candidate = row;
            int a = candidate.playerData?.ranking ?? 0, b = currentMidRankContainer.playerData?.ranking ?? 0;
            if (Math.Abs(a - b) > reloadDistance && candidate.playerData != null)
            {
                currentMidRankContainer = candidate;
                StopAllCoroutines();
                UpdateOrFetch(candidate.playerData.id, null);
            }
        }

        PanelFade.UpdateCanvasVisibility(menuCanvas, 2f, isOpen, true);

        bool inRun = this.Game.Run!.GameStarted;
        if (!inRun && IsOnline && Scene.Clock.RealTimeExact >= nextTitleCheck && !Busy)
        {
            nextTitleCheck = Scene.Clock.RealTimeExact + titleInterval;
            GetVantorData();
        }
    }
}
