using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Offers;
using RailFist.Game.Story;

namespace RailFist.Game.Tools;

/// <summary>
/// A pilot that plays like a person: it sees an enemy come into reach and taps about a quarter of a
/// second later, reads the blue two-striker late, now and then taps the wrong half, goes for the soul
/// pickups, and at the game-over screen takes the free gift and the item it can afford before the
/// next run. Its own seeded generator keeps runs repeatable without touching the game's random draws.
/// </summary>
public sealed class HumanPilot
{
    public const double ReactionSeconds = 0.25, ReactionSpread = 0.08, BlueReadSeconds = 0.18;
    public const double WrongHalfChance = 0.04;
    /// <summary>Real seconds the player looks at the game-over screen before the next run.</summary>
    public const double GameOverPause = 2.5;
    /// <summary>A pickup this near is worth going for: a dash that falls short brings the next one within reach.</summary>
    public const float CoinChaseDistance = 7.5f;

    uint state;
    double reactAt = -1;
    int aimSide;
    object? aimedAt;
    double overSince = -1;
    /// <summary>Runs played on the current mission set; a player buys a mission he keeps failing.</summary>
    int runsOnSet;
    object? set;

    /// <summary>Runs on one mission set after which a mission he cannot finish is bought, souls allowing.</summary>
    public const int PatienceRuns = 4;

    public HumanPilot(int seed) => state = (uint)seed * 2654435761u + 0x9E3779B9u;

    /// <summary>Runs the pilot started (its game overs and restarts).</summary>
    public int Runs { get; private set; }

