using Delvehold.Engine.Core;

namespace CodeBase.CommonCode;

/// <summary>
/// Starts the analytics service on creation. This build collects nothing and sends nothing anywhere: the
/// start is only written to the log, so a player can see that no data leaves the machine.
/// </summary>
public sealed class MetricController : Component
{
    public bool AnalyticsStarted { get; private set; }

    protected override void Awake()
    {
        AnalyticsStarted = true;
        Log.Info("Analytics: local only, nothing is collected or sent.");
    }
}
