namespace RailFist.Engine.Logging;

/// <summary>Where log lines go. Hosts add a console or file sink; tests add a memory sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

public enum LogLevel { Info, Warning, Error }

/// <summary>The sinks and the said-once keys of one running game.</summary>
internal sealed class LogState
{
    public readonly List<ILogSink> Sinks = new();
    public readonly HashSet<string> OnceKeys = new(StringComparer.Ordinal);
}

/// <summary>
/// The engine's log. Game code writes plain lines; sinks decide where they end up. The sinks belong to
/// the running game (its <see cref="Hosting.EngineContext"/>): a sink a host or test adds hears that game.
/// </summary>
public static class Log
{
    static LogState S => Hosting.EngineContext.Current.LogState;

    public static void AddSink(ILogSink sink) { var s = S; lock (s) s.Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { var s = S; lock (s) s.Sinks.Remove(sink); }

    /// <summary>How much of an outside value a log line quotes: enough to recognise it, never a flood.</summary>
    public const int QuoteLength = 64;

    const int mostOnceKeys = 1024;

    /// <summary>A value in double quotes, cut to <see cref="QuoteLength"/> characters with its full length said.</summary>
    public static string Quote(string? value)
    {
        if (value == null) return "(none)";
        if (value.Length <= QuoteLength) return "\"" + value + "\"";
        return "\"" + value.Substring(0, QuoteLength) + "...\" (" + value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";
    }

    /// <summary>
    /// Writes the line the first time its key is seen in this game and drops it after: a broken resource
    /// read on every spawn says so once. Past a thousand keys every line goes through, never unbounded memory.
    /// </summary>
    public static void Once(string key, LogLevel level, string line)
    {
        var s = S;
        lock (s)
        {
            if (s.OnceKeys.Count < mostOnceKeys && !s.OnceKeys.Add(key)) return;
        }
        Write(level, line);
    }

    /// <summary>Lets every <see cref="Once"/> line be said again (a new scene starts).</summary>
    public static void ForgetRepeats()
    {
        var s = S;
        lock (s) s.OnceKeys.Clear();
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        // Sinks may be written from the web thread pool too, so the list is guarded.
        var s = S;
        lock (s)
        {
            for (int i = 0; i < s.Sinks.Count; i++)
            {
                try { s.Sinks[i].Write(level, line); }
                catch (IOException) { /* a full disk must not take the game down */ }
            }
        }
    }
}

/// <summary>Keeps the lines in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Line)> lines = new();
    public IReadOnlyList<(LogLevel Level, string Line)> Lines { get { lock (lines) return lines.ToArray(); } }
    public void Write(LogLevel level, string line) { lock (lines) lines.Add((level, line)); }
    public bool Contains(string fragment) { lock (lines) return lines.Exists(l => l.Line.Contains(fragment, StringComparison.Ordinal)); }
}

/// <summary>
/// Appends lines to a file, with the level in front. The file and each line are capped so a chatty loop
/// or a huge value cannot fill the disk; the cap is said once, in the file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    const long maxBytes = 4 * 1024 * 1024;
    public const int MaxLineLength = 2000;
    readonly StreamWriter? writer;
    long written;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Keep one earlier log around for a bug report.
            if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public void Write(LogLevel level, string line)
    {
        if (writer == null || written >= maxBytes) return;
        if (line.Length > MaxLineLength)
            line = line.Substring(0, MaxLineLength) + "... (" + line.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";
        string text = level == LogLevel.Info ? line : level.ToString().ToLowerInvariant() + ": " + line;
        if (written + text.Length + 1 > maxBytes) text = "log full: later lines are dropped";
        written += text.Length + 1;
        if (written > maxBytes) written = maxBytes;
        writer.WriteLine(text);
    }

    public void Dispose() => writer?.Dispose();
}
