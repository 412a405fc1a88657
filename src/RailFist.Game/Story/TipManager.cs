using RailFist.Engine.Core;

namespace RailFist.Game.Story;

/// <summary>
/// The tip box: prints a text letter by letter on the real clock (so it runs while the fight is frozen),
/// with "#" words highlighted, grows its background with the text, fades in and out, and may close by
/// itself after a while. Boss names, lesson lines of the story and leaderboard messages use it.
/// </summary>
public sealed class TipManager : TypingBox
{
    public const int wrapLength = 100;
    public const double letterDelay = 0.025;

    protected override int WrapLength => wrapLength;
    protected override double LetterDelay => letterDelay;
    protected override double Now => Scene.Clock.RealTimeExact;
    protected override float FrameTime => Scene.Clock.RealDeltaTime;

    /// <summary>Closes the box: at once with <paramref name="fastClose"/>, else it fades out.</summary>
    public void Close(bool fastClose)
    {
        isOpen = false;
        if (!fastClose || canvas == null) return;
        canvas.Alpha = 0f;
        canvas.GameObject.SetActive(false);
    }
}
