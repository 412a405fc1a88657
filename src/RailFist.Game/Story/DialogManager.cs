using RailFist.Engine.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// The speech bubble over a speaker's head: the tip box's twin on the game clock (it stops while the
/// fight is frozen), printing a letter every 0.06 s, and a touch while it prints hurries the rest.
/// </summary>
public sealed class DialogManager : TypingBox
{
    public const int wrapLength = 30;
    public const double letterDelay = 0.06;
    public const double hurriedDelay = 0.01;

    /// <summary>Keeps the bubble over the speaker; the speech step points it.</summary>
    public RelativeText? relativeText;

    protected override int WrapLength => wrapLength;
    protected override double LetterDelay => letterDelay;
    protected override double Now => Scene.Clock.GameTimeExact;
    protected override float FrameTime => Scene.Clock.DeltaTime;

    protected override void WhilePrinting()
    {
        if (StoryInput.TouchedThisFrame()) delay = hurriedDelay;
    }

    /// <summary>Closes the bubble; it fades out.</summary>
    public void Close() => isOpen = false;
}
