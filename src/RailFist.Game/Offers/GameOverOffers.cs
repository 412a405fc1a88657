using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Platform;
using RailFist.Engine.Resources;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Offers;

/// <summary>
/// What the game-over screen offers for souls: the timed free gift and an item for 200 souls (the
/// items, in their order, from "GameOverOffers"); after a failed belt exam the item row holds the
/// exam's retry instead (<see cref="ExamRetry"/>). The gift timer runs on the local wall clock across
/// launches.
/// </summary>
public sealed class GameOverOffers : Component
{
    public const int ItemPrice = 200;
    /// <summary>Every free gift is multiplied by this.</summary>
    public const int factor = 2;

    public int freeGiftCount;
    public int gotItemCount;
    public DateTime lastGiftTime;
    public int gameOverCount;
    public int interstitialShowCount;
    public int targetMinutes;
    public bool willShowGift, willShowItem;

    /// <summary>The items sold for souls, in the order they are bought; null where the data had a bad entry.</summary>
    public IReadOnlyList<OfferedItem?> offeredItems = [];

    // Scene objects: the two rows and what they show.
    public GameObject? giftObject, itemObject;
    public Label? giftNotReady, itemNotReady;
    public GameObject? giftClaim, itemClaim;

    static IWallClock Clock => HostPlatform.Clock;

    protected override void Awake()
    {
        offeredItems = OfferedItems.Read(ContentStore.LoadText(OfferedItems.Resource));
    }

    protected override void Start()
    {
        // The log's mark that the scene's souls and offers start, where it has always been.
        Log.Info("InitAds");
        gameOverCount = Prefs.GetInt(SaveKeys.GameOverCount, 0);
        freeGiftCount = Math.Max(0, Prefs.GetInt(SaveKeys.FreeGiftCount, 0));
        gotItemCount = Math.Max(0, Prefs.GetInt(SaveKeys.GotItemCount, 0));
        ReadLastGiftTime();
        interstitialShowCount = Prefs.GetInt(SaveKeys.InterstitialShowCount, 0);
        if (interstitialShowCount == 0)
        {
            interstitialShowCount = Saturating.Add(gameOverCount, 1);
            Prefs.SetInt(SaveKeys.InterstitialShowCount, interstitialShowCount);
        }
    }

    /// <summary>
    /// "lastGiftTime": missing means now (a fresh install starts its first wait at launch). A stored
    /// value that is not a time, or lies in the future, counts as a gift claimed now, so neither a
    /// broken save nor a clock turned back gives an endless free gift or a crash.
    /// </summary>
    void ReadLastGiftTime()
    {
        var now = Clock.Now;
        string text = Prefs.GetString(SaveKeys.LastGiftTime, "");
        if (text.Length == 0) { lastGiftTime = now; return; }
        if (!SaveKeys.TryParseTime(text, out lastGiftTime))
        {
            Log.Warning($"souls: stored gift time \"{text}\" is not a time; counting a gift claimed now");
            ResetFreeGiftTime();
        }
        else ClampGiftTime(now);
    }

    void ClampGiftTime(DateTime now)
    {
        if (lastGiftTime <= now) return;
        Log.Warning($"souls: gift time {SaveKeys.FormatTime(lastGiftTime)} lies in the future; counting a gift claimed now");
        ResetFreeGiftTime();
    }

    protected override void Update()
    {
        if (this.Game.Run!.CurrentState == RunFlow.State.gameOver) UpdateGameOverScreen();
    }

    void UpdateGameOverScreen()
    {
        CheckForFreeGift();
        CheckForItemOffer();
        if (itemObject != null && itemObject.ActiveSelf != willShowItem) itemObject.SetActive(willShowItem);
        if (giftObject != null && giftObject.ActiveSelf != willShowGift) giftObject.SetActive(willShowGift);
    }

    /// <summary>Minutes the free gift waits after claim number <paramref name="giftCount"/>.</summary>
    public static int WaitMinutes(int giftCount) => giftCount switch
    {
        <= 0 => 0,
        1 => 3,
        2 => 6,
        3 => 30,
        4 => 60,
        5 => 180,
        _ => 360,
    };

