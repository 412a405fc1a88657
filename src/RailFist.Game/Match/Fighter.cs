using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;
using RailFist.Game.Core;
using RailFist.Game.Items;

namespace RailFist.Game.Match;

/// <summary>
/// The player's fighter. He never walks: every move is a 0.1 s dash that ends in a strike on the
/// enemy he picked or, with nothing in reach, a short lunge and 0.2 s of recovery. Attack requests
/// queue, so quick taps chain strikes.
/// </summary>
public sealed class Fighter : Component
{
    public enum State
    {
        Deactive = 0,
        Idle = 1,
        Running = 2,
        Recovering = 3,
        Falling = 4,
    }

    public const float runTime = 0.1f;
    public const float baseRecoveryTime = 0.2f;
    public const int comboSize = 4;
    public const float restDepth = -1.22f;

    public SkeletonAnimation? skeletonAnimation;
    public Ragdoll? ragdoll;
    public EnemyManager? npcManager;
    public GameObject? head;
    public ParticleSystem? blood1, blood2;
    public SkeletonRenderer? meshRenderer;

    public State currentState = State.Deactive;
    public float baseRange = 3f;
    public int comboIndex;
    public double runStartTime, recoveryStartTime;
    public Vector2 runStartPlayerPos, runTargetPos;
    public Enemy? markedNpc;
    public int side = Side.Right;
    public bool willHit;
    public readonly Queue<int> inputQueue = new();

    /// <summary>Raised once per strike, when its dash ends, with what the strike came to.</summary>
    public event Action<StrikeOutcome>? Struck;

    /// <summary>The fighter fell, once a fall (see <see cref="CountDeath"/>): the statistics count it.</summary>
    public event Action? DeathCounted;

    StrikeKind strikeKind;
    bool strikeInRun;

    readonly AttackAction onAttack;
    bool deathCounted;

    public Fighter() => onAttack = OnAttackPressed;

    protected override void OnEnable() => InputManager.OnAttackPressed += onAttack;

    protected override void OnDisable() => InputManager.OnAttackPressed -= onAttack;

    protected override void OnDestroy()
    {
        // A scene that ends does not disable its components first; the event is static.
        InputManager.OnAttackPressed -= onAttack;
    }

    protected override void Start()
    {
        if (skeletonAnimation != null) skeletonAnimation.Event += OnSkeletonEvent;
        currentState = State.Idle;
    }

    double Now => Scene.Clock.GameTimeExact;

    public void OnAttackPressed(int attackSide)
    {
        if (currentState == State.Idle || currentState == State.Running) inputQueue.Enqueue(attackSide);
    }

    public void Activate() => ChangeState(State.Idle);

    public float GetReach() => MatchItems.CurrentReach;
    public float GetRange() => baseRange;
    public float GetRecoveryTime() => baseRecoveryTime;

    /// <summary>The farthest x the fighter's strike covers on a side.</summary>
    public float GetThreatXPos(int forSide) => Transform.Position.X + baseRange * forSide + GetReach() * forSide;

    /// <summary>A dashing fighter cannot be struck.</summary>
    public bool CanBeHit() => currentState != State.Running;

    public void ChangeState(State newState)
    {
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        switch (newState)
        {
            case State.Idle:
                MatchItems.ToggleTrails(false);
                break;
            case State.Running:
                if (markedNpc != null) MatchItems.ToggleTrails(true);
                runStartTime = Now;
                var p = Transform.Position;
                runStartPlayerPos = new Vector2(p.X, p.Y);
                break;
            case State.Recovering:
                MatchItems.ToggleTrails(false);
                // Requests made during a miss are lost.
                inputQueue.Clear();
                recoveryStartTime = Now;
                break;
        }
        currentState = newState;
    }

