using RailFist.Engine.Hosting;
using RailFist.Engine.Input;
using RailFist.Engine.Timing;

namespace RailFist.Engine.Core;

/// <summary>
/// Holds every scene object and runs the frame: clocks, input, Start, fixed steps, Update, delayed
/// calls and routines, LateUpdate; the host then draws and calls <see cref="RunEndOfFrame"/>.
/// </summary>
public sealed class Scene : IDisposable
{
    // The game this scene belongs to: the one of the flow that built it, entered again on every frame.
    readonly EngineContext context;

    readonly List<GameObject> roots = new();
    readonly List<GameObject> all = new();
    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<IInputProcessor> inputProcessors = new();
    readonly List<InputLayer> inputLayers = new();
    long nextOrder;
    double fixedAccumulator;
    bool disposed;

    public Scene(string name = "Main")
    {
        Name = name;
        context = EngineContext.Current;
        // A fault said once is said once per scene: a new game (or test) hears it again.
        Logging.Log.ForgetRepeats();
        Scheduler = new Scheduler(Clock);
        context.ActiveScene = this;
    }

    /// <summary>The scene that is running in this game; game code reaches clocks, input and objects through it.</summary>
    public static Scene Active => EngineContext.Current.ActiveScene ?? throw new InvalidOperationException("no scene is running");
    public static bool HasActive => EngineContext.Current.ActiveScene != null;

    /// <summary>The game (services and managers) this scene belongs to.</summary>
    public EngineContext Context => context;

    public string Name { get; }

    /// <summary>
    /// The game's own object of what its rules reach (its managers), set once by the game's composition root and
    /// read by the game through one typed accessor; the engine never looks inside. Null before it is built and
    /// after the scene ends.
    /// </summary>
    public object? Services { get; set; }

