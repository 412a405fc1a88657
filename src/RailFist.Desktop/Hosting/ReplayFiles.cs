/*
 * Copies replay files between the replay folder under the data directory and a path the player
 * names. One call goes one way: an export when that option is set, otherwise an import. Either way
 * the source must first load through ReplayCodec, so a file that fails to load never overwrites
 * the destination, and its bytes are then copied unchanged.
 */
using RailFist.Game.Replay;

namespace RailFist.Desktop.Hosting;

/// <summary>Replays as files a player sends: one read and checked, a kept one written out, a sent one kept.</summary>
public static class ReplayFiles
{
    /// <summary>The kept file for best, last or belt-N, or null.</summary>
    public static string? KeptName(string which)
    {
        if (which == "best") return ReplayKeeper.BestEndlessFile;
        if (which == "last") return ReplayKeeper.LastFile;
        // Parsing starts after the five-character prefix, so belt-7 gives 7; belt-x and belt-100
        // both fall through to null.
        if (which.StartsWith("belt-", StringComparison.Ordinal) && int.TryParse(which.AsSpan(5), out int belt) && belt is >= 0 and <= 99) return ReplayKeeper.BeltFile(belt);
        return null;
    }

    /// <summary>--export-replay and --import-replay: 0 when done, 1 when the file is not there or not a replay, 2 for a bad name.</summary>
    public static int Run(DesktopOptions options, string dataDir)
    {
        string folder = Path.Combine(dataDir, ReplayKeeper.Folder);
        if (options.ExportReplay is var (which, to))
        {
            if (KeptName(which) is not string name)
            {
                Console.Error.WriteLine($"RailFist: no kept replay is called '{which}' (best, last, belt-0 … belt-16)");
                return 2;
            }
            string from = Path.Combine(folder, name);
            // The loaded replay is only a check here and is dropped; the copy below works from the
            // file itself.
            if (ReplayCodec.TryLoad(from, out string? error) == null)
            {
                Console.Error.WriteLine($"RailFist: {from}: {error}");
                return 1;
            }
            try { File.Copy(from, to, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"RailFist: the replay cannot be written to {to}: {e.Message}");
                return 1;
            }
            Console.WriteLine($"replay written: {to} ({new FileInfo(to).Length} bytes)");
            return 0;
        }
        // With no export asked for, the caller must have set ImportReplay.
        string sent = options.ImportReplay!;
        var replay = ReplayCodec.TryLoad(sent, out string? why);
        if (replay == null)
        {
            Console.Error.WriteLine($"RailFist: {sent}: {why}; nothing kept");
            return 1;
        }
        // Folder and extension are dropped, so a/run.dat and b/run.rfr both become sent-run.rfr
        // and the later import replaces the earlier.
        string kept = Path.Combine(folder, "sent-" + Path.GetFileNameWithoutExtension(sent) + ".rfr");
        try
        {
            // File.Copy does not create folders, and this call does nothing when the folder
            // exists.
            Directory.CreateDirectory(folder);
            File.Copy(sent, kept, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"RailFist: the replay cannot be kept at {kept}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"replay kept: {kept} ({ReplayPlayer.Describe(replay.Claimed)}); watch it with --replay {kept}");
        return 0;
    }
}