    protected override void Update()
    {
        switch (currentState)
        {
            case State.Idle:
                // A strike would replace the catch of a won item and lose its event: none is taken meanwhile.
                if (inputQueue.Count > 0 && MatchItems.Catching) inputQueue.Clear();
                if (inputQueue.Count > 0)
                {
                    side = inputQueue.Dequeue();
                    if (skeletonAnimation != null) skeletonAnimation.FlipX = side == Side.Left;
                    StartAttack();
                }
                break;
            case State.Running:
                UpdateDash();
                break;
            case State.Recovering:
                if (Now - recoveryStartTime >= baseRecoveryTime)
                {
                    ChangeState(State.Idle);
                    skeletonAnimation?.AddAnimation(MatchItems.GetIdleString(), true, 0f);
                }
                break;
        }
    }

    void UpdateDash()
    {
        float t = (float)Math.Min((Now - runStartTime) / runTime, 1.0);
        var pos = runStartPlayerPos + (runTargetPos - runStartPlayerPos) * t;
        Transform.Position = new Vector3(pos.X, pos.Y, Transform.Position.Z);
        if (t < 1f) return;
        if (!willHit)
        {
            ChangeState(State.Recovering);
            Struck?.Invoke(new StrikeOutcome(strikeKind, null, false, strikeInRun));
            return;
        }
        ChangeState(State.Idle);
        var exam = this.Game.Exam;
        bool bossBeaten = !this.Game.Run!.IsEndless && exam.IntroCompleted
            && exam.Miniboss != null && exam.Miniboss.hitSides.Count == 0;
        var target = bossBeaten ? null : markedNpc;
        if (target == null)
        {
            Struck?.Invoke(new StrikeOutcome(strikeKind, null, false, strikeInRun));
            return;
        }
        var impactVector = MatchItems.GetImpactVector(comboIndex);
        target.ShowImpact(impactVector);
        Struck?.Invoke(new StrikeOutcome(strikeKind, target, target.hitSides.Count == 0, strikeInRun));
        target.GotHit(impactVector);
    }

    /// <summary>Starts one strike to <see cref="side"/>: pick the enemy, play the attack, set the dash.</summary>
    public void StartAttack()
    {
        var match = this.Game.Run!;
        var belt = this.Game.Exam;
        // The one look at whether a run is on: what the strike books and sounds follows from it.
        strikeInRun = match.GameStarted;
        var npcs = npcManager ?? this.Game.Enemies!;
        float threatX = GetThreatXPos(side);
        markedNpc = npcs.PlayerAttackCheck(side, threatX);

        skeletonAnimation?.SetAnimation(MatchItems.GetAttackString(comboIndex), false);
        comboIndex = (comboIndex + 1) % comboSize;

        var p = Transform.Position;
        bool isCoin = false;
        strikeKind = StrikeKind.Miss;
        if (markedNpc == null)
        {
            willHit = false;
            runTargetPos = new Vector2(p.X + baseRange * side, p.Y);
            var pickups = this.Game.Pickups!;
            if (pickups.spawned)
            {
                float coinX = pickups.position.X;
                bool inReach = pickups.side == Side.Right ? threatX - coinX > 0f : coinX - threatX > 0f;
                if (inReach)
                {
                    willHit = true;
                    runTargetPos = new Vector2(coinX, p.Y);
                    isCoin = true;
                    strikeKind = StrikeKind.Soul;
                }
            }
        }
        else
        {
            willHit = true;
            strikeKind = StrikeKind.Enemy;
            var e = markedNpc.Transform.Position;
            runTargetPos = new Vector2(e.X - GetReach() * side, e.Y);
            markedNpc.WaitToGetHit(strikeInRun);
            // A target behind him keeps him where he stands.
            if (runTargetPos.X * side < p.X * side) runTargetPos = new Vector2(p.X, e.Y);
        }

        bool exam = !match.IsEndless && !belt.LevelCompleted && belt.IntroCompleted;
        if (willHit)
        {
            skeletonAnimation?.AddAnimation(MatchItems.GetIdleString(), true, 0.5f);
            if (exam && belt.Miniboss != null && belt.Miniboss.hitSides.Count == 0)
            {
                strikeKind = StrikeKind.Finisher;
                belt.StartFatality();
            }
        }
        else if (exam && belt.Miniboss != null && belt.Miniboss.markedForKill)
        {
            belt.Miniboss.Hit();
            willHit = true;
            strikeKind = StrikeKind.BossBlow;
        }

        // Only a blow that kills sounds as landed.
        bool isMiss = strikeKind is StrikeKind.Miss or StrikeKind.Finisher or StrikeKind.BossBlow
            || (strikeKind == StrikeKind.Enemy && markedNpc!.hitSides.Count > 0);
        this.Game.Audio!.HitSound(isMiss, isCoin, MatchItems.CurrentCategoryId);
        ChangeState(State.Running);
    }

