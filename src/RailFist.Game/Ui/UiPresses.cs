using System.Runtime.CompilerServices;
using RailFist.Engine.Core;

namespace RailFist.Game.Ui;

/// <summary>
/// The presses of a scene's controls (every one made by <see cref="UiStyle"/>): the interface says a control was
/// pressed, and whoever answers it with a sound subscribes (the composition root wires the sound player's tap).
/// Kept per scene, so two games side by side never hear each other's presses.
/// </summary>
sealed class UiPresses
{
    static readonly ConditionalWeakTable<Scene, UiPresses> scenes = new();

    /// <summary>The scene's presses, made on first use.</summary>
    public static UiPresses Of(Scene scene) => scenes.GetValue(scene, static _ => new UiPresses());

    /// <summary>A control of the scene was pressed.</summary>
    public event Action? Pressed;

    public void Press() => Pressed?.Invoke();
}