    // What the count-down and the missing souls were last written for: the texts are rebuilt only when these change.
    int shownGiftMinutes = -1, shownShortOf = -1;

    TimeSpan SinceLastGift()
    {
        var now = Clock.Now;
        ClampGiftTime(now);
        return now - lastGiftTime;
    }

    public bool CheckForFreeGift()
    {
        var e = SinceLastGift();
        targetMinutes = WaitMinutes(freeGiftCount);
        bool ready = e >= TimeSpan.FromDays(1) || e.TotalMinutes > targetMinutes;
        if (!ready && giftNotReady != null)
        {
            var r = TimeSpan.FromMinutes(targetMinutes) - e;
            // Minutes started count whole, carried into the hours: never "2小时60分".
            int left = Math.Max(1, (int)Math.Ceiling(r.TotalMinutes - 1e-9));
            if (left != shownGiftMinutes || giftNotReady.PlainChars.Length == 0)
            {
                shownGiftMinutes = left;
                // Written into a buffer the label keeps: the countdown at a game over makes no string.
                var line = new CharWriter(stackalloc char[32]);
                line.Add("免费礼物");
                line.Add(left / 60);
                line.Add("小时");
                line.Add(left % 60);
                line.Add("分");
                giftNotReady.SetChars(line.Written);
            }
        }
        SetShown(giftClaim, ready);
        SetShown(giftNotReady?.GameObject, !ready);
        return ready;
    }

    /// <summary>Whether the item for souls can be bought now (after an endless run or a won exam, with the souls for it).</summary>
    public bool CheckForItemOffer()
    {
        var match = this.Game.Run!;
        bool completed = this.Game.Story!.ExamWon;
        if (!(match.IsEndless || completed)) return false;
        int souls = this.Game.Souls!.Balance;
        bool ready = souls >= ItemPrice;
        if (!ready && itemNotReady != null && (souls != shownShortOf || itemNotReady.PlainChars.Length == 0))
        {
            shownShortOf = souls;
            // Written into a buffer the label keeps: a game over makes no string for it.
            var line = new CharWriter(stackalloc char[32]);
            line.Add("还差");
            line.Add(ItemPrice - souls);
            line.Add("灵魂");
            itemNotReady.SetChars(line.Written);
        }
        SetShown(itemClaim, ready);
        SetShown(itemNotReady?.GameObject, !ready);
        return ready;
    }

    /// <summary>The size of the gift being claimed; counts the claim and starts the next wait.</summary>
    public int GetFreeGift()
    {
        int amount;
        if (freeGiftCount <= 1) amount = 100;
        else if (freeGiftCount == 2) amount = 120;
        else
        {
            int r = Rng.Int(0, 100);
            int top = r == 100 ? 100 : r >= 91 ? 50 : r >= 81 ? 20 : r >= 51 ? 12 : 7;
            amount = 10 * Rng.Int(4, top);
        }
        freeGiftCount = Saturating.Add(freeGiftCount, 1);
        Prefs.SetInt(SaveKeys.FreeGiftCount, freeGiftCount);
        CheckForFreeGift();
        ResetFreeGiftTime();
        return amount * factor;
    }

    readonly char[] timeChars = new char[32];

    public void ResetFreeGiftTime()
    {
        lastGiftTime = Clock.Now;
        Prefs.SetString(SaveKeys.LastGiftTime, SaveKeys.FormatTime(lastGiftTime, timeChars));
    }

