using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;
using RailFist.Game.Core;
using RailFist.Game.Items;

namespace RailFist.Game.Match;

/// <summary>
/// One enemy: runs at the fighter from its side, blocks and slides back when struck but not yet
/// beaten, dies in a ragdoll when beaten, or performs its finishing move when it reaches him.
/// Pooled by the enemy manager; it never destroys itself.
/// </summary>
public sealed class Enemy : Component
{
    public enum State
    {
        Deactive = 0,
        Running = 1,
        Hitting = 2,
        Waiting = 3,
        Triggered = 4,
        Falling = 5,
        Dead = 6,
    }

    public static readonly Color red = Color.FromHex("#D0312D");
    public static readonly Color blue = Color.FromHex("#2F6FD6");
    public static readonly Color black = Color.FromHex("#101014");

    public static readonly Vector3 parkedPosition = new(1000f, 1000f, 1000f);

    public SkeletonAnimation? skeletonAnimation;
    public Ragdoll? ragdoll;
    public EnemyManager? manager;
    public ParticleSystem? blood, bloodBurst, fatalityBlood1, fatalityBlood2;
    public SkeletonRenderer? meshRenderer;
    public GameObject? head;
    public float speed = 3f;
    public HitMarkers? hitMarkers;
    public bool markedForKill;
    public float pausedSpeed;
    public Color defaultColor = Color.White;
    /// <summary>The kind's sash or ring (visual only).</summary>
    public KindCue? kindCue;
    /// <summary>Draws the thrown body limp; keeps where its head is for <see cref="CanReset"/>.</summary>
    public LimpBody? limp;
    /// <summary>The flash and sparks of a landed blow (visual only).</summary>
    public HitImpact? impact;
    /// <summary>
    /// Room for the most strike sides an enemy carries: his one, and the 4 a level plus 10 a master is armed with at
    /// the last exam below the mirror fights (level 16), so arming one allocates nothing.
    /// </summary>
    public const int MostStrikeSides = 16 * 4 + 10 + 1;
    public readonly List<int> hitSides = new(MostStrikeSides);
    public SpriteRenderer? hatSprite, weapon2hSprite, weapon1Sprite, weapon2Sprite, fistweapon1Sprite, fistweapon2Sprite;
    /// <summary>Ids of the worn items (the catalogue's records replace these when it lands).</summary>
    public string currentWeapon = MatchItems.DefaultWeaponId, currentHat = MatchItems.DefaultHatId;
    public GameObject? hatGlow;
    public float slideSpeed, slideTarget;
    public double waitEndTime;
    public bool dontReset;
    public bool isLieutenant;
    public bool isSpecial;
    public Vector2 playerImpactVector;
    public float gap;
    public bool ragdollApplied;
    public readonly LinkedListNode<Enemy> node;
    public float hitDistance = 0.4f;
    public State currentState = State.Deactive;
    public int side = Side.Right;
    public Transform? baseTransform;
    public float gapToAhead, heldGap = 1.3f;

    string categoryId = MatchItems.FistCategory;

    /// <summary>Each enemy keeps one list node for life, so moving between queues allocates nothing.</summary>
    public Enemy() => node = new LinkedListNode<Enemy>(this);

    protected override void Start()
    {
        if (skeletonAnimation != null) skeletonAnimation.Event += OnSkeletonEvent;
        baseTransform = Transform;
    }

    double Now => Scene.Clock.GameTimeExact;
    float X => Transform.Position.X;

    /// <summary>What this enemy is, set when it is spawned (<see cref="Activate"/>); plain while pooled.</summary>
    public EnemyKind Kind { get; private set; }

    /// <summary>Sends the enemy in as <paramref name="kind"/>, dressed and cued for it; its strike sides are set first.</summary>
    public void Activate(EnemyKind kind)
    {
        Kind = kind;
        GameObject.SetActive(true);
        if (skeletonAnimation != null) skeletonAnimation.Enabled = true;
        kindCue?.Show(kind);
        switch (kind)
        {
            case EnemyKind.Red:
            case EnemyKind.Blue:
                WearTwoStriker(EnemyKinds.HatOf(kind)!, EnemyKinds.ColorOf(kind));
                break;
            case EnemyKind.Lieutenant:
                SetColor(hatSprite, black);
                SetColor(weapon1Sprite, black);
                SetColor(weapon2Sprite, black);
                SetColor(weapon2hSprite, black);
                break;
            default:
                currentWeapon = MatchItems.DefaultWeaponId;
                SetColor(hatSprite, black);
                break;
        }
        categoryId = MatchItems.CategoryOf(currentWeapon);
        markedForKill = false;
        var match = this.Game.Run!;
        if (match.GameStarted && match.IsEndless) hitMarkers?.Initialize();
        isLieutenant = kind == EnemyKind.Lieutenant;
        hatGlow?.SetActive(isLieutenant);
        if (!match.IsEndless && hitMarkers?.cGroup != null) hitMarkers.cGroup.Alpha = 0f;
        pausedSpeed = speed;
        if (skeletonAnimation != null)
        {
            skeletonAnimation.TimeScale = 1f;
            skeletonAnimation.FlipX = side == Side.Right;
        }
        ChangeState(State.Running);
    }

