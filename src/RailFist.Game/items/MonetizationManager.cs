using System.Globalization;
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Platform;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Items;

/// <summary>
/// The souls: the balance, the pickups beside the fighter during an endless run and their combo, and
/// what the game-over screen offers for souls: the timed free gift, an item for 200 souls, and the
/// retry of a failed belt exam. The gift timer runs on the local wall clock across launches; the
/// pickups run on game time.
/// </summary>
public sealed class MonetizationManager : Component
{
    public const int ItemPrice = 200;
    /// <summary>Every free gift is multiplied by this.</summary>
    public const int factor = 2;
    public const string ComboPrefix = "灵魂连击 x ";
    /// <summary>The x scale a pickup grows to; it shrinks back to 0 when it goes.</summary>
    public const float FullScale = 0.07f;
    /// <summary>Game seconds between pickups, and how long one waits on the ground.</summary>
    public const double SpawnEvery = 10.0, LiesFor = 4.0;

    const int SoulsSpentStat = 10, GiftsOpenedStat = 11;

    public static MonetizationManager? instance { get => RailFist.Engine.Hosting.HostSlot<MonetizationManager>.Value; set => RailFist.Engine.Hosting.HostSlot<MonetizationManager>.Value = value; }

    public int coins;
    public int freeGiftCount;
    public int gotItemCount;
    public DateTime lastGiftTime;
    public int gameOverCount;
    public int interstitialShowCount;
    public int targetMinutes;
    public bool willShowGift, willShowItem;

    /// <summary>A soul pickup lies on the ground beside the fighter.</summary>
    public bool coinSpawned;
    public double coinSpawnTime;
    /// <summary>The side the pickup lies on (+1 right of the fighter), and where.</summary>
    public int coinSide = Side.Right;
    public int lastCoinSide = Side.Right;
    public Vector3 coinPosition;
    public int comboCount;
    public int highestCoinCombo;

    // Scene objects: the pickup and its burst, the combo line, the game-over areas.
    public GameObject? coinObject;
    public SoulAnimation? soulAnim;
    public ParticleSystem? coinEffect;
    public Label? comboText;
    public GameObject? topObject, tipObject, giftObject, itemObject;
    public Label? tipText, giftNotReady, coinNotReady, beltExam;
    /// <summary>The retry offer as a whole: its belt and its control, with <see cref="beltExam"/> on it.</summary>
    public GameObject? beltExamObject;
    public GameObject? giftClaim, coinClaim;
    public Image? beltImage, beltAltImage;
    /// <summary>The notifications switch of the menu; an item won with the notifications request turns it on.</summary>
    /// <summary>The player's settings; the notifications request of a won item goes through them.</summary>
    public GameSettings? settings;

    static IWallClock Clock => HostPlatform.Clock;
    double Now => Scene.Clock.GameTimeExact;

