namespace Delvehold.Engine.Rendering.Particles;

/// <summary>Whether live particles move with the system (local) or stay where they were born (world).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
