namespace RailFist.Game.Items;

// The weapon trails: run only during a dash, stopped by every equip.
public sealed partial class ItemManager
{
    /// <summary>How long the trails take to fade when a dash ends.</summary>
    public const float TrailFadeSeconds = 0.5f;

    /// <summary>Every trail fresh and not started; at start-up.</summary>
    public void InitWeaponTrails()
    {
        foreach (var trail in weaponTrails) trail.Init();
    }

    /// <summary>Starts, or smoothly stops, the trails of the slots shown now.</summary>
    public void ToggleTrails(bool on)
    {
        foreach (var trail in weaponTrails)
        {
            var parent = trail.Transform.Parent;
            if (parent == null || !parent.GameObject.ActiveInHierarchy) continue;
            if (on) trail.Activate();
            else trail.StopSmoothly(TrailFadeSeconds);
        }
    }

    /// <summary>Stops every running trail at once and switches it off.</summary>
    public void DeactivateAllTrails()
    {
        foreach (var trail in weaponTrails)
        {
            if (!trail.IsActiveAndEnabled) continue;
            trail.StopSmoothly(0f);
            trail.UpdateFade();
            trail.Deactivate();
        }
    }
}