    protected override void Awake()
    {
        instance = this;
        coins = Prefs.GetInt(SaveKeys.Coins, 0);
        if (coins < 0)
        {
            Log.Warning($"souls: stored balance {coins} is negative; starting from 0");
            coins = 0;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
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
        if (coinObject != null) coinObject.Transform.LocalScale = Vector3.Zero;
        coinObject?.SetActive(false);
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

    public void GetCoins(int amt, bool save)
    {
        coins = Saturating.Add(coins, amt);
        if (save) SaveCoins();
    }

    public void SaveCoins() => Prefs.SetInt(SaveKeys.Coins, coins);

    // ---- pickups and the combo ----

    /// <summary>Places a pickup beside the fighter: on <paramref name="side"/> (0: behind him), half the time on a random side.</summary>
    public void SpawnCoin(int side)
    {
        coinSpawnTime = Now;
        var fighter = CharacterManager.instance!;
        if (side == 0) side = -fighter.side;
        coinSide = side;
        if (Rng.Int(0, 1) == 0) coinSide = Rng.Side();
        float distance = Rng.Float(5f, 7f);
        lastCoinSide = coinSide;
        float x = fighter.Transform.Position.X + distance * coinSide;
        if (coinObject != null)
        {
            var t = coinObject.Transform;
            t.LocalScale = Vector3.Zero;
            t.Position = new Vector3(x, 1f, t.Position.Z);
            coinPosition = t.Position;
            if (coinObject.ActiveSelf) PlayStart();
        }
        else coinPosition = new Vector3(x, 1f, coinPosition.Z);
        coinSpawned = true;
    }

    /// <summary>The pickup shrinks away and the combo ends.</summary>
    public void HideCoin()
    {
        coinSpawned = false;
        comboCount = 0;
    }

    /// <summary>The fighter reached the pickup.</summary>
    public void CoinCollected()
    {
        AudioManager.instance!.CoinCollectSound();
        if (coinEffect != null)
        {
            coinEffect.Transform.SetParent(null);
            coinEffect.Transform.Position = coinPosition;
            coinEffect.GameObject.SetActive(true);
            coinEffect.Stop(clear: true);
            coinEffect.Play();
        }
        soulAnim?.SetAnimation(SoulAnimation.EndClip, false);

        comboCount++;
        if (comboCount > highestCoinCombo) highestCoinCombo = comboCount;
        var stats = StatManager.instance!;
        if (comboCount > stats.Value(StatManager.HighestSoulCombo))
            stats.stats[StatManager.HighestSoulCombo].UpdateStat(comboCount);

        SpawnCoin(-lastCoinSide);
        coins = Saturating.Add(coins, 1);
        if (SceneManager.instance!.isEndless) MissionManager.instance!.OnCoinCollected(1);
        stats.Add(StatManager.SoulsCollected, 1);
        // A soul caught after the run was booked is booked by itself, or nothing would keep it.
        if (SceneManager.instance!.runBooked)
        {
            using (Prefs.Transaction())
            {
                SaveCoins();
                stats.UpdateStats();
            }
        }
    }

    void PlayStart()
    {
        soulAnim?.SetAnimation(SoulAnimation.StartClip, false);
        soulAnim?.AddAnimation(SoulAnimation.IdleClip, true);
    }

    public void OnGameStart()
    {
        coinSpawnTime = Now - SpawnEvery;
        highestCoinCombo = 0;
    }

    protected override void Update()
    {
        UpdateComboLine();
        UpdatePickup();
        UpdatePickupTiming();
        if (SceneManager.instance!.currentState == SceneManager.State.gameOver) UpdateGameOverScreen();
    }

    void UpdateComboLine()
    {
        if (comboText == null) return;
        bool shown = comboCount >= 2;
        if (comboText.GameObject.ActiveSelf != shown) comboText.GameObject.SetActive(shown);
        if (!shown) return;
        if (comboCount != shownCombo)
        {
            shownCombo = comboCount;
            var line = new CharWriter(stackalloc char[32]);
            line.Add(ComboPrefix);
            line.Add(comboCount);
            comboText.SetChars(line.Written);
        }
    }

    int shownCombo = -1;

    void UpdatePickup()
    {
        if (coinObject == null) return;
        var t = coinObject.Transform;
        float grow = Scene.Clock.DeltaTime / 3f;
        if (coinSpawned)
        {
            if (!coinObject.ActiveSelf)
            {
                coinObject.SetActive(true);
                PlayStart();
            }
            if (t.LocalScale.X < FullScale) t.LocalScale += new Vector3(grow, grow, grow);
            if (t.LocalScale.X >= FullScale) t.LocalScale = new Vector3(FullScale, FullScale, FullScale);
            coinPosition = t.Position;
            float fx = CharacterManager.instance!.Transform.Position.X;
            float d = coinSide == Side.Right ? fx - coinPosition.X : coinPosition.X - fx;
            if (d > -0.3f) CoinCollected();
        }
        else if (coinObject.ActiveSelf)
        {
            if (t.LocalScale.X > 0f) t.LocalScale -= new Vector3(grow, grow, grow);
            if (t.LocalScale.X <= 0f)
            {
                t.LocalScale = Vector3.Zero;
                coinObject.SetActive(false);
            }
        }
    }

    void UpdatePickupTiming()
    {
        var match = SceneManager.instance!;
        int lesson = TutorialManager.instance!.tutorialIndex;
        if (!match.gameStarted || !match.isEndless || lesson < 5)
        {
            if (coinSpawned || comboCount != 0) HideCoin();
            return;
        }
        double since = Now - coinSpawnTime;
        if (since > SpawnEvery && NpcManager.instance!.killCount >= 1) SpawnCoin(0);
        else if (coinSpawned && since > LiesFor) HideCoin();
    }

    // ---- the game-over screen ----

    void UpdateGameOverScreen()
    {
        CheckForFreeGift();
        CheckForCoinGift();
        topObject?.SetActive(true);
        if (tipObject != null && !tipObject.ActiveSelf)
        {
            NextTip();
            tipObject.SetActive(true);
        }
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

    /// <summary>The price of retrying a failed belt exam at story level <paramref name="level"/>.</summary>
    public static int RetryPrice(int level) => level <= 0 ? 0 : Math.Clamp(50 * level, 200, 600);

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

    public bool CheckForCoinGift()
    {
        var match = SceneManager.instance!;
        bool completed = StoryManager.instance!.ExamWon;
        if (!(match.isEndless || completed)) return false;
        bool ready = coins >= ItemPrice;
        if (!ready && coinNotReady != null && (coins != shownShortOf || coinNotReady.PlainChars.Length == 0))
        {
            shownShortOf = coins;
            // Written into a buffer the label keeps: a game over makes no string for it.
            var line = new CharWriter(stackalloc char[32]);
            line.Add("还差");
            line.Add(ItemPrice - coins);
            line.Add("灵魂");
            coinNotReady.SetChars(line.Written);
        }
        SetShown(coinClaim, ready);
        SetShown(coinNotReady?.GameObject, !ready);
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

    public void ResetFreeGiftTime()
    {
        lastGiftTime = Clock.Now;
        Prefs.SetString(SaveKeys.LastGiftTime, SaveKeys.FormatTime(lastGiftTime));
    }

    public void NextTip()
    {
        var tips = GameOverTipManager.instance!;
        if (tipText != null) tipText.Value = tips.GetNextTip();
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
        SetShown(beltExamObject ?? beltExam?.GameObject, false);

        var match = SceneManager.instance!;
        var story = StoryManager.instance!;
        bool completed = story.ExamWon;
        if (match.isEndless || completed)
        {
            if (CheckForCoinGift()) willShowItem = true;
            else if (coins >= 180 ? gameOverCount % 2 == 0 : gameOverCount % 4 == 0) willShowItem = true;
        }
        else
        {
            // A failed belt exam: the retry, with the belt at stake.
            SetShown(beltExamObject ?? beltExam?.GameObject, true);
            SetShown(coinClaim, false);
            SetShown(coinNotReady?.GameObject, false);
            int level = story.level;
            int index = Math.Clamp(level, 0, 15);
            if (beltImage != null) beltImage.Color = MatchItems.beltColors[index];
            SetShown(beltAltImage?.GameObject, index != 0 && index % 2 == 0);
            if (beltExam != null)
            {
                var line = new CharWriter(stackalloc char[32]);
                line.Add("消耗");
                line.Add(RetryPrice(level));
                line.Add("灵魂再试一次");
                beltExam.SetChars(line.Written);
            }
            willShowItem = true;
        }
        gameOverCount = Saturating.Add(gameOverCount, 1);
        Prefs.SetInt(SaveKeys.GameOverCount, gameOverCount);
        GameOverTipManager.instance!.Save();
        // The souls picked up in the run are kept as the run ends, so quitting now loses none.
        SaveCoins();
    }

    bool CanClaim()
    {
        var match = SceneManager.instance!;
        return !match.gettingItem && match.currentState == SceneManager.State.gameOver;
    }

    static void EnterReward()
    {
        var match = SceneManager.instance!;
        match.previousState = SceneManager.State.gameOver;
        match.currentState = SceneManager.State.gotItem;
        var layer = MenuUIController.instance!;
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
        using (Prefs.Transaction())
        {
            int amount = GetFreeGift();
            StatManager.instance!.Add(GiftsOpenedStat, 1);
            StatManager.instance!.UpdateStats();
            ItemManager.instance!.GotCoin(amount);
            GetCoins(amount, true);
        }
        if (coins >= ItemPrice)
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
    public void OnClaimWithCoinPressed()
    {
        if (!CanClaim() || !CheckForCoinGift()) return;
        EnterReward();
        using (Prefs.Transaction()) BuyOfferedItem();
    }

    void BuyOfferedItem()
    {
        var stats = StatManager.instance!;
        stats.Add(SoulsSpentStat, ItemPrice);
        stats.UpdateStats();
        coins -= ItemPrice;
        SaveCoins();
        var items = ItemManager.instance!;
        switch (gotItemCount)
        {
            case 0: CountItem(1); items.GotItem(2, "viking", false, false); break;
            case 1: CountItem(2); items.GotItem(1, "sword1h0", false, true); break;
            case 2: CountItem(3); items.GotItem(1, "dagger2", false, false); break;
            default: items.GotItem(); break;
        }
    }

    void CountItem(int count)
    {
        gotItemCount = count;
        Prefs.SetInt(SaveKeys.GotItemCount, gotItemCount);
    }

    /// <summary>The retry of a failed belt exam; without the souls for it, the menu's shop tab opens instead.</summary>
    public void OnBeltExamAgainPressed()
    {
        int price = RetryPrice(StoryManager.instance!.level);
        if (coins < price)
        {
            MenuManager.instance!.Open();
            MenuManager.instance!.ChangePanel(MenuManager.ShopPanel);
            // A menu opened for the first time presses its first tab as it starts: the shop tab comes after that.
            StartCoroutine(ShopTabAgain());
            return;
        }
        // The price and the exam it buys are one write.
        using (Prefs.Transaction())
        {
            coins -= price;
            SaveCoins();
            var match = SceneManager.instance!;
            match.isBeltExamReady = true;
            match.StartGame();
        }
    }

    static System.Collections.IEnumerator ShopTabAgain()
    {
        var menu = MenuManager.instance!;
        if (menu.menuCanvas == null) yield break;
        for (int i = 0; i < 10 && !menu.menuCanvas.GameObject.ActiveInHierarchy; i++) yield return null;
        yield return null;
        yield return null;
        if (menu.isOpen) menu.ChangePanel(MenuManager.ShopPanel);
    }

    static void SetShown(GameObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
    }

    // The ad layer of this manager is empty: ads are scheduled by the ad manager.
    public void RequestBanner() { }
    public void RequestInterstitial() { }
    public void HandleOnAdFailedToLoadBanner() { }
    public void HandleOnAdOpenedBanner() { }
    public void HandleOnAdOpened() { }
    public void HandleOnAdFailedToLoad() { }
    public void ShowAd() { }
    public void ShowInterstitial() { }
    public void HandleAdResults() { }
    public void OnSharePressed() { }
    public void OnWatchPressed() { }
    public void ClearAndScheduleNotifications() { }
}
