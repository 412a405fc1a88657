using RailFist.Engine.Core;

namespace RailFist.Game.Menus;

/// <summary>The game-over photo. Taking it comes later; the enemy's finishing move already asks for it.</summary>
public sealed class ScreenshotManager : Component
{
    public static ScreenshotManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TakeScreenShot(bool beltWon) { }
}
