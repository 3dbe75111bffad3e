namespace Delvehold.Engine.Core;

/// <summary>
/// A facility that the world steps once per frame in its <see cref="Phase"/> (physics, tweens, animation,
/// cameras, …). One instance per world, made on first use by <see cref="EngineWorld.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    private EngineWorld? world;

    public EngineWorld World => world ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a world");

    public abstract FramePhase Phase { get; }

    /// <summary>Systems of the same phase run in ascending order of this value, then in creation order.</summary>
    public virtual int OrderInPhase => 0;

    internal void Attach(EngineWorld owner)
    {
        world = owner;
        OnAttached();
    }

    /// <summary>Called once, when the system joins its world.</summary>
    protected virtual void OnAttached()
    {
    }

    /// <summary>One frame's work.</summary>
    public abstract void Step();

    /// <summary>Called when the world shuts down.</summary>
    public virtual void Shutdown()
    {
    }
}