    /// <summary>The end of every run (booked at the blow, with the rest of the run): what the game-over screen will offer.</summary>
    public void OnGameOver()
    {
        if (CheckForFreeGift()) willShowGift = true;
        else
        {
            double m = targetMinutes - SinceLastGift().TotalMinutes;
            if (m < 10) willShowGift |= gameOverCount % 3 == 0;
            else willShowGift |= gameOverCount % 6 == 0;
        }
        var retry = this.Game.Retry!;
        retry.Hide();

        var match = this.Game.Run!;
        var story = this.Game.Story!;
        bool completed = story.ExamWon;
        var wallet = this.Game.Souls!;
        if (match.IsEndless || completed)
        {
            if (CheckForItemOffer()) willShowItem = true;
            else if (wallet.Balance >= 180 ? gameOverCount % 2 == 0 : gameOverCount % 4 == 0) willShowItem = true;
        }
        else
        {
            // A failed belt exam: the retry takes the item row's place, with the belt at stake.
            retry.Show(story.level);
            SetShown(itemClaim, false);
            SetShown(itemNotReady?.GameObject, false);
            willShowItem = true;
        }
        gameOverCount = Saturating.Add(gameOverCount, 1);
    }

    /// <summary>Whether a claim control may act now: the game-over screen is up and no reward is on its way.</summary>
    static bool CanClaim()
    {
        var match = GameServices.Active.Run!;
        return !match.GettingItem && match.CurrentState == RunFlow.State.gameOver;
    }

    static void EnterReward()
    {
        var match = GameServices.Active.Run!;
        match.EnterRewardFromGameOver();
        var layer = match.Game.Screens!;
        layer.CloseGameOver();
        // The screen is on its way out: the reward panel that opens now may be closed at once, and
        // closing it brings the screen back rather than being ignored while the bars still slide.
        layer.isOpenGameOver = false;
    }

    /// <summary>The free gift's claim control. The claim is stored in one piece: its count and time, the statistics, the souls.</summary>
    public void OnClaimPressed()
    {
        if (!CanClaim() || !CheckForFreeGift()) return;
        EnterReward();
        var wallet = this.Game.Souls!;
        using (Prefs.Transaction())
        {
            int amount = GetFreeGift();
            this.Game.Stats!.Add(StatManager.GiftsOpened, 1);
            this.Game.Stats!.UpdateStats();
            this.Game.Reveal!.GotCoin(amount);
            wallet.Earn(amount, true);
        }
        if (wallet.Balance >= ItemPrice)
        {
            willShowItem = true;
            itemObject?.SetActive(true);
        }
    }

    /// <summary>
    /// The item offer's claim control: 200 souls for the next item on the list. The purchase is stored in
    /// one piece (statistics, souls, the count of items taken, the item's owned flag): a kill part-way
    /// leaves all of it or none, never the souls paid without the item.
    /// </summary>
    public void OnBuyItemPressed()
    {
        if (!CanClaim() || !CheckForItemOffer()) return;
        EnterReward();
        using (Prefs.Transaction()) BuyOfferedItem();
    }

    void BuyOfferedItem()
    {
        var stats = this.Game.Stats!;
        stats.Add(StatManager.SoulsSpent, ItemPrice);
        stats.UpdateStats();
        this.Game.Souls!.Spend(ItemPrice, true);
        var reveal = this.Game.Reveal!;
        // The listed items go in their order; a bad entry and every purchase past the list give a random unlocked item.
        OfferedItem? listed = null;
        if (gotItemCount < offeredItems.Count)
        {
            listed = offeredItems[gotItemCount];
            CountItem(gotItemCount + 1);
        }
        if (listed != null && InCatalogue(this.Game.Catalogue!, listed)) reveal.GotItem(listed.Kind, listed.Id, false, listed.AskNotifications);
        else reveal.GotItem();
    }

    /// <summary>An offered id the catalogue lacks would give the bare fist for the price: it is logged and a random item given instead.</summary>
    static bool InCatalogue(ItemCatalogue items, OfferedItem offered)
    {
        bool known = offered.Kind == 1 ? items.weaponsById.ContainsKey(offered.Id) : items.hatsById.ContainsKey(offered.Id);
        if (!known) Log.Error($"items: {OfferedItems.Resource} offers {(offered.Kind == 1 ? "weapon" : "hat")} {offered.Id}, which the catalogue lacks; a random item is given instead");
        return known;
    }

    void CountItem(int count)
    {
        gotItemCount = count;
        Prefs.SetInt(SaveKeys.GotItemCount, gotItemCount);
    }

    internal static void SetShown(GameObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
    }
}
