using RailFist.Engine.Imaging;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// Saves drawn frames as PNG files: at once, or at a real time given ahead (--screenshot-at, a script's
/// shot, the demonstration's pictures). The frame is read on the main thread and encoded off it: PNG at
/// 720p takes longer than a frame.
/// </summary>
public sealed class ScreenshotWriter
{
    readonly Func<CapturedFrame> readFrame;
    readonly BackgroundWrites writes;
    readonly List<(double At, string Path)> due = new();
    int saved;

    /// <param name="readFrame">The frame just drawn, read before it is presented.</param>
    public ScreenshotWriter(Func<CapturedFrame> readFrame, BackgroundWrites writes)
    {
        this.readFrame = readFrame;
        this.writes = writes;
    }

    /// <summary>How many pictures were written so far (a failed write is not counted).</summary>
    public int Saved => Volatile.Read(ref saved);

    /// <summary>Saves the first frame drawn at or after real time <paramref name="at"/> into <paramref name="path"/>.</summary>
    public void SaveAt(double at, string path) => due.Add((at, path));

    /// <summary>Saves the pictures that are due at <paramref name="now"/>; never from the first frames, while the driver may not have the whole back buffer yet.</summary>
    public void SaveDue(double now, int frameCount)
    {
        for (int i = 0; i < due.Count; i++)
        {
            if (now < due[i].At || frameCount <= 2) continue;
            Save(due[i].Path);
            due.RemoveAt(i--);
        }
    }

    /// <summary>Saves the frame just drawn into <paramref name="path"/> (its folder made if need be); a failed write is logged.</summary>
    public void Save(string path)
    {
        var captured = readFrame();
        writes.Add(Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.WriteAllBytes(path, captured.EncodePng());
                Interlocked.Increment(ref saved);
                Log.Info($"screenshot saved: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"screenshot not saved to {path}: {e.Message}");
            }
        }));
    }
}