    void WearTwoStriker(string hat, Color color)
    {
        currentHat = hat;
        EquipHat();
        currentWeapon = MatchItems.RandomNpcDagger();
        EquipWeapon();
        SetColor(hatSprite, color);
        SetColor(weapon1Sprite, color);
        SetColor(weapon2Sprite, color);
    }

    static void SetColor(SpriteRenderer? sprite, Color color)
    {
        if (sprite != null) sprite.Color = color;
    }

    public void ChangeState(State newState)
    {
        if (newState == State.Running)
        {
            string run = MatchItems.RunName(categoryId);
            if (run.Length > 0) skeletonAnimation?.SetAnimation(run, true);
        }
        else if (newState == State.Waiting && hitSides.Count > 0)
        {
            skeletonAnimation?.SetAnimation("Block0", false);
            int next = hitSides[0];
            if (next != side)
            {
                // A blue two-striker goes round to the fighter's other side and leads that queue.
                node.List?.Remove(node);
                manager!.Queue(next).AddFirst(node);
                side = next;
                if (skeletonAnimation != null) skeletonAnimation.FlipX = side == Side.Right;
            }
            float landing = this.Game.Fighter!.runTargetPos.X;
            slideTarget = landing + side * 1.8f;
            slideSpeed = MathF.Abs(slideTarget - X) / 0.1f;
            waitEndTime = Now + 0.1;
        }
        currentState = newState;
    }

    public void MarkForKill()
    {
        markedForKill = true;
        hitMarkers?.InRange();
    }

    public void UnMarkForKill()
    {
        markedForKill = false;
        hitMarkers?.OutOfRange();
    }

    public bool CanBeHit() => currentState is State.Running or State.Hitting or State.Triggered;

    public bool CanHit()
    {
        if (currentState is not (State.Running or State.Triggered)) return false;
        float fighterX = this.Game.Fighter!.Transform.Position.X;
        return X * side - fighterX * side <= hitDistance;
    }

    protected override void Update()
    {
        float dt = Scene.Clock.DeltaTime;
        switch (currentState)
        {
            case State.Running: Run(dt); break;
            case State.Waiting: Block(dt); break;
            case State.Hitting: FadeMarkers(dt); break;
            case State.Falling: FadeMarkers(dt); CanReset(); break;
            case State.Dead: CanReset(); FadeMarkers(dt); break;
        }
    }

    void Run(float dt)
    {
        var p = Transform.Position;
        var ahead = node.List != null ? node.Previous?.Value : null;
        if (ahead != null)
        {
            float aheadX = ahead.Transform.Position.X;
            gapToAhead = MathF.Abs(p.X - aheadX);
            if (gapToAhead < gap) ahead.speed = speed;
            heldGap = ahead.node.Previous == null ? 1.3f : gap;
            if (gapToAhead < heldGap) p.X = aheadX + heldGap * side;
        }
        p.X -= side * speed * dt;
        Transform.Position = p;
        if (meshRenderer != null && meshRenderer.Color != defaultColor) meshRenderer.Color = defaultColor;
    }

    void Block(float dt)
    {
        if (hitSides.Count == 0) return;
        var p = Transform.Position;
        if (p.X * side < slideTarget * side)
        {
            p.X += side * slideSpeed * dt;
            if (p.X * side > slideTarget * side) p.X = slideTarget;
            Transform.Position = p;
        }
        else if (p.X != slideTarget)
        {
            // Farther than the slide's end (a long weapon stops the dash early): it is put there.
            p.X = slideTarget;
            Transform.Position = p;
        }
        // A slow enemy holds the block longer: 0.2 s more at speed 3, none at speed 6.
        if (Now > waitEndTime + 0.2 + 0.2 * (3.0 - speed) / 3.0) ChangeState(State.Running);
    }

    void FadeMarkers(float dt)
    {
        var group = hitMarkers?.cGroup;
        if (group == null || group.Alpha <= 0f) return;
        group.Alpha -= 3f * dt;
    }

