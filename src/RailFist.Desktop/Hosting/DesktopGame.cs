using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Audio;
using RailFist.Desktop.Drawing;
using RailFist.Desktop.Input;
using RailFist.Desktop.Text;
using RailFist.Engine.Core;
using RailFist.Engine.Imaging;
using RailFist.Engine.Logging;
using RailFist.Engine.UI;
using RailFist.Game;
using EInput = RailFist.Engine.Input;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The window and the loop: feeds real time and input to the scene, draws what it holds straight into
/// the back buffer (edges are smoothed in the pictures and meshes themselves), lets end-of-frame
/// routines read that frame, then presents it. On a software rasteriser the frame is handed to the
/// rasteriser's threads when drawn and presented a frame later, after the next frame's update and
/// layout: those run on the main thread while the rasteriser fills, instead of after it.
/// What it carries out besides is each a class of its own: the script (<see cref="ScriptRunner"/>),
/// screenshots (<see cref="ScreenshotWriter"/>) and films (<see cref="FilmMaker"/>), the game playing
/// itself (<see cref="PilotDriving"/>, <see cref="DemoRun"/>), the window's size and fullscreen
/// (<see cref="WindowDisplay"/>), the --fps-report lines (<see cref="FrameReport"/>) and the signals
/// that close the window (<see cref="CloseSignals"/>).
/// </summary>
public sealed partial class DesktopGame : Microsoft.Xna.Framework.Game, IFrameReader
{
    readonly GraphicsDeviceManager graphics;
    readonly WindowDisplay displays;
    readonly DesktopOptions options;
    readonly string dataDir;
    readonly WindowSettings window;
    readonly Action<Scene> buildScene;
    readonly EInput.InputFrame input = new();
    readonly InputMapper mapper = new();
    readonly BackgroundWrites pendingWrites = new();
    readonly RailFist.Engine.Audio.IAudioBackend audio;
    Scene? scene;
    SceneRenderer? renderer;
    FontService? fonts;
    readonly ScreenshotWriter shots;
    readonly FilmMaker films;
    readonly ScriptRunner? script;
    readonly DemoRun? demo;
    readonly PilotDriving? pilot;
    readonly FrameReport report = new();
    bool cacheSaveStarted;
    GlDriver? driver;
    // Whether a drawn frame waits to be presented until the next one is laid out, and whether one is waiting.
    bool overlap, presentPending;

    /// <summary>A demonstration ran and none of its screenshots could be saved.</summary>
    public bool DemoFailed { get; private set; }
    double? exitAt;
    bool wasActive = true, closing;
    // SIGTERM, Ctrl+C and a closed terminal close the window as its close button does: the game saves.
    readonly CloseSignals signals = new();
    readonly RuleSteps steps = new(RuleRate);
    // Whether a step ran since the last end of frame: the end-of-frame routines run once after each step, as headless.
    bool stepRan;
    // Real seconds the window has run (the script's and the screenshots' clock): the rules' time stops in a paused replay.
    double windowTime;
    WindowReplay? playback;

    /// <summary>The rate the rules run at in the window: the headless host's default, so a run recorded here plays the same there.</summary>
    public const float RuleRate = 60f;

    /// <summary>A replay to play instead of a game (its stored values are the store already); set before Run.</summary>
    public RailFist.Game.Replay.Replay? Replay { get; init; }

    public DesktopGame(DesktopOptions options, string dataDir, Action<Scene> buildScene)
        : this(options, dataDir, buildScene, WindowAndWarmUp(options, dataDir)) { }

