using Microsoft.Extensions.Logging;
using RailFist.Server;

namespace RailFist.Server.Tests;

public class StoreFailuresTests
{
    sealed class Lines : ILogger
    {
        public List<string> All { get; } = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) => All.Add(formatter(state, exception));
    }

    /// <summary>A store failing in part (every other request refused for a while) is one outage in the log: one line when it starts, one when it is over.</summary>
    [Theory]
    // events: F failed, A answered, each 100 ms after the one before; then how many lines of each kind
    [InlineData("FAFAFAFAFAFAFAFAFAFA", 1, 0)]
    [InlineData("FAFAFAFAFA" + "AAAAAAAAAAAAAAAAAAAAAAAA", 1, 1)]
    [InlineData("F" + "AAAAAAAAAAAAAAAAAAAAAAAA" + "F", 2, 1)]
    [InlineData("AAAA", 0, 0)]
    public void A_store_failing_in_part_logs_one_line_when_it_fails_and_one_when_it_answers_again(string events, int failedLines, int answeredLines)
    {
        long t = 0;
        var lines = new Lines();
        var failures = new StoreFailures(lines, () => t);
        foreach (char e in events)
        {
            t += 100;
            if (e == 'F') failures.Failed("down"); else failures.Answered();
        }
        Assert.Equal(failedLines, lines.All.Count(l => l.StartsWith("store unavailable", StringComparison.Ordinal)));
        Assert.Equal(answeredLines, lines.All.Count(l => l.StartsWith("store answers again", StringComparison.Ordinal)));
    }
}
