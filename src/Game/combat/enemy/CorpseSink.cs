using System.Numerics;
using Delvehold.Engine.Core;

namespace CodeBase.EnemyCode;

/// <summary>
/// Takes a fallen unit's figure out of the fight's picture: once its fall has played, the figure sinks
/// into the floor and shrinks, then its look is switched off. Only the look goes; the unit's object, and
/// everything the death set off (drops, progress, unlocked chests), stays.
/// </summary>
public sealed class CorpseSink : Component
{
    /// <summary>What sinks: the figure, not the unit's root, which other systems still hold.</summary>
    public Transform? figure;

    /// <summary>Switched off with the figure (its blob shadow, for one).</summary>
    public readonly List<GameObject> alsoHide = new();

    /// <summary>Seconds the fall is left to play before the sinking starts.</summary>
    public float delay = 1.1f;

    /// <summary>Seconds the sinking takes.</summary>
    public float sinkTime = 0.8f;

    /// <summary>How far down the figure goes, in its parent's units: about its height.</summary>
    public float depth = 2f;

    private float elapsed = -1f;
    private Vector3 start;
    private Vector3 startScale;

    /// <summary>The figure is sinking or gone.</summary>
    public bool IsSinking => elapsed >= 0f;

    /// <summary>The figure has gone.</summary>
    public bool IsGone { get; private set; }

    /// <summary>Starts the countdown; a second call changes nothing.</summary>
    public void Sink()
    {
        if (IsSinking || figure == null)
        {
            return;
        }
        elapsed = 0f;
        start = figure.LocalPosition;
        startScale = figure.LocalScale;
    }

    protected override void Update()
    {
        if (elapsed < 0f || IsGone || figure == null)
        {
            return;
        }
        elapsed += Time.DeltaTime;
        var t = (elapsed - delay) / MathF.Max(sinkTime, 1e-3f);
        if (t <= 0f)
        {
            return;
        }
        if (t >= 1f)
        {
            figure.LocalPosition = start;
            figure.LocalScale = startScale;
            figure.GameObject.SetActive(false);
            for (var i = 0; i < alsoHide.Count; i++)
            {
                alsoHide[i].SetActive(false);
            }
            IsGone = true;
            return;
        }
        // Slow at first, then gone quickly: the eye reads it as settling, not as a lift going down.
        var eased = t * t;
        figure.LocalPosition = start - new Vector3(0f, depth * eased, 0f);
        figure.LocalScale = startScale * (1f - 0.4f * eased);
    }
}
