using RailFist.Engine.Logging;

namespace RailFist.Game.Replay;

/// <summary>
/// Keeps the replays a player can watch, in memory and in the data folder's replays/: the last run
/// ("last.rfr"), the best endless run ("best-endless.rfr") and the last won exam of each belt ("belt-N.rfr"). A run's
/// end only copies its input into a buffer made ahead; the file is made and written on the keeper's
/// own thread, so the frame allocates nothing and never waits for the disk.
/// </summary>
public sealed class ReplayKeeper
{
    public const string Folder = "replays";
    public const string BestEndlessFile = "best-endless.rfr";
    public const string LastFile = "last.rfr";

    readonly string? folder;
    readonly object gate = new();
    Replay? pendingStart;
    byte[] pending = [];
    int pendingLength, pendingRunStart, pendingEnd;
    ReplayOutcome pendingOutcome;
    bool pendingBest, hasPending, busy;
    int bestScore = -1;
    readonly Thread worker;
    volatile byte[]? lastRun, bestRun, lastExam;

    public ReplayKeeper(string? dataDir, int capacity)
    {
        // Made ahead, with the thread: the first run's end allocates nothing either. A game without a
        // data folder (a test's) starts its thread at its first run's end, and most never get there.
        pending = new byte[capacity];
        worker = new Thread(Work) { IsBackground = true, Name = "replay keeper" };
        if (dataDir != null) StartWorker();
        folder = dataDir == null ? null : Path.Combine(dataDir, Folder);
        if (folder == null) return;
        var best = ReadKept(Path.Combine(folder, BestEndlessFile), out _);
        bestScore = best?.Claimed.Score ?? -1;
        if (best != null) bestRun = ReplayCodec.Write(best);
    }

    /// <summary>The file of the last run that ended, once made (null before).</summary>
    public byte[]? LastRun => lastRun;

    /// <summary>The best endless run kept (this session's or an earlier one's), and the last won exam of this session.</summary>
    public byte[]? BestRun => bestRun;
    public byte[]? LastWonExam => lastExam;

    /// <summary>Runs that ended and were kept, for tests and the log.</summary>
    public int RunsKept { get; private set; }

    public string? FolderPath => folder;

    public static string BeltFile(int belt) => $"belt-{belt}.rfr";

    /// <summary>A kept replay, or null (logged when the file is there but cannot be read).</summary>
    public static Replay? ReadKept(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return null;
        try
        {
            var r = ReplayCodec.TryRead(File.ReadAllBytes(path), out error);
            if (r == null) Log.Warning($"replay: {path} is not played: {error}");
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            Log.Warning($"replay: {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A run ended in frame <paramref name="endFrame"/>: its replay is handed to the keeper's thread.</summary>
    public void RunEnded(Replay start, byte[] events, int length, int runStart, int endFrame, ReplayOutcome outcome)
    {
        lock (gate)
        {
            // The copy's buffer grows only with the session's, so this allocates only when that did.
            if (pending.Length < events.Length) pending = new byte[events.Length];
            Buffer.BlockCopy(events, 0, pending, 0, length);
            pendingStart = start;
            pendingLength = length;
            pendingRunStart = runStart;
            pendingEnd = endFrame;
            pendingOutcome = outcome;
            pendingBest = outcome.Endless && outcome.Score > bestScore;
            if (pendingBest) bestScore = outcome.Score;
            hasPending = true;
            RunsKept++;
            StartWorker();
            Monitor.PulseAll(gate);
        }
    }

    bool started;

    void StartWorker()
    {
        if (started) return;
        started = true;
        worker.Start();
    }

    /// <summary>Waits until the replays of the runs that ended are made and written (at exit), at most the given time.</summary>
    public bool Flush(TimeSpan most)
    {
        lock (gate)
        {
            // Woken at each replay written; the wait is cut in slices, as the game reads no clock here.
            for (int slice = 0; (hasPending || busy) && slice < 50; slice++) Monitor.Wait(gate, most / 50);
            return !hasPending && !busy;
        }
    }

    void Work()
    {
        while (true)
        {
            Replay replay;
            bool best;
            lock (gate)
            {
                while (!hasPending) Monitor.Wait(gate);
                hasPending = false;
                busy = true;
                var s = pendingStart!;
                replay = new Replay
                {
                    GameVersion = s.GameVersion, Architecture = s.Architecture, Fps = s.Fps,
                    ScreenWidth = s.ScreenWidth, ScreenHeight = s.ScreenHeight, Seed = s.Seed,
                    WallStartTicks = s.WallStartTicks, Pilot = s.Pilot, PilotSeed = s.PilotSeed,
                    PilotLessonDelay = s.PilotLessonDelay, Prefs = s.Prefs,
                    RunStartFrame = pendingRunStart, EndFrame = pendingEnd, Claimed = pendingOutcome,
                    Events = pending.AsSpan(0, pendingLength).ToArray(),
                };
                best = pendingBest;
            }
            try
            {
                var bytes = ReplayCodec.Write(replay);
                lastRun = bytes;
                if (best) bestRun = bytes;
                if (!replay.Claimed.Endless && replay.Claimed.Won) lastExam = bytes;
                // A record worth proving goes to the leaderboard too (this thread may wait for it).
                if (best || (!replay.Claimed.Endless && replay.Claimed.Won)) ReplayUpload.Send(bytes);
                if (folder == null) continue;
                Save(LastFile, bytes);
                if (best) Save(BestEndlessFile, bytes);
                if (!replay.Claimed.Endless && replay.Claimed.Won) Save(BeltFile(replay.Claimed.Belt), bytes);
            }
            finally
            {
                lock (gate)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    void Save(string name, byte[] bytes)
    {
        string path = Path.Combine(folder!, name);
        try
        {
            Directory.CreateDirectory(folder!);
            // Written beside it first: a crash mid-write leaves the kept replay as it was.
            string part = path + ".part";
            File.WriteAllBytes(part, bytes);
            File.Move(part, path, overwrite: true);
            Log.Info($"replay kept: {path} ({bytes.Length} bytes)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"replay not kept at {path}: {e.Message}");
        }
    }
}
