using RailFist.Engine.Core;
using RailFist.Engine.Imaging;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Engine.UI;

namespace RailFist.Engine.Hosting;

/// <summary>
/// The services one running game shares: the running scene, the stored settings, the content folder
/// and its templates, the text measurer, the picture catalog, the frame reader, the sound hub, the
/// random generators (the rules' and the effects'), the log's sinks, the wall clock and the data folder, and the game's
/// own object of what its host gives it (<see cref="GameState"/>); a scene holds the game's managers itself
/// (<see cref="Scene.Services"/>). The static accessors (<c>Scene.Active</c>, <c>Prefs.Current</c>,
/// <c>Rng</c>, <c>Log</c>…) forward to the context of the flow of execution they are called on, so the
/// game's rules read them as plain statics while two games in one process (parallel tests) never see
/// each other's.
/// </summary>
/// <remarks>
/// A flow gets its context the first time anything asks for one, or from a host: a host adopts the
/// context of the flow that builds it and enters it again on every frame, so stepping it from another
/// flow reads the same services. Work a flow starts (a web request on the thread pool) carries the
/// context along with the rest of the execution context.
/// </remarks>
public sealed class EngineContext
{
    static readonly AsyncLocal<EngineContext?> current = new();

    /// <summary>The context of this flow of execution, made and entered on first use.</summary>
    public static EngineContext Current => current.Value ?? Enter(new EngineContext());

    /// <summary>Makes <paramref name="context"/> the context of this flow (and of the work it starts).</summary>
    public static EngineContext Enter(EngineContext context)
    {
        if (!ReferenceEquals(current.Value, context)) current.Value = context;
        return context;
    }

    internal Scene? ActiveScene;
    internal readonly Audio.SoundHubState Sound = new();
    internal readonly Mathematics.RngState Random = new(Mathematics.Rng.DefaultSeed);
    internal readonly Mathematics.RngState CosmeticRandom = new(Mathematics.CosmeticRng.SeedFor(Mathematics.Rng.DefaultSeed));
    internal readonly LogState LogState = new();
    internal readonly Resources.ContentState Content = new();

    IPrefs prefs = new MemoryPrefs();
    ITextMeasurer textMeasurer = ApproximateTextMeasurer.Instance;
    IWallClock wallClock = new SystemWallClock();

    public IPrefs Prefs
    {
        get => prefs;
        set => prefs = value ?? new MemoryPrefs();
    }

    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? ApproximateTextMeasurer.Instance;
    }

    public IPictureCatalog? PictureCatalog { get; set; }
    public IFrameReader? FrameReader { get; set; }

    public IWallClock WallClock
    {
        get => wallClock;
        set => wallClock = value ?? new SystemWallClock();
    }

    public string? DataDir { get; set; }

    /// <summary>
    /// The game's own object of what its host gives it before and across its scenes (online addresses, the replay
    /// switches, the window's display and pad); the engine never looks inside. The game reads it in one place.
    /// </summary>
    public object? GameState { get; set; }
}
