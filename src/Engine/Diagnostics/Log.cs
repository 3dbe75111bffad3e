namespace Delvehold.Engine.Diagnostics;

/// <summary>
/// The engine log. Lines go to every sink in the order the sinks were added; the console sink is on by
/// default and can be turned off. Tests capture lines with <see cref="Capture"/>.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> sinks = new();
    private Func<long> frameSource = () => 0;

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines are also written to standard error.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>How many lines of each level have been written since start.</summary>
    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    internal void SetFrameSource(Func<long> source) => frameSource = source;

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        if (level < MinimumLevel)
        {
            return;
        }
        var entry = new LogEntry(level, message, frameSource());
        if (WriteToConsole)
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
        for (var i = 0; i < sinks.Count; i++)
        {
            sinks[i](entry);
        }
    }

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogEntry> sink) => sinks.Remove(sink);

    /// <summary>Collects every line from now on into a list until the returned capture is disposed.</summary>
    public LogCapture Capture(LogLevel minimumLevel = LogLevel.Debug) => new(this, minimumLevel);
}
