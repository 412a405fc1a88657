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
using EInput = RailFist.Engine.Input;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The window and the loop: feeds real time and input to the scene, draws what it holds straight into
/// the back buffer (edges are smoothed in the pictures and meshes themselves), lets end-of-frame
/// routines read that frame, then presents it. On a software rasteriser the frame is handed to the
/// rasteriser's threads when drawn and presented a frame later, after the next frame's update and
/// layout: those run on the main thread while the rasteriser fills, instead of after it.
/// </summary>
public sealed partial class DesktopGame : Microsoft.Xna.Framework.Game, IFrameReader
{
    readonly GraphicsDeviceManager graphics;
    readonly DesktopOptions options;
    readonly string dataDir;
    readonly WindowSettings window;
    readonly Action<Scene> buildScene;
    readonly EInput.InputFrame input = new();
    readonly InputMapper mapper = new();
    readonly List<Task> pendingWrites = new();
    readonly RailFist.Engine.Audio.IAudioBackend audio;
    Scene? scene;
    SceneRenderer? renderer;
    FontService? fonts;
    readonly List<(double At, string Path)> shots = new();
    int savedShots;
    bool cacheSaveStarted;
    GlDriver? driver;
    // Whether a drawn frame waits to be presented until the next one is laid out, and whether one is waiting.
    bool overlap, presentPending;

    /// <summary>A demonstration ran and none of its screenshots could be saved.</summary>
    public bool DemoFailed { get; private set; }
    double? exitAt;
    readonly FrameRateMeter meter = new();
    RailFist.Game.Tools.AutoPilot? pilot;
    bool wasActive = true, closing;
    readonly List<DesktopScript.Step> due = new();
    readonly List<(string Dir, double Every, double Until, double Next, int Count)> films = new();
    // SIGTERM, Ctrl+C and a closed terminal close the window as its close button does: the game saves.
    readonly List<System.Runtime.InteropServices.PosixSignalRegistration> signals = new();
    volatile string? closeSignal;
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
        if (options.ScreenshotAt is double at) shots.Add((at, options.ScreenshotPath!));
        exitAt = options.ExitAt;
        // In the window the pilot reads each lesson's hint for a moment before it taps, as a player would.
        if (options.AutoPlay || options.Demo)
            pilot = new RailFist.Game.Tools.AutoPilot { LessonTapDelay = 0.8, Human = options.AutoPlayHuman ? new RailFist.Game.Tools.HumanPilot(1) : null };
        if (options.Demo)
        {
            // A short look at the game for a machine without a display: a few frames saved as PNG.
            // The game plays itself meanwhile, so the pictures show a run.
            for (int i = 1; i <= 5; i++) shots.Add((i * 2.5, Path.Combine(dataDir, $"demo-{i}.png")));
            exitAt ??= 13;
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
        Window.ClientSizeChanged += (_, _) => OnResized();
        StartupTrace.Mark("graphics settings");
    }