    double Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216.0;
    }

    public int Decide(RunFlow match, Fighter fighter, EnemyManager npcs)
    {
        double now = match.Scene.Clock.RealTimeExact;
        CountExams(match);
        if (!match.GameStarted)
        {
            reactAt = -1;
            aimedAt = null;
            bool settled = match.CurrentState is RunFlow.State.gameOver or RunFlow.State.trainArrived
                && fighter.currentState != Fighter.State.Falling && !match.IsInvoking(nameof(RunFlow.Reset))
                && !match.GettingItem && !MatchItems.GotItemOpen && !MatchItems.ItemMenuOpen;
            if (!settled) { overSince = -1; return 0; }
            if (overSince < 0) overSince = now;
            if (now - overSince < GameOverPause) return 0;
            if (match.CurrentState == RunFlow.State.gameOver && TakeOffers()) { overSince = now; return 0; }
            overSince = -1;
            WearForMissions();
            Runs++;
            runsOnSet++;
            match.StartGame();
            return 0;
        }
        if (!match.InputStarted || fighter.currentState != Fighter.State.Idle || fighter.inputQueue.Count > 0) return 0;

        // What a player would go for now: the nearer enemy in reach, else a soul pickup in reach.
        float fx = fighter.Transform.Position.X;
        float reach = fighter.baseRange + fighter.GetReach();
        object? target = null;
        int side = 0;
        float best = float.MaxValue;
        bool blue = false;
        for (int s = -1; s <= 1; s += 2)
        {
            var front = npcs.Queue(s).First?.Value;
            if (front == null || !front.CanBeHit()) continue;
            float d = MathF.Abs(front.Transform.Position.X - fx);
            if ((front.markedForKill || d < reach) && d < best)
            {
                best = d;
                side = s;
                target = front;
                blue = front.currentHat == "spikey";
            }
        }
        var pickups = match.Game.Pickups!;
        if (target == null && pickups.spawned && !AvoidsSouls() && MathF.Abs(pickups.position.X - fx) < CoinChaseDistance)
        {
            target = pickups;
            side = pickups.side;
        }
        if (target == null) { reactAt = -1; aimedAt = null; return 0; }

        if (!ReferenceEquals(target, aimedAt) || reactAt < 0)
        {
            aimedAt = target;
            aimSide = side;
            reactAt = now + Reaction(target) + (blue ? BlueReadSeconds : 0.0);
            return 0;
        }
        if (now < reactAt) return 0;
        reactAt = -1;
        aimedAt = null;
        bool duel = target is Enemy { } n && pickups.Game.Story!.miniboss == n;
        return Next() < (duel ? WrongHalfChance / 2 : WrongHalfChance) ? -aimSide : aimSide;
    }

    /// <summary>
    /// Seconds from seeing a target to the tap. A master's moves are learnt: every exam lost at a level
    /// takes a little off, as a player comes to know the duel, down to a practised player's speed.
    /// </summary>
    double Reaction(object target)
    {
        double seconds = ReactionSeconds + (Next() * 2.0 - 1.0) * ReactionSpread;
        var story = GameServices.Active.Story!;
        if (story.miniboss != null && ReferenceEquals(target, story.miniboss))
            seconds = Math.Max(PractisedReaction, seconds - LearnPerExam * examsLost);
        return seconds;
    }

    /// <summary>Exams lost at the current level.</summary>
    int examsLost;
    int examLevel = -1;
    bool wasExam;

    public const double PractisedReaction = 0.12, LearnPerExam = 0.015;

    void CountExams(RunFlow match)
    {
        int level = match.Game.Story!.level;
        if (level != examLevel) { examLevel = level; examsLost = 0; }
        bool exam = match.GameStarted && !match.IsEndless;
        if (wasExam && !exam && !match.Game.Story!.levelCompleted) examsLost++;
        wasExam = exam;
    }

    static bool IsWeaponMission(Mission m) => m.type is >= 9 and <= 14;

    /// <summary>A mission asks for a score without a single soul picked up: leave the pickups alone.</summary>
    static bool AvoidsSouls()
    {
        var set = GameServices.Active.Missions!.missions;
        if (set == null) return false;
        foreach (var m in set) if (m.type == 5 && !m.IsComplete()) return true;
        return false;
    }

    /// <summary>Wears an owned weapon of the category a weapon mission asks for (what he wears already counts).</summary>
    static void WearForMissions()
    {
        var items = GameServices.Active.Loadout!;
        var set = items.Game.Missions!.missions;
        if (set == null) return;
        foreach (var m in set)
        {
            if (!IsWeaponMission(m) || m.IsComplete()) continue;
            string category = Mission.WeaponCategory(m.type);
            if (items.CurrentCategory.id == category) return;
            foreach (var weapon in items.Game.Catalogue!.weaponsById.Values)
            {
                if (weapon.category.id != category || !weapon.IsOwned()) continue;
                items.currentWeapon = weapon;
                items.EquipCurrentWeapon(true);
                return;
            }
        }
    }

    /// <summary>After some runs on one set, the unfinished mission that is furthest from done, bought when the souls allow.</summary>
    bool BuyStuckMission()
    {
        var missions = GameServices.Active.Missions!;
        var souls = missions.Game.Souls!;
        if (missions.missions == null) return false;
        if (!ReferenceEquals(set, missions.missions)) { set = missions.missions; runsOnSet = 0; }
        if (runsOnSet < PatienceRuns || souls.Balance < MissionManager.missionPrice) return false;
        int pick = -1;
        double least = double.MaxValue;
        for (int i = 0; i < missions.missions.Length; i++)
        {
            var m = missions.missions[i];
            if (m.IsComplete() || IsWeaponMission(m)) continue;
            double done = m.targetValue <= 0 ? 1.0 : (double)Math.Max(m.currentValue, m.tempValue) / m.targetValue;
            if (done < least) { least = done; pick = i; }
        }
        if (pick < 0) return false;
        missions.BuyMission(pick);
        runsOnSet = 0;
        return missions.missions[pick].IsComplete();
    }

    /// <summary>
    /// The game-over offers a player takes: the free gift when it is ready, a mission he keeps failing
    /// when he has the souls, then the item he can afford.
    /// </summary>
    bool TakeOffers()
    {
        var offers = GameServices.Active.Offers!;
        var retry = offers.Game.Retry!;
        if (offers.willShowGift && offers.giftClaim != null && offers.giftClaim.ActiveInHierarchy)
        {
            offers.OnClaimPressed();
            return true;
        }
        // A failed belt exam is taken again whenever the souls allow (the first one is free).
        if (retry.offerObject != null && retry.offerObject.ActiveInHierarchy
            && retry.Game.Souls!.Balance >= ExamRetry.RetryPrice(retry.Game.Story!.level))
        {
            retry.OnRetryPressed();
            return true;
        }
        if (BuyStuckMission()) return true;
        if (offers.willShowItem && offers.itemClaim != null && offers.itemClaim.ActiveInHierarchy)
        {
            offers.OnBuyItemPressed();
            return true;
        }
        return false;
    }
}
