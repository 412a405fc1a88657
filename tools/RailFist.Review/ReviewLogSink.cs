using RailFist.Engine.Logging;

namespace RailFist.Review;

/// <summary>The sheets' log lines on standard error, so standard output carries only what a sheet prints.</summary>
sealed class ReviewLogSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
}