    /// <summary>
    /// The demonstration fighter answers an enemy that reached him (between strikes, or recovering from a
    /// miss) with a strike to its side at once; never while he catches a won item or lies struck down.
    /// </summary>
    public void StrikeBack(int toSide)
    {
        if (currentState is not (State.Idle or State.Recovering) || MatchItems.Catching) return;
        inputQueue.Clear();
        side = toSide;
        if (skeletonAnimation != null) skeletonAnimation.FlipX = side == Side.Left;
        StartAttack();
    }

    /// <summary>An enemy's blow lands on the fighter.</summary>
    public void GotHit(Vector2 iVector, bool applyRagdoll)
    {
        if (this.Game.Enemies!.BloodOn)
        {
            blood1?.Play();
            blood2?.Play();
        }
        CountDeath();
        if (applyRagdoll && ragdoll != null)
        {
            ragdoll.Activate(iVector);
            MatchItems.DropItems(iVector / 4f);
        }
        ChangeState(State.Falling);
        this.Game.Run!.Shake();
        Save.PadRumble.Taken();
    }

    /// <summary>
    /// One fall is one death: a finishing move lands twice ("Speed" 1 and "Fatality" 1 of its clip), and
    /// the killing blow counts it first, so the run's booking at the blow holds it.
    /// </summary>
    public void CountDeath()
    {
        if (!deathCounted) DeathCounted?.Invoke();
        deathCounted = true;
    }

    /// <summary>Stands the fighter up again after a run.</summary>
    public void Reset()
    {
        deathCounted = false;
        if (currentState == State.Falling)
        {
            blood1?.Stop();
            blood2?.Stop();
            ChangeState(State.Idle);
            if (meshRenderer != null) meshRenderer.Enabled = true;
            // The removal may fail on a half-built ragdoll; standing up matters more.
            try
            {
                ragdoll?.MixOut(0f);
                ragdoll?.Remove();
            }
            catch (InvalidOperationException) { }
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, restDepth);
            MatchItems.RecoverItems();
            skeletonAnimation?.SetAnimation(MatchItems.GetAttackString(Rng.Int(0, 3)), false);
            skeletonAnimation?.AddAnimation(MatchItems.GetIdleString(), true, 0f);
            MatchItems.UnmirrorWeaponSprites();
        }
        MatchItems.UpdateBelt();
    }

    public void OnSkeletonEvent(TrackEntry entry, AnimationEvent e)
    {
        string clipName = entry.Name;
        if (e.Name == "Speed" && e.Float > 0f)
        {
            if (skeletonAnimation != null) skeletonAnimation.TimeScale = e.Float;
            return;
        }
        // Only his own finishing move stages the exam's end; the clip he plays when an enemy finishes
        // him ("FatalityGotHit") carries the same events, which are the enemy's business.
        if (e.Name != "Fatality" || clipName != MatchItems.FatalityName(MatchItems.CurrentCategoryId)) return;
        var exam = this.Game.Exam;
        if (e.Float == 1f)
        {
            exam.EndFatality();
            this.Game.Run!.ShakePreset();
        }
        else if (e.Float == 2f) MatchItems.ToggleTrails(true);
        else exam.AfterFatality();
    }
}
