using RailFist.Engine.Core;
using RailFist.Engine.Imaging;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;
using RailFist.Engine.Rendering;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Story;

namespace RailFist.Game.Menus;

/// <summary>
/// The game-over photo: at the killing blow (or a won belt) the caption is laid over the frame, the
/// frame is read back once drawn, and a worker encodes it and keeps it as "Screenshots.png" in the data
/// folder (encoding a full frame takes longer than a frame, and the killing blow must not hitch); once
/// stored, the photo card shows it. The file is written beside its place and renamed over it, so a crash
/// mid-write never leaves a broken photo; a write that fails is logged and the card keeps its last
/// picture. Without a data folder (a replay watched in the window) the photo is shown and not kept. The card has one picture for the life of the scene, refilled by each photo.
/// </summary>
public sealed class ScreenshotManager : Component, IRunPhoto
{
    public const string FileName = "Screenshots.png";

    public RawImage? ssThumbnail;
    public GameObject? screenshotItems;
    public RawTexture? screenshotTexture;
    public Label? scoreText, coinComboText, beltText;

    /// <summary>Photos shown on the card so far (the card keeps the last good one).</summary>
    public int photosShown;

    /// <summary>Turns a frame into the stored file's bytes; runs on a worker, never on the main thread.</summary>
    public Func<CapturedFrame, byte[]> encode = static frame => frame.EncodePng();

    /// <summary>Photos read from the screen and not yet stored and shown.</summary>
    public bool PhotoPending => Volatile.Read(ref pending) > 0;

    int pending;
    // Photos stored by the worker, for the main thread to put on the card; the writes run one after another.
    readonly System.Collections.Concurrent.ConcurrentQueue<CapturedFrame> stored = new();
    Task writing = Task.CompletedTask;

    protected override void Awake()
    {
        finishPhoto = FinishPhoto;
    }

    protected override void Start() => screenshotItems?.SetActive(false);

    protected override void Update()
    {
        while (stored.TryDequeue(out var frame)) Show(frame);
    }

    protected override void OnDestroy()
    {
        // A photo being written is finished: the file is complete or not there at all, never cut short.
        if (!writing.Wait(TimeSpan.FromSeconds(10))) Log.Warning("photo: still being written as the game closes");
    }

    public static string? PhotoPath => HostPlatform.DataDir is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>
    /// Takes the photo of a run's end. A fall outside a run (the demonstration fight behind the title or
    /// the game-over screen) is not a run's end: the card keeps the photo of the player's last run.
    /// </summary>
    public void TakeScreenShot(bool beltWon)
    {
        var state = this.Game.Run!.CurrentState;
        if (!beltWon && state is RunFlow.State.gameOver or RunFlow.State.trainArrived)
        {
            Log.Info("photo: a fall outside a run; the card keeps the run's photo");
            return;
        }
        // The caption is drawn with this frame; the frame is read once it is complete. The call is made
        // with the scene, so a game over makes no routine for its photo.
        if (!CallAtEndOfFrame(finishPhoto!)) return;
        screenshotItems?.SetActive(true);
        FillCaption(beltWon);
    }

    Action? finishPhoto;

    void FinishPhoto()
    {
        // A host that draws nothing has nothing to photograph: no frame is read, encoded or stored,
        // and no path is made.
        // A frame the window stepped past without drawing holds no picture of this moment: the photo
        // (and its caption) wait for the next frame that is drawn.
        if (ScreenCapture.CanCapture && !ScreenCapture.FrameDrawn && CallAtEndOfFrame(finishPhoto!)) return;
        if (!ScreenCapture.CanCapture) Log.Info("photo: nothing is drawn here; the card keeps its picture");
        else if (PhotoPath is not { } path)
        {
            // A game with nowhere to keep files (a replay watched in the window) still shows its photo.
            Log.Info("photo: no data folder; shown on the card, not kept");
            Show(ScreenCapture.ReadFrame());
        }
        else Store(ScreenCapture.ReadFrame(), path);
        screenshotItems?.SetActive(false);
    }

    void FillCaption(bool beltWon)
    {
        if (beltWon)
        {
            Set(beltText, "");
            Set(scoreText, "");
            Set(coinComboText, "");
            return;
        }
        int level = this.Game.Story!.level;
        if (level == 0) Set(beltText, HudLayer.NoBeltCaption);
        else if (beltText != null)
        {
            // The belt's name in capitals and "腰带", written into a buffer: a game over makes no string.
            string belt = ItemCatalogue.LevelToBeltString(level);
            Span<char> caption = stackalloc char[belt.Length + 2];
            belt.AsSpan().ToUpperInvariant(caption);
            "腰带".CopyTo(caption[belt.Length..]);
            beltText.SetChars(caption);
        }
        SetNumber(scoreText, this.Game.Score!.point);
        SetNumber(coinComboText, this.Game.Pickups!.highestCombo);
    }

    static void SetNumber(Label? text, int number)
    {
        if (text == null) return;
        var line = new CharWriter(stackalloc char[16]);
        line.Add(number);
        text.SetChars(line.Written);
    }

    static void Set(Label? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>Hands the frame to a worker that encodes and writes it (after any photo still being written).</summary>
    void Store(CapturedFrame frame, string path)
    {
        Interlocked.Increment(ref pending);
        var encoder = encode;
        writing = writing.ContinueWith(_ =>
        {
            try { if (Write(frame, path, encoder)) stored.Enqueue(frame); }
            finally { Interlocked.Decrement(ref pending); }
            // The frame read back and its encoding are large and short-lived, and play itself allocates
            // nothing, so nothing else would collect them for many game overs: the process would grow
            // by a few frames' worth with each. A background collection takes them now, off the main thread.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }, TaskScheduler.Default);
    }

    static bool Write(CapturedFrame frame, string path, Func<CapturedFrame, byte[]> encoder)
    {
        string temporary = path + ".writing";
        try
        {
            File.WriteAllBytes(temporary, encoder(frame));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"photo: not saved to {path}: {e.Message}; the card keeps its picture");
            try { if (File.Exists(temporary)) File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { Log.Warning($"photo: {temporary} left behind: {cleanup.Message}"); }
            return false;
        }
    }

    /// <summary>Puts a stored photo on the card, into the one picture the card keeps.</summary>
    void Show(CapturedFrame frame)
    {
        screenshotTexture ??= new RawTexture();
        if (!screenshotTexture.SetPixels(frame.Rgba, frame.Width, frame.Height)) return;
        if (ssThumbnail != null) ssThumbnail.Texture = screenshotTexture;
        photosShown++;
    }

    void IRunPhoto.TakeScreenShot(bool beltWon) => TakeScreenShot(beltWon);
}
