using Delvehold.Engine.Core;

namespace Delvehold.Engine.Cameras;

/// <summary>
/// Keeps the world's virtual cameras and brains, and moves them once per frame after LateUpdate: every
/// live-able virtual camera follows its target, then every brain takes the pose of the live one.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<CameraBrain> brains = new();

    // Each world counts its own activations, so worlds stepped side by side (tests) never share a count.
    private long activations;

    public override FramePhase Phase => FramePhase.Cameras;

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    /// <summary>The enabled virtual camera of highest priority; among equals, the one most recently made live.</summary>
    public VirtualCamera? LiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (best == null || c.Priority > best.Priority ||
                    (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>A number higher than any handed out before in this world: when a camera was made live, to break ties.</summary>
    internal long NextActivationStamp() => ++activations;

    internal void Add(VirtualCamera camera) => cameras.Add(camera);

    internal void Remove(VirtualCamera camera) => cameras.Remove(camera);

    internal void Add(CameraBrain brain) => brains.Add(brain);

    internal void Remove(CameraBrain brain) => brains.Remove(brain);

    public override void Step()
    {
        var time = World.Time;
        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i].UpdatePose(time);
        }
        var live = LiveCamera;
        for (var i = 0; i < brains.Count; i++)
        {
            brains[i].Apply(live, time);
        }
    }
}
