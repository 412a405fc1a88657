using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Match;

/// <summary>
/// The scarf's line: the anchor, then every link in order from the neck outwards. While its wearer is
/// down the scarf hangs limp, and so do his headband's tails.
/// </summary>
public sealed class Scarf : Component
{
    public readonly List<GameObject> pieces = new();
    public LineRenderer? lineRenderer;
    public GameObject? target;
    /// <summary>Who wears it: while he is down the scarf goes limp and hangs (<see cref="limp"/>).</summary>
    public Fighter? wearer;
    /// <summary>How fast the scarf goes limp when he falls and lifts in the wind again when he is up (per second).</summary>
    public float limpRate = 6f;
    /// <summary>0 while it flies in the wind behind a standing fighter, 1 when it hangs from a fallen one.</summary>
    public float limp;
    /// <summary>His hat: a headband whose tails fly in the wind wears them hanging while he is down.</summary>
    public SpriteRenderer? hat;

    public const string FlyingTails = "Items/Hats/hat0", HangingTails = "Items/Hats/hat0Limp";

    // The hanging tails' picture is read while the scene loads, not at the first fall in the middle of a run.
    protected override void Awake()
    {
        if (hat != null) PictureCatalog.Lookup(HangingTails);
    }

    protected override void Update()
    {
        if (wearer == null) return;
        float goal = wearer.currentState == Fighter.State.Falling ? 1f : 0f;
        // It drops at once with the body; it lifts back into the wind gently.
        if (goal > limp) limp = goal;
        else limp = Mathf.MoveTowards(limp, goal, limpRate * Scene.Clock.DeltaTime);
        if (hat == null) return;
        if (goal > 0f && hat.Picture == FlyingTails) hat.Picture = HangingTails;
        else if (goal <= 0f && hat.Picture == HangingTails) hat.Picture = FlyingTails;
    }

    // After every link and the anchor have moved this frame, so the line never lags a frame.
    protected override void LateUpdate()
    {
        if (lineRenderer == null || target == null) return;
        if (lineRenderer.PointCount < pieces.Count + 1) lineRenderer.PointCount = pieces.Count + 1;
        lineRenderer.SetPoint(0, target.Transform.Position);
        for (int i = 0; i < pieces.Count; i++) lineRenderer.SetPoint(i + 1, pieces[i].Transform.Position);
    }
}
