using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using NMatrix = System.Numerics.Matrix4x4;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace RailFist.Engine.Physics;

/// <summary>
/// Turns a skeleton into bodies: one per bone (a box along the bone, a circle for the head), joined at
/// the bone origins by revolute joints limited to the rig's angle ranges, all in one negative
/// collision group so the figure never collides with itself. While active the bones follow the
/// bodies; <see cref="MixOut"/> blends them back to the animation and <see cref="Remove"/> takes the
/// bodies out of the world. Bodies are made once and reused by later activations.
/// </summary>
public sealed class Ragdoll : Component
{
    const float Deg = MathF.PI / 180f;

    SkeletonAnimation? skeleton;
    // Made once: a pooled figure is enabled again and again, and a method group would be a new delegate each time.
    Action<SkeletonAnimation>? onPose;
    Action<SkeletonAnimation> PoseHandler => onPose ??= OnPoseApplied;
    Body[] bodies = Array.Empty<Body>();
    RevoluteJoint?[] joints = Array.Empty<RevoluteJoint?>();
    NVector2[] rootSpacePos = Array.Empty<NVector2>();
    float[] rootSpaceAngle = Array.Empty<float>();
    PhysicsWorld? world;
    bool inWorld;
    float weight;
    bool mixingOut;
    float mixFrom, mixDuration, mixElapsed;
    // The flight after the bodies have flailed for a while: the figure keeps its last pose and moves
    // as one piece, out of the physics world (see BallisticAfter).
    float activeTime;
    bool ballistic;
    NVector2[] flightOffset = Array.Empty<NVector2>();
    // Bones that ride on the body of the nearest ancestor that has one (hands, feet): fewer joints to solve.
    bool[] follows = Array.Empty<bool>();
    int[] carrier = Array.Empty<int>();
    NVector2[] followOffset = Array.Empty<NVector2>();
    float[] followAngle = Array.Empty<float>();
    float[] flightAngle = Array.Empty<float>();
    NVector2 flightPosition, flightVelocity;
    float flightRotation, flightSpin;

    public SkeletonAnimation? Skeleton
    {
        get => skeleton ??= GameObject.GetComponent<SkeletonAnimation>();
        set
        {
            if (skeleton == value) return;
            if (skeleton != null) skeleton.PoseApplied -= PoseHandler;
            skeleton = value;
            if (skeleton != null && IsActiveAndEnabled) skeleton.PoseApplied += PoseHandler;
        }
    }

    /// <summary>
    /// A negative group shared with other figures' ragdolls, so thrown bodies pass through each other (a
    /// pile of contacts between them costs allocations every step); 0 gives this figure a group of its own.
    /// Read when the bodies are first built.
    /// </summary>
    public short CollisionGroup { get; set; }

    /// <summary>
    /// Whether the bodies touch the ground and other bodies. A figure that only ever flies through
    /// the air needs no shapes at all: its bodies then carry the same mass and inertia without
    /// entering the broad phase. Read when the bodies are first built.
    /// </summary>
    public bool Collides { get; set; } = true;

    /// <summary>
    /// Names of bones that get no body of their own: each keeps its pose at the throw relative to the
    /// nearest ancestor with a body and rides on it (a hand on its forearm, a foot on its shin), and the
    /// bone below it is joined to that ancestor. Small end bones barely change how a body falls, and
    /// every joint left out is one the solver need not work on. Read when the bodies are first built.
    /// </summary>
    public IReadOnlyCollection<string>? FollowingBones { get; set; }

    public float Density { get; set; } = 1f;
    public float Friction { get; set; } = 0.7f;
    public float Restitution { get; set; } = 0.05f;
    public float LinearDamping { get; set; } = 0.05f;
    public float AngularDamping { get; set; } = 0.8f;
    /// <summary>The share of the root's velocity the legs start with: below 1 they lag, and the blow knocks the figure off its feet.</summary>
    public float LegCarry { get; set; } = 0.5f;
    /// <summary>Torque each joint resists turning with, so a body folds like a stunned fighter rather than a sack.</summary>
    public float JointFriction { get; set; } = 0.25f;

    /// <summary>
    /// Game seconds after <see cref="Activate"/> at which the figure stops flailing and flies on in the
    /// pose it has then, as one rigid piece under the world's gravity, its bodies out of the world.
    /// A figure that will not land on anything needs no joints once its limbs have thrown themselves
    /// about; infinity (the default) keeps the bodies for the whole fall.
    /// </summary>
    public float BallisticAfter { get; set; } = float.PositiveInfinity;

    /// <summary>How many times the figure has been thrown (<see cref="Activate"/>): tells one throw from the next.</summary>
    public int Throws { get; private set; }

    /// <summary>Raised after the bones have been moved to the bodies (while <see cref="IsActive"/>), for what adjusts the drawn pose on top.</summary>
    public event Action<SkeletonAnimation>? Posed;

    /// <summary>True once the figure flies on as one piece (see <see cref="BallisticAfter"/>).</summary>
    public bool IsBallistic => ballistic;

    /// <summary>How much the bones follow the bodies: 1 while fallen, 0 when the animation has them.</summary>
    public float Mix => weight;
    /// <summary>True while the bodies are in the world and drive (or are blending out of) the bones.</summary>
    public bool IsActive => weight > 0f;
    public bool InWorld => inWorld;

    /// <summary>The velocity of the skeleton's first bone's body (the pelvis), zero before the first activation.</summary>
    public NVector2 RootVelocity => RootBody is { } root ? PhysicsWorld.ToNumerics(root.LinearVelocity) : default;

    /// <summary>The body of the skeleton's first bone (the pelvis), or null before the first activation.</summary>
    internal Body? RootBody => bodies.Length > 0 ? bodies[0] : null;
    internal IReadOnlyList<Body> Bodies => bodies;

    internal Body? GetBody(string bone)
    {
        int i = Skeleton?.Rig?.IndexOf(bone) ?? -1;
        return i >= 0 && i < bodies.Length ? bodies[i] : null;
    }

    /// <summary>The joint that holds a bone to its parent, or null.</summary>
    internal RevoluteJoint? GetJoint(string bone)
    {
        int i = Skeleton?.Rig?.IndexOf(bone) ?? -1;
        return i >= 0 && i < joints.Length ? joints[i] : null;
    }

    protected override void Awake()
    {
        world = PhysicsWorld.Of(Scene);
        world.Stepped += Fly;
    }

    protected override void OnEnable()
    {
        if (Skeleton == null) return;
        Skeleton.PoseApplied += PoseHandler;
        TakeOverPose();
    }

    protected override void OnDisable()
    {
        if (skeleton == null) return;
        skeleton.PoseApplied -= PoseHandler;
        skeleton.PoseTakenOver = false;
    }

    /// <summary>While the bodies alone place the bones the skeleton need not pose them from its clips first.</summary>
    void TakeOverPose()
    {
        if (skeleton != null) skeleton.PoseTakenOver = weight >= 1f && !mixingOut && IsActiveAndEnabled;
    }

    protected override void OnDestroy()
    {
        Remove();
        if (world != null) world.Stepped -= Fly;
    }

    /// <summary>
    /// Makes the bodies and joints now, while the scene loads, so the first fall of a figure
    /// allocates nothing in the middle of a fight. Nothing enters the world until <see cref="Activate"/>.
    /// </summary>
    public void Prepare()
    {
        var rig = Skeleton?.Rig;
        if (rig == null || rig.Bones.Count == 0) return;
        world ??= PhysicsWorld.Of(Scene);
        if (bodies.Length != rig.Bones.Count) Build(rig);
        for (int i = 0; i < bodies.Length; i++)
        {
            int parent = rig.Bones[i].Parent;
            if (parent >= 0 && !follows[i] && joints[i] == null) joints[i] = new RevoluteJoint(bodies[carrier[parent]], bodies[i], Vector2.Zero, Vector2.Zero, false);
        }
        if (!reserved)
        {
            int inWorldBodies = 0, inWorldJoints = 0;
            for (int i = 0; i < bodies.Length; i++)
            {
                if (!follows[i]) inWorldBodies++;
                if (joints[i] != null) inWorldJoints++;
            }
            world.ReserveRoom(inWorldBodies, inWorldJoints);
            reserved = true;
        }
    }

    // Whether this figure's bodies and joints are counted in the room the world makes before its first step.
    bool reserved;

