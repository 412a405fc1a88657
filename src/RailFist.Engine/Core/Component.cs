using System.Collections;
using System.Reflection;
using RailFist.Engine.Timing;

namespace RailFist.Engine.Core;

/// <summary>
/// A behaviour on a scene object. The engine calls Awake when the object is first active, OnEnable and
/// OnDisable as its enabled-and-active state changes, Start before its first Update, then Update and
/// LateUpdate every frame (FixedUpdate per physics step), and OnDestroy when it is destroyed.
/// </summary>
public abstract class Component : IScheduleOwner
{
    bool enabled = true;
    bool awoken;
    bool enabledCalled;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public string Name => GameObject.Name;

    internal bool Started { get; set; }
    internal bool IsDestroyed { get; private set; }
    bool IScheduleOwner.IsDestroyed => IsDestroyed;
    bool IScheduleOwner.IsScheduleActive => GameObject.ActiveInHierarchy;
    internal bool HasAwoken => awoken;
    internal long Order { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!GameObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) { RunAwake(); RunEnable(); }
            else RunDisable();
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on every component when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void RunAwake()
    {
        if (awoken) return;
        awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        if (enabledCalled || IsDestroyed) return;
        enabledCalled = true;
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        // A classic engine stops an object's routines when the object goes inactive.
        if (!GameObject.ActiveInHierarchy) Scene.Scheduler.StopRoutines(this);
        OnDisable();
    }

    internal void RunStart() { Started = true; Start(); }
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();

    public void Destroy()
    {
        if (IsDestroyed) return;
        if (enabledCalled) RunDisable();
        IsDestroyed = true;
        Scene.Scheduler.CancelAll(this);
        if (awoken) OnDestroy();
        GameObject.RemoveComponent(this);
        Scene.UnregisterComponent(this);
    }

    internal void DestroyForSceneEnd()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (awoken) OnDestroy();
    }

    // ---- delayed calls by name, in game time ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Scene.Scheduler.AddInvoke(this, methodName, ResolveMethod(methodName), delay, 0f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Scene.Scheduler.AddInvoke(this, methodName, ResolveMethod(methodName), delay, repeatRate);

    /// <summary>Looks up the method of a later delayed call by this name now, while the scene loads:
    /// the lookup allocates, so a call first made in play (a game over) then allocates nothing.</summary>
    public void PrepareInvoke(string methodName) => ResolveMethod(methodName);

    public void CancelInvoke(string methodName) => Scene.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => Scene.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Scene.Scheduler.IsInvoking(this, methodName);

    // ---- routines ----

    /// <summary>Starts a routine. It runs to its first yield now and then resumes as its waits allow.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Scene.Scheduler.StartRoutine(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) Scene.Scheduler.StopRoutine(routine); }
    public void StopAllCoroutines() => Scene.Scheduler.StopRoutines(this);

    /// <summary>
    /// Calls <paramref name="call"/> once the host has drawn this frame, as a routine that yields the end
    /// of the frame would resume, without making a routine (pass a delegate made once). Like a routine it
    /// belongs to this component and is dropped when it stops its routines or its object goes inactive;
    /// false, with the same warning, when the object is inactive now.
    /// </summary>
    public bool CallAtEndOfFrame(Action call) => Scene.Scheduler.AddEndOfFrameCall(this, call);

    // One delegate per method name and component, made at its first delayed call: later calls of
    // the same name allocate nothing.
    Dictionary<string, Action>? invokeTargets;

    Action ResolveMethod(string name)
    {
        if (invokeTargets != null && invokeTargets.TryGetValue(name, out var known)) return known;
        var key = (GetType(), name);
        MethodInfo? method;
        lock (methodCache)
        {
            if (!methodCache.TryGetValue(key, out method))
            {
                for (var t = GetType(); t != null && method == null; t = t.BaseType)
                    method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                methodCache[key] = method;
            }
        }
        if (method == null) throw new MissingMethodException(GetType().Name, name);
        var call = (Action)method.CreateDelegate(typeof(Action), this);
        (invokeTargets ??= new Dictionary<string, Action>(StringComparer.Ordinal))[name] = call;
        return call;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    // ---- which phases a type takes part in, found once per type ----

    internal static PhaseFlags PhasesOf(Type type)
    {
        lock (phaseCache)
        {
            if (phaseCache.TryGetValue(type, out var flags)) return flags;
            flags = PhaseFlags.None;
            if (Overrides(type, nameof(Update))) flags |= PhaseFlags.Update;
            if (Overrides(type, nameof(LateUpdate))) flags |= PhaseFlags.LateUpdate;
            if (Overrides(type, nameof(FixedUpdate))) flags |= PhaseFlags.FixedUpdate;
            phaseCache[type] = flags;
            return flags;
        }
    }

    static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    static readonly Dictionary<Type, PhaseFlags> phaseCache = new();

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

[Flags]
internal enum PhaseFlags { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }
