using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.World;

/// <summary>
/// The splash template's own motion: while shown it drifts upward, pops in at the start and fades out
/// over the last part of its showing, so numbers read as rising off whatever they belong to.
/// </summary>
public sealed class SplashRise : Component
{
    public InfoSplashObject? splash;
    public CanvasGroup? group;
    public Transform? content;

    /// <summary>World units risen per second.</summary>
    public float riseSpeed = 1.2f;

    /// <summary>The share of the showing at the end over which it fades out.</summary>
    public float fadeShare = 0.4f;

    /// <summary>Seconds the pop-in takes.</summary>
    public float popTime = 0.12f;

    private float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var showTime = splash != null && splash.ShowTime > 0f ? splash.ShowTime : 1f;
        if (content != null)
        {
            content.LocalPosition = new Vector3(0f, riseSpeed * elapsed, 0f);
            var pop = popTime <= 0f ? 1f : MathF.Min(elapsed / popTime, 1f);
            // Overshoots a little, then settles at full size.
            var scale = pop < 1f ? 0.6f + 0.6f * pop : 1f + 0.2f * MathF.Max(0f, 1f - (elapsed - popTime) / popTime);
            content.LocalScale = new Vector3(scale);
        }
        if (group != null)
        {
            var fadeStart = showTime * (1f - fadeShare);
            group.Alpha = elapsed <= fadeStart ? 1f : MathF.Max(0f, 1f - (elapsed - fadeStart) / MathF.Max(showTime * fadeShare, 1e-3f));
        }
    }
}