    /// <summary>True once <see cref="Dispose"/> has ended the scene.</summary>
    public bool Ended => disposed;

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>Sees each frame's input before the frame runs (the game's replay recorder); null: nobody.</summary>
    public IInputRecorder? InputRecorder { get; set; }
    public Scheduler Scheduler { get; }

    object?[] parts = new object?[8];

    /// <summary>
    /// A part a room above the scene keeps with it (the interface, the graphics, the camera, the tweens), made by
    /// <paramref name="make"/> on first use and kept in the slot of its type: the scene names none of them, each
    /// room reaches its own through an extension property of its own.
    /// </summary>
    public T Part<T>(Func<Scene, T> make) where T : class
    {
        int index = ScenePartSlot<T>.Index;
        if (index >= parts.Length) Array.Resize(ref parts, Math.Max(index + 1, parts.Length * 2));
        return parts[index] as T ?? (T)(parts[index] = make(this));
    }

    /// <summary>The part of type T when one was made, else null.</summary>
    public T? PartIfMade<T>() where T : class
    {
        int index = ScenePartSlot<T>.Index;
        return index < parts.Length ? parts[index] as T : null;
    }

    /// <summary>After the frame's delayed calls and routines, before LateUpdate (the tweens run here).</summary>
    public event Action? AfterRoutines;

    /// <summary>As the scene ends, after every component's OnDestroy (the tweens let go here).</summary>
    public event Action? Ending;
    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<GameObject> Objects => all;
    public IReadOnlyList<Component> Components => components;

    /// <summary>When set, an exception from a component is logged and the frame goes on (players);
    /// when clear, it propagates (tests, so a fault is seen).</summary>
    public bool CatchComponentErrors { get; set; } = true;

    /// <summary>Runs once per fixed step with the step length in game seconds (the physics worlds hang here).</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Called after all other phases of a frame, before the host draws (the renderers' bookkeeping, the UI layout).</summary>
    public event Action? BeforeDraw;

    /// <summary>
    /// Takes this frame's touches before any Update sees them, in the place of its <paramref name="layer"/>:
    /// after every processor of a lower layer and of its own, before any of a higher one. Adding one that
    /// is already there moves it to the end of its layer.
    /// </summary>
    public void AddInputProcessor(IInputProcessor processor, InputLayer layer)
    {
        RemoveInputProcessor(processor);
        int at = inputLayers.Count;
        while (at > 0 && inputLayers[at - 1] > layer) at--;
        inputProcessors.Insert(at, processor);
        inputLayers.Insert(at, layer);
    }

    public void RemoveInputProcessor(IInputProcessor processor)
    {
        int at = inputProcessors.IndexOf(processor);
        if (at < 0) return;
        inputProcessors.RemoveAt(at);
        inputLayers.RemoveAt(at);
    }

    /// <summary>The input processors in the order they run this frame.</summary>
    public IReadOnlyList<IInputProcessor> InputProcessors => inputProcessors;

    /// <summary>Makes this the running scene again (tests that hold two scenes).</summary>
    public void Activate() => EngineContext.Enter(context).ActiveScene = this;

    /// <summary>Runs one frame up to and including LateUpdate. <paramref name="realDelta"/> is the real time since the last frame.</summary>
    public void RunFrame(float realDelta, InputFrame input)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Scene));
        Activate();
        InputRecorder?.Record(input, Clock.FrameCount + 1);

        // 1. clocks
        Clock.Advance(realDelta);
        Scheduler.BeginFrame();

        // 2. input
        Input.Take(input);
        for (int i = 0; i < inputProcessors.Count; i++) inputProcessors[i].ProcessInput(Input);

        // 3. Start what has not started (a Start may add components that start in the same pass)
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.Started) { pendingStart.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue;
            pendingStart.RemoveAt(i--);
            if (!CatchComponentErrors) c.RunStart();
            else try { c.RunStart(); } catch (Exception e) when (e is not OutOfMemoryException) { Report(c, e); }
        }

        // 4. fixed steps for the game time that passed
        fixedAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        while (fixedAccumulator >= step && steps < Clock.MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            RunPhase(fixedUpdaters, PhaseFlags.FixedUpdate);
            PhysicsStep?.Invoke(step);
        }
        if (steps == Clock.MaxFixedStepsPerFrame) fixedAccumulator = 0;

        // 5. Update
        RunPhase(updaters, PhaseFlags.Update);

        // 6. delayed calls and routines, then tweens
        Scheduler.RunDue();
        AfterRoutines?.Invoke();

        // 7. LateUpdate
        RunPhase(lateUpdaters, PhaseFlags.LateUpdate);
        BeforeDraw?.Invoke();
    }

    /// <summary>After the host has drawn the frame: routines waiting for the end of the frame resume.</summary>
    public void RunEndOfFrame()
    {
        Activate();
        Scheduler.RunEndOfFrame();
    }

    void RunPhase(List<Component> list, PhaseFlags phase)
    {
        // Components added during the phase wait for the next frame (they have not started yet).
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            if (!CatchComponentErrors) { Call(c, phase); continue; }
            try { Call(c, phase); }
            catch (Exception e) when (e is not OutOfMemoryException) { Report(c, e); }
        }
    }

    static void Call(Component c, PhaseFlags phase)
    {
        switch (phase)
        {
            case PhaseFlags.Update: c.RunUpdate(); break;
            case PhaseFlags.LateUpdate: c.RunLateUpdate(); break;
            default: c.RunFixedUpdate(); break;
        }
    }

    static void Report(Component c, Exception e) => Logging.Log.Error($"{c} failed: {e}");

    /// <summary>Sends the application pause or resume to every component.</summary>
    public void SetApplicationPaused(bool paused)
    {
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) components[i].OnApplicationPause(paused);
    }

    public GameObject? Find(string name)
    {
        foreach (var o in all) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    internal void Register(GameObject o) { all.Add(o); roots.Add(o); }

    internal void Unregister(GameObject o) { all.Remove(o); roots.Remove(o); }

    internal void RegisterComponent(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        pendingStart.Add(c);
        var phases = Component.PhasesOf(c.GetType());
        if ((phases & PhaseFlags.Update) != 0) updaters.Add(c);
        if ((phases & PhaseFlags.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((phases & PhaseFlags.FixedUpdate) != 0) fixedUpdaters.Add(c);
    }

    internal void UnregisterComponent(Component c)
    {
        components.Remove(c);
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        fixedUpdaters.Remove(c);
        pendingStart.Remove(c);
    }

    internal int RootIndexOf(GameObject o) => roots.IndexOf(o);

    internal void SetRootIndex(GameObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>Keeps the root list in sync when objects move in and out of the root.</summary>
    internal void OnRootChanged(GameObject o, bool isRoot)
    {
        if (isRoot) { if (!roots.Contains(o)) roots.Add(o); }
        else roots.Remove(o);
    }

    /// <summary>Ends the scene: every component gets OnDestroy, then the game's object is let go.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Activate();
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyForSceneEnd();
        Scheduler.Clear();
        Ending?.Invoke();
        Services = null;
        if (context.ActiveScene == this) context.ActiveScene = null;
    }
}

/// <summary>The slot a type of scene part takes in every scene, given out once per type.</summary>
static class ScenePartSlot<T>
{
    public static readonly int Index = ScenePartSlots.Next();
}

static class ScenePartSlots
{
    static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;
}
