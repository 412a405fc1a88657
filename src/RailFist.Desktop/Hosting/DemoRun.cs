namespace RailFist.Desktop.Hosting;

/// <summary>
/// A short look at the game for a machine without a display (--demo): the game plays itself and a few
/// frames are saved as demo-N.png into the data folder; it has failed when none could be saved.
/// </summary>
public sealed class DemoRun
{
    /// <summary>How many pictures are saved, one every <see cref="Every"/> seconds.</summary>
    public const int Pictures = 5;

    public const double Every = 2.5;

    /// <summary>When the demonstration ends unless --exit-at says otherwise.</summary>
    public const double EndsAt = 13;

    readonly string dataDir;

    public DemoRun(string dataDir) => this.dataDir = dataDir;

    /// <summary>Orders the pictures and, unless an end is given, the end.</summary>
    public void Begin(ScreenshotWriter shots, ref double? exitAt)
    {
        for (int i = 1; i <= Pictures; i++) shots.SaveAt(i * Every, Path.Combine(dataDir, $"demo-{i}.png"));
        exitAt ??= EndsAt;
    }

    /// <summary>At exit: says where the pictures are, only when there are some; true when there are none.</summary>
    public bool End(int saved)
    {
        if (saved == 0)
        {
            Console.Error.WriteLine($"RailFist: the demonstration saved no screenshot into {dataDir}");
            return true;
        }
        Console.WriteLine($"demonstration screenshots: {Path.Combine(dataDir, "demo-*.png")}");
        return false;
    }
}
