using Delvehold.Engine.Core;

namespace Delvehold.Engine.Rendering.Particles;

/// <summary>
/// Steps every enabled <see cref="ParticleSystem"/> and records every enabled <see cref="TrailRenderer"/> once a
/// frame, in the effects phase after cameras, and lists them for the backend to draw.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleSystem> systems = new();
    private readonly List<TrailRenderer> trails = new();

    public override FramePhase Phase => FramePhase.Effects;

    public IReadOnlyList<ParticleSystem> Systems => systems;

    public IReadOnlyList<TrailRenderer> Trails => trails;

    public override void Step()
    {
        var time = World.Time;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            system.Simulate(system.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        }
        for (var i = 0; i < trails.Count; i++)
        {
            trails[i].Record(time.Time);
        }
    }

    internal void Add(ParticleSystem system)
    {
        system.RegistryIndex = systems.Count;
        systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        // Nothing in the step calls game code, so a swap with the last entry never disturbs the loop.
        var index = system.RegistryIndex;
        if (index < 0)
        {
            return;
        }
        var last = systems[^1];
        systems[index] = last;
        last.RegistryIndex = index;
        systems.RemoveAt(systems.Count - 1);
        system.RegistryIndex = -1;
    }

    internal void Add(TrailRenderer trail)
    {
        trail.RegistryIndex = trails.Count;
        trails.Add(trail);
    }

    internal void Remove(TrailRenderer trail)
    {
        var index = trail.RegistryIndex;
        if (index < 0)
        {
            return;
        }
        var last = trails[^1];
        trails[index] = last;
        last.RegistryIndex = index;
        trails.RemoveAt(trails.Count - 1);
        trail.RegistryIndex = -1;
    }
}
