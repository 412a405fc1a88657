using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;
using RailFist.Game.Core;
using RailFist.Game.Items;

namespace RailFist.Game.Match;

/// <summary>
/// The soul pickups of an endless run and their combo: one pickup at a time lies beside the fighter,
/// a new one every 10 game seconds once he has a kill, and goes after 4; each one reached adds a soul
/// to the wallet and one to the combo, which the heads-up shows from 2 on.
/// </summary>
public sealed class SoulPickups : Component
{
    public const string ComboPrefix = "灵魂连击 x ";
    /// <summary>The x scale a pickup grows to; it shrinks back to 0 when it goes.</summary>
    public const float FullScale = 0.07f;
    /// <summary>Game seconds between pickups, and how long one waits on the ground.</summary>
    public const double SpawnEvery = 10.0, LiesFor = 4.0;

    /// <summary>A pickup lies on the ground beside the fighter.</summary>
    public bool spawned;
    public double spawnTime;
    /// <summary>The side the pickup lies on (+1 right of the fighter), and where.</summary>
    public int side = Side.Right;
    public int lastSide = Side.Right;
    public Vector3 position;
    public int comboCount;
    /// <summary>The longest combo of this run.</summary>
    public int highestCombo;

    /// <summary>
    /// A soul was caught, with the combo it makes and whether the run is an endless one: raised once it is in the
    /// wallet, for the statistics and the missions (the composition root wires them).
    /// </summary>
    public event Action<int, bool>? SoulCollected;

    /// <summary>
    /// A soul caught after the run was booked is booked by itself: raised inside the transaction that stores the
    /// wallet, so what else counts it (the statistics) is stored in the same one.
    /// </summary>
    public event Action? CaughtAfterBooking;

    /// <summary>The lesson the player has reached (pickups lie about from lesson 5 on); the scene sets it.</summary>
    public Func<int>? lessonIndex;

    // Scene objects: the pickup and its burst, the combo line.
    public GameObject? pickupObject;
    public SoulAnimation? soulAnim;
    public ParticleSystem? burst;
    public Label? comboText;

    double Now => Scene.Clock.GameTimeExact;

    protected override void Start()
    {
        if (pickupObject != null) pickupObject.Transform.LocalScale = Vector3.Zero;
        pickupObject?.SetActive(false);
    }

    /// <summary>Places a pickup beside the fighter: on <paramref name="toSide"/> (0: behind him), half the time on a random side.</summary>
    public void Spawn(int toSide)
    {
        spawnTime = Now;
        var fighter = this.Game.Fighter!;
        if (toSide == 0) toSide = -fighter.side;
        side = toSide;
        if (Rng.Int(0, 1) == 0) side = Rng.Side();
        float distance = Rng.Float(5f, 7f);
        lastSide = side;
        float x = fighter.Transform.Position.X + distance * side;
        if (pickupObject != null)
        {
            var t = pickupObject.Transform;
            t.LocalScale = Vector3.Zero;
            t.Position = new Vector3(x, 1f, t.Position.Z);
            position = t.Position;
            if (pickupObject.ActiveSelf) PlayStart();
        }
        else position = new Vector3(x, 1f, position.Z);
        spawned = true;
    }

    /// <summary>The pickup shrinks away and the combo ends.</summary>
    public void Hide()
    {
        spawned = false;
        comboCount = 0;
    }

    /// <summary>The fighter reached the pickup.</summary>
    public void Collected()
    {
        this.Game.Audio!.CoinCollectSound();
        if (burst != null)
        {
            burst.Transform.SetParent(null);
            burst.Transform.Position = position;
            burst.GameObject.SetActive(true);
            burst.Stop(clear: true);
            burst.Play();
        }
        soulAnim?.SetAnimation(SoulAnimation.EndClip, false);

        comboCount++;
        if (comboCount > highestCombo) highestCombo = comboCount;

        Spawn(-lastSide);
        var wallet = this.Game.Souls!;
        wallet.Earn(1, false);
        SoulCollected?.Invoke(comboCount, this.Game.Run!.IsEndless);
        // A soul caught after the run was booked is booked by itself, or nothing would keep it.
        if (this.Game.Run!.RunBooked)
        {
            using (Prefs.Transaction())
            {
                wallet.Save();
                CaughtAfterBooking?.Invoke();
            }
        }
    }

    void PlayStart()
    {
        soulAnim?.SetAnimation(SoulAnimation.StartClip, false);
        soulAnim?.AddAnimation(SoulAnimation.IdleClip, true);
    }

    /// <summary>A run starts: the first pickup is due at once, the run's best combo starts over.</summary>
    public void OnGameStart()
    {
        spawnTime = Now - SpawnEvery;
        highestCombo = 0;
    }

    protected override void Update()
    {
        UpdateComboLine();
        UpdatePickup();
        UpdateTiming();
    }

    int shownCombo = -1;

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

    void UpdatePickup()
    {
        if (pickupObject == null) return;
        var t = pickupObject.Transform;
        float grow = Scene.Clock.DeltaTime / 3f;
        if (spawned)
        {
            if (!pickupObject.ActiveSelf)
            {
                pickupObject.SetActive(true);
                PlayStart();
            }
            if (t.LocalScale.X < FullScale) t.LocalScale += new Vector3(grow, grow, grow);
            if (t.LocalScale.X >= FullScale) t.LocalScale = new Vector3(FullScale, FullScale, FullScale);
            position = t.Position;
            float fx = this.Game.Fighter!.Transform.Position.X;
            float d = side == Side.Right ? fx - position.X : position.X - fx;
            if (d > -0.3f) Collected();
        }
        else if (pickupObject.ActiveSelf)
        {
            if (t.LocalScale.X > 0f) t.LocalScale -= new Vector3(grow, grow, grow);
            if (t.LocalScale.X <= 0f)
            {
                t.LocalScale = Vector3.Zero;
                pickupObject.SetActive(false);
            }
        }
    }

    void UpdateTiming()
    {
        var match = this.Game.Run!;
        int lesson = lessonIndex?.Invoke() ?? 0;
        if (!match.GameStarted || !match.IsEndless || lesson < 5)
        {
            if (spawned || comboCount != 0) Hide();
            return;
        }
        double since = Now - spawnTime;
        if (since > SpawnEvery && this.Game.Enemies!.killCount >= 1) Spawn(0);
        else if (spawned && since > LiesFor) Hide();
    }
}
