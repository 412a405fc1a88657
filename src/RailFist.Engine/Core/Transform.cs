using System.Numerics;

namespace RailFist.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Children are ordered
/// (the sibling index decides draw order in the UI). A negative x scale mirrors a figure.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // The world matrix is kept until this object's local values or anything above it change: a
    // figure's bones ask for it many times a frame. localStamp counts local changes; worldStamp
    // counts recomputations, which the children compare with what they saw.
    int localStamp;
    int cachedLocalStamp = -1;
    int cachedParentStamp = -1;
    int worldStamp;
    Matrix4x4 world;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;

    /// <summary>Makes room for this many children while loading, so a pool's objects parented here
    /// during play (enemies coming into the fight) allocate nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; localStamp++; } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); localStamp++; } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; localStamp++; } }

    /// <summary>The rotation about z in degrees, the only rotation the 2D game uses.</summary>
    public float LocalEulerZ
    {
        get => QuaternionToZ(localRotation);
        set { localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f); localStamp++; }
    }

    /// <summary>Local to world: scale, then rotate, then translate, then the parent's.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (Parent == null)
            {
                if (cachedLocalStamp != localStamp)
                {
                    world = LocalMatrix();
                    cachedLocalStamp = localStamp;
                    worldStamp++;
                }
                return world;
            }
            var parentWorld = Parent.LocalToWorld;
            if (cachedLocalStamp != localStamp || cachedParentStamp != Parent.worldStamp)
            {
                world = LocalMatrix() * parentWorld;
                cachedLocalStamp = localStamp;
                cachedParentStamp = Parent.worldStamp;
                worldStamp++;
            }
            return world;
        }
    }

    Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>World to local; the inverse is kept with the world matrix it was made from.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var toWorld = LocalToWorld;
            if (inverseStamp != worldStamp)
            {
                hasInverse = Matrix4x4.Invert(toWorld, out inverse);
                inverseStamp = worldStamp;
            }
            return hasInverse ? inverse : Matrix4x4.Identity;
        }
    }

    Matrix4x4 inverse;
    int inverseStamp = -1;
    bool hasInverse;

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation as the product of the chain (mirroring is carried by the scale).</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : localRotation * Parent.Rotation;
        set => LocalRotation = Parent == null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    public float EulerZ
    {
        get => QuaternionToZ(Rotation);
        set => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>The product of the scales up the chain; exact for the axis-aligned scales the game uses.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>True when an odd number of negative x scales lie on the chain: the object is drawn mirrored.</summary>
    public bool IsMirrored => LossyScale.X * LossyScale.Y < 0f;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves this object under a new parent (null: the scene root). By default the world position stays.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own child {parent!.Name}");

        Matrix4x4 worldBefore = LocalToWorld;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        localStamp++;
        parent?.children.Add(this);
        GameObject.Scene.OnRootChanged(GameObject, parent == null);

        if (worldPositionStays)
        {
            LocalPosition = parent == null ? worldBefore.Translation : parent.InverseTransformPoint(worldBefore.Translation);
            LocalRotation = parent == null ? worldRotation : worldRotation * Quaternion.Inverse(parent.Rotation);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        GameObject.OnParentChanged();
    }

    /// <summary>Leaves the parent as the object is destroyed: no world position kept, no root entry made.</summary>
    internal void DetachForDestroy()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent = null;
        localStamp++;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.Scene.SetRootIndex(GameObject, index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of names ("Arm/Hand"), or null.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    static float QuaternionToZ(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
}
