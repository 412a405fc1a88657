namespace RailFist.Engine.Logging;

/// <summary>Where log lines go. Hosts add a console or file sink; tests add a memory sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Game code writes plain lines; sinks decide where they end up.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        // Sinks may be written from the web thread pool too, so the list is guarded.
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(level, line); }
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

/// <summary>Appends lines to a file, with the level in front. The file is capped so a chatty loop cannot fill the disk.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    const long maxBytes = 4 * 1024 * 1024;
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
        if (writer == null || written > maxBytes) return;
        string text = level == LogLevel.Info ? line : level.ToString().ToLowerInvariant() + ": " + line;
        written += text.Length + 1;
        writer.WriteLine(text);
    }

    public void Dispose() => writer?.Dispose();
}
