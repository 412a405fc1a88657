/*
 * Registers a private in-memory sink with the global log from construction until Dispose, so a
 * test can ask meanwhile whether errors or a given text fragment were logged.
 */
using RailFist.Engine.Logging;

namespace RailFist.Game.Tests;

/// <summary>Collects the log lines written while a test runs.</summary>
public sealed class LogCapture : IDisposable
{
    readonly MemoryLogSink sink = new();

    public LogCapture() => Log.AddSink(sink);

    public bool HasError => sink.Lines.Any(l => l.Level == LogLevel.Error);

    public bool Contains(string fragment) => sink.Contains(fragment);

    public int Count(string fragment) => sink.Lines.Count(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(sink);
}