    /// <summary>
    /// Takes the bones over from the animation where they stand now. The root and the upper body
    /// start with <paramref name="rootVelocity"/> (world units per second), the legs with
    /// <see cref="LegCarry"/> of it, and the root spins at <paramref name="angularKick"/> radians per second.
    /// </summary>
    public void Activate(NVector2 rootVelocity, float angularKick = 0f)
    {
        var sk = Skeleton;
        var rig = sk?.Rig;
        if (sk == null || rig == null || sk.BoneCount == 0) { Log.Once("ragdoll without skeleton", LogLevel.Error, $"{Name}: ragdoll has no built skeleton to take over (said once for every figure)"); return; }
        world ??= PhysicsWorld.Of(Scene);
        if (bodies.Length != rig.Bones.Count) Build(rig);
        ballistic = false;
        activeTime = 0f;
        Throws++;
        if (!inWorld) AddToWorld();
        PlaceAtPose(sk, rig);
        if (!float.IsFinite(rootVelocity.X) || !float.IsFinite(rootVelocity.Y)) rootVelocity = NVector2.Zero;
        var v = PhysicsWorld.ToPhysics(rootVelocity);
        float carry = float.IsFinite(LegCarry) ? Math.Clamp(LegCarry, 0f, 1f) : 1f;
        for (int i = 0; i < bodies.Length; i++)
        {
            if (follows[i]) continue;
            var b = bodies[i];
            b.Enabled = true;
            b.Awake = true;
            b.LinearVelocity = IsLeg(rig, i) ? v * carry : v;
            b.AngularVelocity = 0f;
        }
        bodies[0].AngularVelocity = float.IsFinite(angularKick) ? angularKick : 0f;
        weight = 1f;
        mixingOut = false;
        TakeOverPose();
    }

    /// <summary>Blends the bones back to the animation over <paramref name="seconds"/> of game time; 0 at once. The bodies freeze meanwhile.</summary>
    public void MixOut(float seconds)
    {
        if (weight <= 0f) return;
        if (skeleton != null) skeleton.PoseTakenOver = false;
        if (!ballistic) DisableBodies();
        // A figure in flight holds the pose it has now while it blends back.
        ballistic = false;
        if (!(seconds > 0f))
        {
            Finish();
            return;
        }
        mixingOut = true;
        mixFrom = weight;
        mixDuration = seconds;
        mixElapsed = 0f;
    }

    /// <summary>Takes every body and joint out of the world and gives the bones back to the animation.</summary>
    public void Remove()
    {
        if (inWorld && world != null)
        {
            // Removing a body also removes the joints on it. A frozen (disabled) body is enabled first
            // so the world's add and remove keep its broad-phase proxies in step when it comes back.
            foreach (var b in bodies)
            {
                if (b.World == null) continue;
                b.Enabled = true;
                world.World.Remove(b);
            }
        }
        inWorld = false;
        ballistic = false;
        if (weight > 0f) Finish();
    }

    protected override void Update()
    {
        if (weight > 0f && !mixingOut && !ballistic)
        {
            activeTime += Scene.Clock.DeltaTime;
            if (activeTime >= BallisticAfter && inWorld) BeginFlight();
        }
        if (!mixingOut) return;
        mixElapsed += Scene.Clock.DeltaTime;
        if (mixElapsed >= mixDuration) { Finish(); return; }
        weight = mixFrom * (1f - mixElapsed / mixDuration);
    }

    void Finish()
    {
        weight = 0f;
        mixingOut = false;
        TakeOverPose();
        skeleton?.ApplyPose();
    }

    /// <summary>Freezes the pose the bodies hold and takes them out of the world; the piece moves on with the root's motion.</summary>
    void BeginFlight()
    {
        var root = bodies[0];
        flightPosition = PhysicsWorld.ToNumerics(root.Position);
        flightRotation = root.Rotation;
        flightVelocity = PhysicsWorld.ToNumerics(root.LinearVelocity);
        flightSpin = root.AngularVelocity;
        float c = MathF.Cos(-flightRotation), s = MathF.Sin(-flightRotation);
        for (int i = 0; i < bodies.Length; i++)
        {
            var (position, rotation) = BodyPose(i);
            var d = position - flightPosition;
            flightOffset[i] = new NVector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            flightAngle[i] = rotation - flightRotation;
        }
        // Disabled bodies leave the broad phase and the solver; Remove takes them out for good later.
        DisableBodies();
        ballistic = true;
    }

    void Fly(float seconds)
    {
        if (!ballistic) return;
        float damping = 1f / (1f + seconds * LinearDamping);
        flightVelocity = (flightVelocity + new NVector2(0f, world!.Gravity) * seconds) * damping;
        flightPosition += flightVelocity * seconds;
        flightSpin *= 1f / (1f + seconds * AngularDamping);
        flightRotation += flightSpin * seconds;
    }

    void DisableBodies()
    {
        for (int i = 0; i < bodies.Length; i++) if (!follows[i]) bodies[i].Enabled = false;
    }