    /// <summary>The frame size the scene sees (the back buffer's).</summary>
    int Width => Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferWidth);
    int Height => Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        StartupTrace.Mark("graphics device");
        if (window.Fullscreen) EnterFullscreen();
        // Before base.Initialize, which loads the content and builds the scene: the music starts there.
        RailFist.Engine.Audio.SoundHub.Backend = audio;
        base.Initialize();
        ScreenCapture.Reader = this;
        CloseOnSignals();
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
        var recorder = RailFist.Game.Replay.ReplayRecorder.instance;
        recorder?.SetFps(RuleRate);
        if (pilot != null) recorder?.SetPilot(pilot.Human != null ? RailFist.Game.Replay.ReplayPilot.Human : RailFist.Game.Replay.ReplayPilot.Auto, 1, (float)pilot.LessonTapDelay);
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
        RailFist.Game.Save.SavePoint.Save();
        stepRan = false;
        scene!.Dispose();
        if (replay != null)
        {
            liveStore = RailFist.Engine.Storage.Prefs.Current;
            RailFist.Engine.Storage.Prefs.Current = RailFist.Game.Replay.ReplayStart.Store(replay);
        }
        else if (liveStore != null) RailFist.Engine.Storage.Prefs.Current = liveStore;
        // A fresh session has a fresh pilot, so its own replays hold what it did from the start.
        if (pilot != null) pilot = new RailFist.Game.Tools.AutoPilot { LessonTapDelay = pilot.LessonTapDelay, Human = pilot.Human != null ? new RailFist.Game.Tools.HumanPilot(1) : null };
        BuildScene(replay);
    }

    /// <summary>
    /// The first SIGTERM, SIGINT (Ctrl+C) or SIGHUP asks the loop to close the window at its next update,
    /// as the close button does, so the closing save point runs; a second one ends the program at once.
    /// </summary>
    void CloseOnSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    if (closeSignal != null) return;
                    closeSignal = context.Signal.ToString();
                    context.Cancel = true;
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"window: {signal} is not caught ({e.Message}); it ends the game without its closing save");
            }
        }
    }

    void SetFocus(bool active)
    {
        if (active == wasActive || scene == null) return;
        wasActive = active;
        // A run must not go on while the player is in another window; a replay keeps to what it recorded.
        if (playback == null) RailFist.Game.Replay.SessionFocus.Changed(scene, active);
    }

    // Applying a new size tells the window its size again, which lands here once more: that call is let through without applying anything.
    bool resizing;

    void OnResized()
    {
        if (resizing || graphics.IsFullScreen) return;
        int w = Window.ClientBounds.Width, h = Window.ClientBounds.Height;
        if (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight) return;
        // A window dragged beyond what the frame and the text atlas serve keeps its largest frame, stretched.
        (w, h) = WindowSettings.Clamp(w, h);
        window.Width = w;
        window.Height = h;
        TakeDisplay();
        var now = GraphicsDevice.PresentationParameters;
        if (now.BackBufferWidth == w && now.BackBufferHeight == h && graphics.PreferredBackBufferWidth == w && graphics.PreferredBackBufferHeight == h) return;
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        resizing = true;
        try { graphics.ApplyChanges(); }
        finally { resizing = false; }
        // A frame drawn for the old size is not shown.
        presentPending = false;
    }

    void ToggleFullscreen()
    {
        window.Fullscreen = !graphics.IsFullScreen;
        TakeDisplay();
        if (window.Fullscreen) EnterFullscreen();
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = window.Width;
            graphics.PreferredBackBufferHeight = window.Height;
            resizing = true;
            try { graphics.ApplyChanges(); }
            finally { resizing = false; }
        }
        presentPending = false;
    }

    /// <summary>
    /// Borderless fullscreen over the display the window is on. The framework only marks the window
    /// fullscreen and takes a back buffer of the display's size; where nothing then grows the window
    /// (no window manager, or one that ignores the mark) the frame would be cut to the old window, the
    /// rest of the screen left unpainted. So the window is first made the display's size, then marked.
    /// </summary>
    void EnterFullscreen()
    {
        var display = GraphicsDevice.Adapter.CurrentDisplayMode;
        resizing = true;
        try
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
            graphics.ApplyChanges();
            Window.Position = Point.Zero;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
    }

    protected override void Update(GameTime gameTime)
    {
        if (scene == null) return;
        windowTime += gameTime.ElapsedGameTime.TotalSeconds;
        if (closeSignal is string signal && !closing)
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
        if (options.Script != null) ScriptedInput();
        if (input.KeysDown.Contains(EInput.Key.F11) || mapper.AltEnterDown) ToggleFullscreen();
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
                if (pilot != null && pilot.Decide() is int side && side != 0)
                    steps.Pending.TouchesBegan.Add(new System.Numerics.Vector2(side < 0 ? Width * 0.25f : Width * 0.75f, Height * 0.5f));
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
        meter.Frame(windowTime);
        if (options.StartupTrace) StartupTrace.FirstFrame();
        if (!cacheSaveStarted)
        {
            // After the first frame: what the picture cache lacked is written while the game runs.
            cacheSaveStarted = true;
            lock (pendingWrites) pendingWrites.Add(StartupWarmUp.SaveCacheInBackground());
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

    /// <summary>The script's keys and clicks that are due go in with this frame's input.</summary>
    void ScriptedInput()
    {
        due.Clear();
        options.Script!.TakeDueInput(windowTime, due);
        foreach (var step in due)
        {
            switch (step.Kind)
            {
                case DesktopScript.Kind.Key: ScriptedKey(step); break;
                case DesktopScript.Kind.Type: input.TypedText += step.Path; break;
                default: input.TouchesBegan.Add(new System.Numerics.Vector2(step.X * Width, Height - 1 - step.Y * Height)); break;
            }
        }
    }

    void HandleScripting()
    {
        double now = windowTime;
        if (options.Script != null)
        {
            due.Clear();
            options.Script.TakeDueOutput(now, due);
            foreach (var step in due)
            {
                switch (step.Kind)
                {
                    case DesktopScript.Kind.Shot: shots.Add((now, step.Path)); break;
                    case DesktopScript.Kind.Film: films.Add((step.Path, step.Every, step.Until, now, 0)); break;
                    case DesktopScript.Kind.Exit: exitAt = Math.Min(exitAt ?? now, now); break;
                }
            }
            for (int i = 0; i < films.Count; i++)
            {
                var f = films[i];
                if (now < f.Next || scene!.Clock.FrameCount <= 2) continue;
                SaveScreenshot(Path.Combine(f.Dir, $"frame-{f.Count:D4}.png"));
                f.Count++;
                // The next picture is due one step later; a slow frame does not make the film catch up in a burst.
                f.Next = Math.Max(f.Next + f.Every, now + f.Every * 0.5);
                if (f.Next > f.Until) films.RemoveAt(i--); else films[i] = f;
            }
        }
        // Never the first frames: the driver may not have the whole back buffer yet.
        for (int i = 0; i < shots.Count; i++)
        {
            if (now < shots[i].At || scene!.Clock.FrameCount <= 2) continue;
            SaveScreenshot(shots[i].Path);
            shots.RemoveAt(i--);
        }
        if (exitAt is double at && now >= at) Exit();
    }

    /// <summary>Encodes off the main thread: PNG at 720p takes longer than a frame.</summary>
    public void SaveScreenshot(string path)
    {
        var captured = ReadFrame();
        lock (pendingWrites)
            pendingWrites.Add(Task.Run(() =>
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                    File.WriteAllBytes(path, captured.EncodePng());
                    Interlocked.Increment(ref savedShots);
                    Log.Info($"screenshot saved: {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"screenshot not saved to {path}: {e.Message}");
                }
            }));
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
        Task[] writes;
        lock (pendingWrites) writes = pendingWrites.ToArray();
        Task.WaitAll(writes, TimeSpan.FromSeconds(10));
        if (options.FpsReport) Console.WriteLine(meter.Report(Width, Height));
        if (options.FpsReport) Console.WriteLine($"frames: {(overlap ? "each laid out while the last was filled, then presented" : "each presented as soon as drawn")} ({driver?.Renderer ?? "renderer unknown"})");
        if (options.FpsReport && renderer?.World.Backdrop is BackdropCache kept) Console.WriteLine($"backdrop: painted {kept.Paintings} times in {scene?.Clock.FrameCount} frames");
        if (options.Demo)
        {
            // Where the pictures are, only when there are some: a demonstration that saved none has failed.
            DemoFailed = Volatile.Read(ref savedShots) == 0;
            if (DemoFailed) Console.Error.WriteLine($"RailFist: the demonstration saved no screenshot into {dataDir}");
            else Console.WriteLine($"demonstration screenshots: {Path.Combine(dataDir, "demo-*.png")}");
        }
        window.Save(dataDir);
        // A window closed mid-run keeps the run's statistics.
        if (scene != null) RailFist.Game.Save.SavePoint.Save();
        scene?.Dispose();
        foreach (var registration in signals) registration.Dispose();
        renderer?.Dispose();
        fonts?.Dispose();
        RailFist.Engine.Audio.SoundHub.Reset();
        base.OnExiting(sender, args);
    }
}