    /// <summary>The fighter's dash is heading for this enemy; a strike of a run takes one of its strike sides.</summary>
    public void WaitToGetHit(bool inRun)
    {
        if (inRun && hitSides.Count > 0)
        {
            hitSides.RemoveAt(0);
            if (hitSides.Count == 1 && !isLieutenant)
            {
                SetColor(weapon1Sprite, Color.White);
                SetColor(weapon2Sprite, Color.White);
                SetColor(hatSprite, Color.White);
            }
        }
        ChangeState(State.Waiting);
    }

    /// <summary>The flash and sparks of the fighter's blow as it lands, before he books it.</summary>
    public void ShowImpact(Vector2 hitVector) => impact?.Play(new Vector2(MathF.Abs(hitVector.X) * side, hitVector.Y));

    /// <summary>The fighter's blow lands (shown and booked by him): with no strike sides left the enemy dies.</summary>
    public void GotHit(Vector2 hitVector)
    {
        if (hitSides.Count == 0)
        {
            this.Game.Audio!.GotHit();
            Die(hitVector);
        }
        manager!.CheckAndDestroyExcessEnemy();
    }

    public void Die(Vector2 hitVector)
    {
        if (currentState == State.Falling) return;
        if (MatchItems.IsTwoHanded(categoryId) && weapon2hSprite != null) weapon2hSprite.Picture = "";
        if (manager!.BloodOn)
        {
            if (blood != null)
            {
                var g = blood.Gravity;
                blood.Gravity = new Vector3(-side * 4f, g.Y, g.Z);
                blood.Play();
            }
            bloodBurst?.Play();
        }
        ragdollApplied = true;
        ragdoll?.Activate(new Vector2(hitVector.X * side, hitVector.Y) * Rng.Float(0.8f, 1.2f));
        ChangeState(State.Falling);
        // The dying enemy is the front of its queue.
        if (node.List != null) node.List.Remove(node);
    }

    /// <summary>The enemy reaches the fighter: the run ends here and its finishing move plays.</summary>
    public void Hit()
    {
        hitDistance = 1f;
        var match = this.Game.Run!;
        var fighter = this.Game.Fighter!;
        match.EndFight();
        match.FocusCamera(-7f);
        if (match.ChaserObject != null && fighter.head != null)
        {
            match.ChaserObject.Transform.SetParent(fighter.head.Transform, worldPositionStays: false);
            match.ChaserObject.Transform.LocalPosition = Vector3.Zero;
        }
        if (match.Follower != null) match.Follower.OverallOffsetY = -0.1f;
        manager!.PauseAll();
        Continue();
        fighter.inputQueue.Clear();
        match.HoldInput();
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        currentState = State.Hitting;
        fighter.ChangeState(Fighter.State.Falling);
        if (fighter.skeletonAnimation != null) fighter.skeletonAnimation.FlipX = side == Side.Left;
        fighter.side = -side;
        CompleteHit();
        // The blow ends the run: it is booked now, death and all, not when the scene resets seconds later.
        fighter.CountDeath();
        match.BookRun();
    }

    public void CompleteHit()
    {
        skeletonAnimation?.SetAnimation(MatchItems.FatalityName(categoryId), false);
        this.Game.Audio!.StartFatalitySound();
        MatchItems.DropItems(new Vector2(0f, 4f));
        var fighter = this.Game.Fighter!;
        if (fighter.skeletonAnimation != null)
        {
            fighter.skeletonAnimation.TimeScale = 0.75f;
            fighter.skeletonAnimation.SetAnimation("FatalityGotHit", false);
        }
        var v = MatchItems.HitVectorOf(categoryId, Rng.Int(0, 3));
        playerImpactVector = new Vector2(-v.x * side, v.y);
    }

    public void OnSkeletonEvent(TrackEntry entry, AnimationEvent e)
    {
        // Only the enemy's own finishing move ends the run; a master on the receiving end of the
        // fighter's finisher plays "FatalityGotHit", whose events must not end the player's win.
        if (entry.Name != MatchItems.FatalityName(categoryId)) return;
        var fighter = this.Game.Fighter!;
        var match = this.Game.Run!;
        if (e.Name == "Speed" && e.Float == 1f)
        {
            fighter.GotHit(playerImpactVector, false);
            if (match.ChaserObject != null) match.ChaserObject.Transform.LocalPosition += new Vector3(playerImpactVector / 20f, 0f);
            return;
        }
        if (e.Name != "Fatality") return;
        if (e.Float == 1f)
        {
            this.Game.Audio!.EndFatalitySound();
            fighter.GotHit(playerImpactVector, false);
        }
        else if (e.Float == 3f)
        {
            if (skeletonAnimation != null) skeletonAnimation.TimeScale = 0.5f;
            if (fighter.skeletonAnimation != null) fighter.skeletonAnimation.TimeScale = 1f;
            this.Game.RunPhoto.TakeScreenShot(false);
            match.GameOver(false);
            if (!match.IsEndless) this.Game.Exam.GameOver();
        }
    }