    /// <summary>Where bone <paramref name="i"/>'s body is now: its own place while it flails (or its carrier's, moved by the kept offset), the frozen pose's once in flight.</summary>
    (NVector2 Position, float Rotation) BodyPose(int i)
    {
        if (!ballistic && follows[i])
        {
            var carrierBody = bodies[carrier[i]];
            float cr = MathF.Cos(carrierBody.Rotation), sr = MathF.Sin(carrierBody.Rotation);
            var f = followOffset[i];
            return (PhysicsWorld.ToNumerics(carrierBody.Position) + new NVector2(f.X * cr - f.Y * sr, f.X * sr + f.Y * cr), carrierBody.Rotation + followAngle[i]);
        }
        if (!ballistic) return (PhysicsWorld.ToNumerics(bodies[i].Position), bodies[i].Rotation);
        float c = MathF.Cos(flightRotation), s = MathF.Sin(flightRotation);
        var o = flightOffset[i];
        return (flightPosition + new NVector2(o.X * c - o.Y * s, o.X * s + o.Y * c), flightRotation + flightAngle[i]);
    }

    void Build(Rig rig)
    {
        int n = rig.Bones.Count;
        flightOffset = new NVector2[n];
        flightAngle = new float[n];
        follows = new bool[n];
        carrier = new int[n];
        followOffset = new NVector2[n];
        followAngle = new float[n];
        for (int i = 0; i < n; i++)
        {
            var bone = rig.Bones[i];
            follows[i] = bone.Parent >= 0 && FollowingBones != null && FollowingBones.Contains(bone.Name);
            // Parents come before their children in a rig, so the parent's carrier is known here.
            carrier[i] = follows[i] ? carrier[bone.Parent] : i;
        }
        bodies = new Body[n];
        joints = new RevoluteJoint?[n];
        rootSpacePos = new NVector2[n];
        rootSpaceAngle = new float[n];
        short group = CollisionGroup < 0 ? CollisionGroup : world!.NextCollisionGroup();
        for (int i = 0; i < n; i++)
        {
            var bone = rig.Bones[i];
            var body = new Body { BodyType = BodyType.Dynamic };
            float length = Math.Max(bone.Length, bone.Width * 0.6f);
            bool head = bone.Name == "head";
            var centre = new Vector2(length * 0.5f, 0f);
            float radius = Math.Max(bone.Length, bone.Width) * 0.5f;
            if (Collides)
            {
                Fixture f = head ? body.CreateCircle(radius, Density, centre) : body.CreateRectangle(length, bone.Width, Density, centre);
                f.CollisionGroup = group;
                f.Friction = Friction;
                f.Restitution = Restitution;
            }
            else
            {
                // The mass a shape of this size would give, about the same centre.
                float mass = Math.Max(1e-4f, Density * (head ? MathF.PI * radius * radius : length * bone.Width));
                float aboutCentre = head ? 0.5f * mass * radius * radius : mass * (length * length + bone.Width * bone.Width) / 12f;
                body.Mass = mass;
                body.LocalCenter = centre;
                body.Inertia = aboutCentre + mass * centre.LengthSquared();
            }
            body.LinearDamping = LinearDamping;
            body.AngularDamping = AngularDamping;
            body.Tag = bone.Name;
            bodies[i] = body;
        }
    }

    void AddToWorld()
    {
        var w = world!.World;
        for (int i = 0; i < bodies.Length; i++) if (!follows[i]) w.Add(bodies[i]);
        inWorld = true;
    }

