using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Tweens;

namespace RailFist.Engine.UI;

/// <summary>
/// Fades, locks or unblocks a whole branch of the UI. Alphas multiply down the hierarchy. A branch
/// under a group that is not interactable, does not block rays, or is faded to 0 lets touches through
/// to what lies below (and to the fight).
/// </summary>
public sealed class PanelGroup : Component, IFadeable
{
    float alpha = 1f;

    /// <summary>Kept within 0..1, so a fade that overshoots lands on the end.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (float.IsNaN(value)) { Log.Warning($"{Name}: panel alpha is not a number; using 0"); value = 0f; }
            alpha = Mathf.Clamp01(value);
        }
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>This group's alpha times every enclosing group's.</summary>
    public float EffectiveAlpha => UiTree.StateOf(Transform).Alpha;

    /// <summary>This group and every enclosing group are interactable.</summary>
    public bool IsEffectivelyInteractable => UiTree.StateOf(Transform).Interactable;
}