    public void Pause()
    {
        speed = 0f;
        if (skeletonAnimation == null) return;
        // A runner held still stands in its idle rather than freezing mid-stride (visual only: a run carries no rule events).
        if (currentState == State.Running && MatchItems.IdleName(categoryId) is { Length: > 0 } idle)
        {
            skeletonAnimation.SetAnimation(idle, true);
            idlingWhilePaused = true;
        }
        else skeletonAnimation.TimeScale = 0f;
    }

    public void Continue()
    {
        speed = pausedSpeed;
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        if (idlingWhilePaused && currentState == State.Running)
        {
            string run = MatchItems.RunName(categoryId);
            if (run.Length > 0) skeletonAnimation?.SetAnimation(run, true);
        }
        idlingWhilePaused = false;
    }

    bool idlingWhilePaused;

    /// <summary>Back to the pool once the body has left the view: 10 units aside or 7 below the camera.</summary>
    public void CanReset()
    {
        if (dontReset) return;
        var camera = Scene.MainCamera;
        if (camera == null) return;
        var h = limp != null ? limp.HeadForRules : (head != null ? head.Transform : Transform).Position;
        var c = camera.Transform.Position;
        if (MathF.Abs(h.X - c.X) > 10f || c.Y - h.Y > 7f) Reset();
    }

    public void Reset()
    {
        hitSides.Clear();
        hatGlow?.SetActive(false);
        currentHat = MatchItems.DefaultHatId;
        currentWeapon = MatchItems.DefaultWeaponId;
        EquipHat();
        EquipWeapon();
        categoryId = MatchItems.FistCategory;
        if (baseTransform != null) baseTransform.LocalScale = Vector3.One;
        if (hitMarkers != null) hitMarkers.Transform.SetParent(Transform, worldPositionStays: false);
        blood?.Stop(); bloodBurst?.Stop(); fatalityBlood1?.Stop(); fatalityBlood2?.Stop();
        if (ragdollApplied)
        {
            ragdoll?.MixOut(0f);
            ragdoll?.Remove();
            ragdollApplied = false;
        }
        currentState = State.Deactive;
        Transform.Position = parkedPosition;
        // A parked enemy is out of sight: its figure need not animate until it runs in again.
        if (skeletonAnimation != null) skeletonAnimation.Enabled = false;
        manager!.ResetNpc(this);
        isLieutenant = isSpecial = false;
        Kind = EnemyKind.Plain;
        hitDistance = 0.4f;
    }

    public void SilentDie()
    {
        dontReset = true;
        manager!.RemoveNpc(side);
        currentState = State.Dead;
    }

    public void Fell()
    {
        blood?.Stop();
        bloodBurst?.Stop();
        currentState = State.Dead;
    }

    public void StartJustBlood()
    {
        if (!manager!.BloodOn) return;
        fatalityBlood1?.Play();
        fatalityBlood2?.Play();
        bloodBurst?.Play();
    }

    /// <summary>Puts the worn hat on, placed as on the fighter (the headband is not shown on enemies).</summary>
    public void EquipHat()
    {
        var items = this.Game.Catalogue!;
        if (items.hatsById.Count > 0) EnemyOutfit.Wear(items.GetHat(currentHat), hatSprite);
        else if (hatSprite != null) hatSprite.Picture = MatchItems.HatPicture(currentHat);
    }

    /// <summary>Shows the worn weapon in the hands its category holds it in; nothing for the fist.</summary>
    public void EquipWeapon()
    {
        var items = this.Game.Catalogue!;
        if (items.weaponsById.Count > 0)
        {
            EnemyOutfit.Wear(items.GetWeapon(currentWeapon), weapon1Sprite, weapon2Sprite, weapon2hSprite, fistweapon1Sprite, fistweapon2Sprite);
            return;
        }
        bool armed = !currentWeapon.StartsWith("fist", StringComparison.Ordinal);
        SetWeapon(weapon1Sprite, armed);
        SetWeapon(weapon2Sprite, armed);
    }

    void SetWeapon(SpriteRenderer? sprite, bool armed)
    {
        if (sprite == null) return;
        sprite.Enabled = armed;
        if (armed) sprite.Picture = MatchItems.WeaponPicture(currentWeapon);
    }
}
