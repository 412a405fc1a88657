using System.Numerics;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

// The held pictures fall off when the fighter is struck down and go back when he stands up again.
public sealed partial class ItemManager
{
    /// <summary>
    /// Lets the held weapon pictures fall: each body of the shown slots leaves the figure where it is and
    /// flies off with <paramref name="impactVector"/> plus a little scatter, spinning backwards. The hat stays on.
    /// </summary>
    public void DropItems(Vector2 impactVector)
    {
        foreach (int slot in ItemSlots.Shown(ItemSlots.HoldOf(currentWeapon)))
        {
            int index = ItemSlots.BodyOf(slot);
            if (index >= rigidBodies.Length) continue;
            var body = rigidBodies[index];
            if (!body.GameObject.ActiveInHierarchy) continue;
            if (body.Transform.Parent != null)
            {
                // Detached first so the body starts from the picture's true pose, mirrored figure or not.
                ItemDetach.KeepingPose(body.Transform);
                FitBody(body, slot < weaponSpriteRenderers.Length ? weaponSpriteRenderers[slot] : null);
            }
            body.Simulated = true;
            body.Velocity = impactVector + new Vector2(Rng.Float(-1f, 1f), Rng.Float(-1f, 1f));
            body.AngularVelocity = -Rng.Int(50, 199);
        }
    }

    /// <summary>
    /// Puts the dropped pictures back: physics off, under their parents again, placed afresh from "ItemPos".
    /// A body of another slot still lying loose (the weapon changed meanwhile) is put back too.
    /// </summary>
    public void RecoverItems()
    {
        var weapon = currentWeapon;
        var hold = ItemSlots.HoldOf(weapon);
        var poses = WeaponPoses.Read(PlacementRoot.Load(), weapon);
        var shown = ItemSlots.Shown(hold);
        foreach (int slot in shown)
        {
            int index = ItemSlots.BodyOf(slot);
            if (index >= rigidBodies.Length || index >= itemParents.Length) continue;
            var body = rigidBodies[index];
            body.Simulated = false;
            body.Transform.SetParent(itemParents[index], worldPositionStays: false);
            ItemSlots.PoseOf(slot, hold, poses).ApplyTo(body.Transform);
        }
        for (int slot = 0; slot < ItemSlots.Count; slot++)
        {
            int index = ItemSlots.BodyOf(slot);
            if (Array.IndexOf(shown, slot) >= 0 || index >= rigidBodies.Length || index >= itemParents.Length) continue;
            var body = rigidBodies[index];
            if (body.Transform.Parent == itemParents[index]) continue;
            body.Simulated = false;
            body.Transform.SetParent(itemParents[index], worldPositionStays: false);
        }
    }

    /// <summary>Turns the first three weapon pictures' scales positive again (the fighter's reset after a run).</summary>
    public void UnmirrorWeaponSprites()
    {
        for (int slot = 0; slot < 3 && slot < weaponSpriteRenderers.Length; slot++)
        {
            var t = weaponSpriteRenderers[slot].Transform;
            t.LocalScale = new Vector3(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y), 0f);
        }
    }

    /// <summary>The body's box covers the picture as drawn now (its scale, mirrored or not), centred on the picture.</summary>
    static void FitBody(RigidBody2D body, SpriteRenderer? picture)
    {
        var scale = body.Transform.LossyScale;
        if (picture == null || picture.Picture.Length == 0)
        {
            body.Size = new Vector2(0.1f, 0.1f);
            body.Center = Vector2.Zero;
            return;
        }
        var bounds = picture.LocalBounds;
        body.Size = new Vector2(MathF.Abs(bounds.Width * scale.X), MathF.Abs(bounds.Height * scale.Y));
        body.Center = new Vector2((bounds.X + bounds.Width * 0.5f) * scale.X, (bounds.Y + bounds.Height * 0.5f) * scale.Y);
    }
}
