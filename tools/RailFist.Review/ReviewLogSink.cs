using RailFist.Engine.Logging;

namespace RailFist.Review;

/// <summary>The sheets' log lines on standard error, so standard output carries only what a sheet prints.</summary>
sealed class ReviewLogSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);

    /// <summary>Runs one sheet with its log lines on standard error, and returns its exit code.</summary>
    public static int Around(Func<int> sheet)
    {
        var sink = new ReviewLogSink();
        Log.AddSink(sink);
        try { return sheet(); }
        finally { Log.RemoveSink(sink); }
    }
}
