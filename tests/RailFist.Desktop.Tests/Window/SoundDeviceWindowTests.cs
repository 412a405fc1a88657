namespace RailFist.Desktop.Tests.Window;

/// <summary>The real program started with and without a sound device: the sounds are synthesised only where they can be heard.</summary>
public class SoundDeviceWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-sound-" + Guid.NewGuid().ToString("N"));

    public SoundDeviceWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // The test process points OpenAL at a file (see WaveFileDevice); a driver list naming nothing real leaves no device.
    [Theory]
    [InlineData(null, true)]
    [InlineData("no-such-driver", false)]
    public void The_game_starts_and_plays_a_run_and_synthesises_its_sounds_only_with_a_device(string? drivers, bool device)
    {
        var environment = new Dictionary<string, string>();
        if (drivers != null) environment["ALSOFT_DRIVERS"] = drivers;
        string shot = Path.Combine(dir, "run.png");

        var (code, output) = WindowRun.RunWith(environment, TimeSpan.FromSeconds(120), "--data-dir", dir, "--startup-trace", "--autoplay",
            "--pref", "tutorialIndex=int:5", "--pref", "FirstStart=int:0", "--screenshot-at", "3", "--screenshot", shot, "--exit-at", "4");

        Assert.True(code == 0, output);
        Assert.Equal(!device, output.Contains("no audio device, the game runs silent"));
        Assert.Equal(device, output.Contains("[worker] sound bank"));
        Assert.Contains("first frame drawn", output);
        // The run is drawn: the frame is a picture, not one flat colour.
        var image = WindowRun.ReadPng(shot);
        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < image.Height; y += 16)
            for (int x = 0; x < image.Width; x += 16)
                colours.Add(WindowRun.Pixel(image, x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the frame");
    }

    [Fact]
    public void The_mix_is_recorded_into_a_wav_file_with_a_cue_sheet_of_what_played()
    {
        string wav = Path.Combine(dir, "rec", "mix.wav");
        var (code, output) = WindowRun.Run(TimeSpan.FromSeconds(120), "--data-dir", dir, "--autoplay", "--record-audio", wav,
            "--pref", "tutorialIndex=int:5", "--pref", "FirstStart=int:0", "--exit-at", "4");

        Assert.True(code == 0, output);
        var b = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal((uint)(b.Length - 8), BitConverter.ToUInt32(b, 4));
        int data = b.AsSpan().IndexOf("data"u8);
        Assert.Equal((uint)(b.Length - data - 8), BitConverter.ToUInt32(b, data + 4));
        // Seconds of the mix, and not silence: the music at least plays from the start.
        int samples = (b.Length - data - 8) / 2;
        Assert.True(samples > 2 * 44100, $"{samples} samples");
        int peak = 0;
        for (int i = data + 8; i + 1 < b.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(b, i)));
        Assert.True(peak > 3000, $"peak {peak}");
        var cues = File.ReadAllLines(wav + ".cues");
        Assert.Contains(cues, l => l.Split('\t') is [_, "music", _]);
    }
}
