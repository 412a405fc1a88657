namespace RailFist.Engine.UI;

/// <summary>What the panel groups above an element add up to.</summary>
internal readonly struct GroupState
{
    public GroupState(float alpha, bool interactable, bool blocksRaycasts)
    {
        Alpha = alpha;
        Interactable = interactable;
        BlocksRaycasts = blocksRaycasts;
    }

    public float Alpha { get; }
    public bool Interactable { get; }
    public bool BlocksRaycasts { get; }

    /// <summary>Touches can land on this branch.</summary>
    public bool TakesTouches => Interactable && BlocksRaycasts && Alpha > 0f;

    public static readonly GroupState Open = new(1f, true, true);

    public GroupState With(PanelGroup? group) =>
        group == null || !group.Enabled ? this : new(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
}
