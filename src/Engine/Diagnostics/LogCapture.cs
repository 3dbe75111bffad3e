/*
 * Collects log entries by registering its own Add method as a sink of the Log, lowering the log's
 * threshold if needed, until Dispose detaches it and puts the earlier threshold back.
 */
namespace Delvehold.Engine.Diagnostics;

/// <summary>The lines written to a <see cref="Log"/> while this capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Log log;
    private readonly LogLevel minimumLevel;
    private readonly LogLevel previousMinimum;
    private readonly List<LogEntry> entries = new();

    internal LogCapture(Log log, LogLevel minimumLevel)
    {
        this.log = log;
        this.minimumLevel = minimumLevel;
        previousMinimum = log.MinimumLevel;
        // Only ever lowers the threshold; when the capture asks for a higher level, the log keeps
        // its own and Add filters out the rest.
        if (minimumLevel < log.MinimumLevel)
        {
            log.MinimumLevel = minimumLevel;
        }
        log.AddSink(Add);
    }

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Messages(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);

    private void Add(LogEntry entry)
    {
        if (entry.Level >= minimumLevel)
        {
            entries.Add(entry);
        }
    }

    public void Dispose()
    {
        // This new delegate equals the one added earlier, since both have the same target and
        // method.
        log.RemoveSink(Add);
        log.MinimumLevel = previousMinimum;
    }
}