    /// <summary>
    /// The remembered window with the options applied, and the sound device. Runs before the base
    /// constructor opens the window, so the pictures, fonts and sounds are being made on workers meanwhile.
    /// </summary>
    static (WindowSettings, RailFist.Engine.Audio.IAudioBackend) WindowAndWarmUp(DesktopOptions options, string dataDir)
    {
        var window = WindowSettings.Load(dataDir);
        if (options.Size is var (w, h)) { window.Width = w; window.Height = h; }
        if (options.Fullscreen is bool fs) window.Fullscreen = fs;
        StartupWarmUp.Begin(StartupWarmUp.ExpectedArtScale(window, dataDir), dataDir);
        StartupTrace.Mark("window settings, warm-up started");
        // The sound device is opened first (it needs no window): without one there is nothing to synthesise.
        var audio = AudioRecording.Watch(MonoGameAudioBackend.TryCreate());
        StartupWarmUp.BeginSounds(audio, dataDir);
        StartupTrace.Mark("audio device, sounds started");
        return (window, audio);
    }

    DesktopGame(DesktopOptions options, string dataDir, Action<Scene> buildScene, (WindowSettings Window, RailFist.Engine.Audio.IAudioBackend Audio) started)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.buildScene = buildScene;
        (window, audio) = started;
        RailFist.Engine.Platform.HostPlatform.DataDir = dataDir;
        shots = new ScreenshotWriter(ReadFrame, pendingWrites);
        films = new FilmMaker(shots);
        if (options.Script != null) script = new ScriptRunner(options.Script, mapper, shots, films);
        if (options.ScreenshotAt is double at) shots.SaveAt(at, options.ScreenshotPath!);
        exitAt = options.ExitAt;
        pilot = PilotDriving.For(options);
        if (options.Demo)
        {
            // The game plays itself meanwhile, so the pictures show a run.
            demo = new DemoRun(dataDir);
            demo.Begin(shots, ref exitAt);
        }
        StartupTrace.Mark("SDL window");

        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = window.Width,
            PreferredBackBufferHeight = window.Height,
            SynchronizeWithVerticalRetrace = window.VSync,
            HardwareModeSwitch = false, // borderless fullscreen, no mode change
            // Fullscreen is entered once the device is there (see EnterFullscreen): entered from the
            // start, the window would keep the size it was made at, under a frame of the display's size.
            IsFullScreen = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = 0;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "RailFist 铁拳列车";
        displays = new WindowDisplay(graphics, Window, window, dataDir, () => presentPending = false);
        StartupTrace.Mark("graphics settings");
    }

    /// <summary>The frame size the scene sees (the back buffer's).</summary>
    int Width => Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferWidth);
    int Height => Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        StartupTrace.Mark("graphics device");
        if (window.Fullscreen) displays.EnterFullscreen();
        // Before base.Initialize, which loads the content and builds the scene: the music starts there.
        RailFist.Engine.Audio.SoundHub.Backend = audio;
        base.Initialize();
        ScreenCapture.Reader = this;
        signals.Catch();
        Window.TextInput += (_, e) => mapper.Typed(e.Character);
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
    }

    protected override void LoadContent()
    {
        fonts = StartupWarmUp.Fonts();
        TextMeasure.Current = new FontMeasurer(fonts);
        StartupTrace.Mark("fonts");
        // Art is drawn once, at a resolution that stays crisp up to a 1080p window.
        float artScale = StartupWarmUp.ArtScaleFor(Height);
        renderer = new SceneRenderer(GraphicsDevice, fonts, artScale) { KeepsBackdrop = !options.LiveBackdrop };
        StartupTrace.Mark("renderer, textures");
        driver = GlDriver.Load();
        overlap = driver is { IsSoftware: true } && !options.SerialFrames;
        if (driver != null) Log.Info($"renderer: {driver.Renderer}; {(overlap ? "the next frame is laid out while this one is filled" : "each frame presented as soon as it is drawn")}");
        StartupWarmUp.WaitForSounds();
        StartDisplayOptions();
        // Asked for from the game-over screen or the statistics page: played in this window, then back to the game.
        if (Replay == null) RailFist.Game.Replay.ReplayOffer.Watch = file => watchRequest = file;
        BuildScene(Replay);
        StartupTrace.Mark("scene built");
    }

    byte[]? watchRequest;
    // The game's own store, the replay's own while one plays in its place.
    RailFist.Engine.Storage.IPrefs? liveStore;

    /// <summary>Builds the game's scene, or a replay's (on the replay's stored values, recording nothing).</summary>
    void BuildScene(RailFist.Game.Replay.Replay? replay)
    {
        scene = new Scene();
        scene.Input.SetScreen(Width, Height);
        // The game's wall clock runs with the rules' time, so a replay sees the times the session saw.
        var session = scene;
        var now = new RailFist.Engine.Platform.SystemWallClock().Now;
        RailFist.Engine.Platform.HostPlatform.Clock = new RailFist.Game.Replay.SessionWallClock(
            replay != null ? new DateTime(replay.WallStartTicks) : now, () => session.Clock.RealTimeExact);
        RailFist.Game.Replay.ReplayRecorder.Off = replay != null;
        playback = null;
        if (replay != null)
        {
            // Nothing the replayed game writes (its photo) may land on the player's own files.
            RailFist.Engine.Platform.HostPlatform.DataDir = null;
            RailFist.Engine.Mathematics.Rng.Seed(replay.Seed);
            scene.Input.SetScreen(replay.ScreenWidth, replay.ScreenHeight);
            playback = new WindowReplay(replay) { BeforeStep = () => EndStep(drawn: false), AfterStep = () => stepRan = true };
        }
        else RailFist.Engine.Platform.HostPlatform.DataDir = dataDir;
        buildScene(scene);
        if (playback != null) playback.Banner = RailFist.Game.Replay.ReplayBanner.Build(scene);
        var recorder = session.Game.Recorder;
        recorder?.SetFps(RuleRate);
        pilot?.Announce(recorder);
    }

    /// <summary>Leaves the game (saved) for a replay of it, or comes back from one to a fresh session of the game.</summary>
    void SwitchScene(byte[]? replayFile)
    {
        RailFist.Game.Replay.Replay? replay = null;
        if (replayFile != null)
        {
            replay = RailFist.Game.Replay.ReplayCodec.TryRead(replayFile, out string? why);
            if (replay == null) { Log.Warning($"replay: not played: {why}"); return; }
        }
        RailFist.Game.Save.SavePoint.Save(scene!);
        stepRan = false;
        scene!.Dispose();
        if (replay != null)
        {
            liveStore = RailFist.Engine.Storage.Prefs.Current;
            RailFist.Engine.Storage.Prefs.Current = RailFist.Game.Replay.ReplayStart.Store(replay);
        }
        else if (liveStore != null) RailFist.Engine.Storage.Prefs.Current = liveStore;
        pilot?.Restart();
        BuildScene(replay);
    }

    void SetFocus(bool active)
    {
        if (active == wasActive || scene == null) return;
        wasActive = active;
        // A run must not go on while the player is in another window; a replay keeps to what it recorded.
        if (playback == null) RailFist.Game.Replay.SessionFocus.Changed(scene, active);
    }

    protected override void Update(GameTime gameTime)
    {
        if (scene == null) return;
        windowTime += gameTime.ElapsedGameTime.TotalSeconds;
        if (signals.Received is string signal && !closing)
        {
            closing = true;
            Log.Info($"window: {signal} received; closing as the window's close button does");
            Exit();
            return;
        }
        WaitForFrameCap();
        BeforePoll();
        mapper.Poll(input, IsActive, Width, Height);
        AfterPoll();
        script?.Input(windowTime, input, Width, Height);
        if (input.KeysDown.Contains(EInput.Key.F11) || mapper.AltEnterDown) displays.ToggleFullscreen();
        int due = steps.Due(gameTime.ElapsedGameTime.TotalSeconds, first: scene.Clock.FrameCount == 0);
        if (watchRequest != null && playback == null)
        {
            var file = watchRequest;
            watchRequest = null;
            SwitchScene(file);
            return;
        }
        if (playback != null)
        {
            playback.Update(scene, input, due);
            // A replay asked for in the game goes back to it; one given on the command line ends the program.
            if (playback.Quit && Replay != null) Exit();
            else if (playback.Quit) SwitchScene(null);
        }
        else
        {
            steps.Collect(input);
            for (int i = 0; i < due; i++)
            {
                EndStep(drawn: false);
                // The pilot decides before each step, as it does headless: its own moves are part of the run.
                if (pilot != null && pilot.Tap(Width, Height, out var tap)) steps.Pending.TouchesBegan.Add(tap);
                scene.RunFrame(steps.Step, steps.Pending);
                steps.Taken();
                stepRan = true;
            }
        }
        if (options.StartupTrace) StartupTrace.MarkOnce("first update");
        RailFist.Engine.Audio.SoundHub.Update();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (scene == null || renderer == null) return;
        if (overlap)
        {
            // This frame is laid out while the rasteriser still fills the last one, which is shown only now.
            renderer.Prepare(scene, null);
            PresentPending();
        }
        renderer.Render(scene, null);
        if (overlap)
        {
            driver!.Flush();
            // The first frame is shown at once, so the launch is over when it is drawn.
            presentPending = true;
            if (scene.Clock.FrameCount <= 1) PresentPending();
        }
        if (options.StartupTrace) StartupTrace.MarkOnce("first scene drawn");

        EndStep(drawn: true);
        report.Frame(windowTime);
        if (options.StartupTrace) StartupTrace.FirstFrame();
        if (!cacheSaveStarted)
        {
            // After the first frame: what the picture cache lacked is written while the game runs.
            cacheSaveStarted = true;
            pendingWrites.Add(StartupWarmUp.SaveCacheInBackground());
        }
        HandleScripting();
        base.Draw(gameTime);
    }

    /// <summary>Ends the last step's frame once: its end-of-frame routines, after the frame drawn if it was.</summary>
    void EndStep(bool drawn)
    {
        if (!stepRan) return;
        stepRan = false;
        frameDrawn = drawn;
        scene!.RunEndOfFrame();
        frameDrawn = true;
    }

    bool frameDrawn = true;

    /// <summary>The frame being ended was drawn (not stepped past before the next step, with no draw between).</summary>
    public bool FrameDrawn => frameDrawn;

    /// <summary>Presents the frame drawn last, unless it was already (the framework's own present is left out while frames overlap).</summary>
    void PresentPending()
    {
        if (!presentPending) return;
        presentPending = false;
        GraphicsDevice.Present();
    }

    protected override void EndDraw()
    {
        if (!overlap) base.EndDraw();
    }

    /// <summary>After a frame is drawn: the script's shots, films and exit that are due, the pictures due, the end when it has come.</summary>
    void HandleScripting()
    {
        double now = windowTime;
        script?.Output(now, ref exitAt);
        films.Frame(now, scene!.Clock.FrameCount);
        shots.SaveDue(now, scene.Clock.FrameCount);
        if (exitAt is double at && now >= at) Exit();
    }

    /// <summary>The frame just drawn, top row first.</summary>
    public CapturedFrame ReadFrame()
    {
        // Read before the frame is presented: the back buffer still holds it.
        int w = Width, h = Height;
        var pixels = new byte[w * h * 4];
        GraphicsDevice.GetBackBufferData(pixels);
        return new CapturedFrame(w, h, pixels);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        pendingWrites.WaitAll(TimeSpan.FromSeconds(10));
        if (options.FpsReport) report.Print(Width, Height, overlap, driver, renderer, scene?.Clock.FrameCount);
        if (options.FpsReport) Console.WriteLine(MemoryUse.Report());
        if (demo != null) DemoFailed = demo.End(shots.Saved);
        window.Save(dataDir);
        // A window closed mid-run keeps the run's statistics.
        if (scene != null) RailFist.Game.Save.SavePoint.Save(scene);
        scene?.Dispose();
        signals.Dispose();
        renderer?.Dispose();
        fonts?.Dispose();
        RailFist.Engine.Audio.SoundHub.Reset();
        base.OnExiting(sender, args);
    }
}
