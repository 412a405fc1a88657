namespace RailFist.Desktop.Hosting;

/// <summary>A script's films (<c>film DIR EVERY UNTIL</c>): a numbered PNG of the frame every EVERY real seconds until UNTIL.</summary>
public sealed class FilmMaker
{
    readonly ScreenshotWriter shots;
    readonly List<(string Dir, double Every, double Until, double Next, int Count)> films = new();

    public FilmMaker(ScreenshotWriter shots) => this.shots = shots;

    /// <summary>Starts a film at <paramref name="now"/>: its first picture is the frame drawn now.</summary>
    public void Start(string dir, double every, double until, double now) => films.Add((dir, every, until, now, 0));

    /// <summary>Saves the pictures of the films that are due at <paramref name="now"/>; never from the first frames.</summary>
    public void Frame(double now, int frameCount)
    {
        for (int i = 0; i < films.Count; i++)
        {
            var f = films[i];
            if (now < f.Next || frameCount <= 2) continue;
            shots.Save(Path.Combine(f.Dir, $"frame-{f.Count:D4}.png"));
            f.Count++;
            // The next picture is due one step later; a slow frame does not make the film catch up in a burst.
            f.Next = Math.Max(f.Next + f.Every, now + f.Every * 0.5);
            if (f.Next > f.Until) films.RemoveAt(i--); else films[i] = f;
        }
    }
}
