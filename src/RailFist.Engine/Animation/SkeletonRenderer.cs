using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.Animation;

/// <summary>
/// Hands a figure's parts to the host: one part per bone that has a picture, in the rig's draw order,
/// placed by the bone's world matrix (mirroring included). Items are not parts: the game hangs sprite
/// renderers in the skeleton's slot objects, whose depth sorts them in front of or behind the figure.
/// </summary>
public sealed class SkeletonRenderer : SkeletonRendererBase
{
    struct Part
    {
        public int Bone;
        public string Picture;
        public Matrix4x4 Local;
        public Vector2 Size;
        public Vector2 Pivot;
    }

    SkeletonAnimation? skeleton;
    Part[] parts = Array.Empty<Part>();
    bool built;

    /// <summary>The skeleton drawn; by default the one on this object.</summary>
    public SkeletonAnimation? Skeleton
    {
        get => skeleton ??= GameObject.GetComponent<SkeletonAnimation>();
        set { skeleton = value; built = false; }
    }

    public override int PartCount
    {
        get
        {
            EnsureBuilt();
            return parts.Length;
        }
    }

    public override void GetPart(int index, out DrawablePart part)
    {
        EnsureBuilt();
        ref var p = ref parts[index];
        part = new DrawablePart
        {
            Picture = p.Picture,
            World = p.Local * Skeleton!.GetBone(p.Bone).LocalToWorld,
            Size = p.Size,
            Pivot = p.Pivot,
            Color = Color,
        };
    }

    /// <summary>Swaps the picture of one bone's part on this figure only (the fighter's scarf-wrapped neck).</summary>
    public void SetPartPicture(string boneName, string picture)
    {
        EnsureBuilt();
        var rig = Skeleton?.Rig;
        int bone = rig?.IndexOf(boneName) ?? -1;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Bone != bone) continue;
            Fill(ref parts[i], picture);
            return;
        }
        Log.Once("no drawn part " + boneName + " " + picture, LogLevel.Warning, $"{Name}: no drawn part on bone {boneName}; picture {picture} not set (said once for every figure)");
    }

    /// <summary>The picture drawn for a bone's part, or null.</summary>
    public string? GetPartPicture(string boneName)
    {
        EnsureBuilt();
        int bone = Skeleton?.Rig?.IndexOf(boneName) ?? -1;
        foreach (var p in parts) if (p.Bone == bone) return p.Picture;
        return null;
    }

    void EnsureBuilt()
    {
        if (built) return;
        var rig = Skeleton?.Rig;
        if (rig == null || Skeleton!.BoneCount == 0) { parts = Array.Empty<Part>(); return; }
        built = true;
        var list = new List<Part>();
        foreach (int bone in rig.DrawOrder)
        {
            var b = rig.Bones[bone];
            if (b.Picture.Length == 0) continue;
            var m = rig.PartMatrix(bone);
            var part = new Part { Bone = bone, Local = new Matrix4x4(m) };
            Fill(ref part, b.Picture);
            list.Add(part);
        }
        parts = list.ToArray();
    }

    static void Fill(ref Part part, string picture)
    {
        var metrics = PictureCatalog.Lookup(picture);
        float ppu = metrics.PixelsPerUnit > 0f ? metrics.PixelsPerUnit : 100f;
        part.Picture = picture;
        part.Size = new Vector2(metrics.Width / ppu, metrics.Height / ppu);
        part.Pivot = metrics.Pivot;
    }
}
