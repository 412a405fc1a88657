using RailFist.Engine.Core;

namespace RailFist.Game.Story;

/// <summary>
/// One scripted step of a belt exam's intro. The story runner starts it once and polls it every frame
/// until it reports done; the engine never calls these itself.
/// </summary>
public class ExamStep
{
    /// <summary>The real (unscaled) time at which the step started.</summary>
    public float startTime;

    GameServices? game;

    /// <summary>The game the step plays in, handed over by the story runner before it starts the step (a step a
    /// test starts by hand plays in the running scene's).</summary>
    public GameServices Game
    {
        get => game ?? GameServices.Active;
        set => game = value;
    }

    public virtual void Start() => startTime = Now;

    /// <summary>True when the step is done.</summary>
    public virtual bool Update() => true;

    /// <summary>Real seconds since the scene began: steps go on while the fight is frozen.</summary>
    protected static float Now => Scene.HasActive ? Scene.Active.Clock.RealTime : 0f;

    /// <summary>The x of the screen's right edge at the fighter's depth.</summary>
    protected float EdgeX()
    {
        var story = Game.Story!;
        if (!Scene.HasActive) return 0f;
        return story.GetWorldPositionOnPlane(new System.Numerics.Vector3(Scene.Active.Input.ScreenWidth, 0f, 0f)).X;
    }

    /// <summary>A touch on the screen (or a strike key) in this frame, not taken by the interface.</summary>
    protected static bool Touched() => StoryInput.TouchedThisFrame();
}