    /// <summary>Puts each body on its bone's world pose and joins it to its parent with limits around the current angle.</summary>
    void PlaceAtPose(SkeletonAnimation sk, Rig rig)
    {
        var w = world!.World;
        bool mirrored = sk.SkeletonRoot!.IsMirrored;
        for (int i = 0; i < bodies.Length; i++)
        {
            if (follows[i]) continue;
            var m = sk.GetBone(i).LocalToWorld;
            bodies[i].SetTransform(new Vector2(m.M41, m.M42), MathF.Atan2(m.M12, m.M11));
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            if (!follows[i]) continue;
            var m = sk.GetBone(i).LocalToWorld;
            var carrierBody = bodies[carrier[i]];
            followOffset[i] = PhysicsWorld.ToNumerics(carrierBody.GetLocalPoint(new Vector2(m.M41, m.M42)));
            followAngle[i] = MathF.Atan2(m.M12, m.M11) - carrierBody.Rotation;
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            var bone = rig.Bones[i];
            if (bone.Parent < 0 || follows[i]) continue;
            var a = bodies[carrier[bone.Parent]];
            var b = bodies[i];
            // The joint of a body is made once and re-anchored on every activation: a ragdoll thrown
            // again and again (the pooled enemies) allocates nothing for its joints.
            var joint = joints[i];
            if (joint != null && joint.World != null) w.Remove(joint);
            if (joint == null) joints[i] = joint = new RevoluteJoint(a, b, a.GetLocalPoint(b.Position), Vector2.Zero, false);
            else
            {
                joint.LocalAnchorA = a.GetLocalPoint(b.Position);
                joint.LocalAnchorB = Vector2.Zero;
            }
            joint.ReferenceAngle = b.Rotation - a.Rotation;
            // The joint measures from the angle at activation; the rig's limits are on the local rotation.
            float current = Unwrap(sk.GetBone(i).LocalEulerZ, (bone.MinAngle + bone.MaxAngle) * 0.5f);
            float lo = bone.MinAngle - current, hi = bone.MaxAngle - current;
            if (mirrored) (lo, hi) = (-hi, -lo);
            joint.SetLimits(Math.Min(lo, 0f) * Deg, Math.Max(hi, 0f) * Deg);
            joint.LimitEnabled = true;
            // A motor held at zero speed with a small torque budget is joint friction.
            joint.MotorEnabled = JointFriction > 0f;
            joint.MotorSpeed = 0f;
            joint.MaxMotorTorque = Math.Max(0f, JointFriction);
            w.Add(joint);
        }
    }

    /// <summary>A thigh or anything hanging from one.</summary>
    static bool IsLeg(Rig rig, int bone)
    {
        for (int i = bone; i >= 0; i = rig.Bones[i].Parent)
            if (rig.Bones[i].Name.StartsWith("thigh", StringComparison.Ordinal)) return true;
        return false;
    }

    static float Unwrap(float angle, float near)
    {
        float d = angle - near;
        return angle - 360f * MathF.Round(d / 360f);
    }

    /// <summary>After the animation wrote its pose: move each bone towards where its body is, by <see cref="Mix"/>.</summary>
    void OnPoseApplied(SkeletonAnimation sk)
    {
        if (weight <= 0f || bodies.Length == 0 || sk.SkeletonRoot == null) return;
        var rig = sk.Rig!;
        var clip = sk.ClipPose;
        NMatrix toRoot = sk.SkeletonRoot.WorldToLocal;
        for (int i = 0; i < bodies.Length; i++)
        {
            var (p, rotation) = BodyPose(i);
            var pr = NVector3.Transform(new NVector3(p.X, p.Y, 0f), toRoot);
            var d = NVector3.TransformNormal(new NVector3(MathF.Cos(rotation), MathF.Sin(rotation), 0f), toRoot);
            rootSpacePos[i] = new NVector2(pr.X, pr.Y);
            rootSpaceAngle[i] = MathF.Atan2(d.Y, d.X);

            var bone = rig.Bones[i];
            NVector2 localPos;
            float localRot;
            if (bone.Parent < 0)
            {
                localPos = rootSpacePos[i];
                localRot = rootSpaceAngle[i];
            }
            else
            {
                float pa = rootSpaceAngle[bone.Parent];
                var rel = rootSpacePos[i] - rootSpacePos[bone.Parent];
                float c = MathF.Cos(-pa), s = MathF.Sin(-pa);
                localPos = new NVector2(rel.X * c - rel.Y * s, rel.X * s + rel.Y * c);
                localRot = rootSpaceAngle[i] - pa;
            }
            var animated = new BonePose { Rotation = clip[i].Rotation, X = bone.X + clip[i].X, Y = bone.Y + clip[i].Y, ScaleX = clip[i].ScaleX, ScaleY = clip[i].ScaleY };
            var physical = new BonePose { Rotation = localRot / Deg, X = localPos.X, Y = localPos.Y, ScaleX = 1f, ScaleY = 1f };
            var blended = weight >= 1f ? physical : BonePose.Lerp(animated, physical, weight);
            var t = sk.GetBone(i);
            t.LocalPosition = new NVector3(blended.X, blended.Y, 0f);
            t.LocalEulerZ = blended.Rotation;
            t.LocalScale = new NVector3(blended.ScaleX, blended.ScaleY, 1f);
        }
        Posed?.Invoke(sk);
    }
}
