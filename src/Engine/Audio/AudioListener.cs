using Delvehold.Engine.Core;

namespace Delvehold.Engine.Audio;

/// <summary>The ears of the world, usually on the main camera; positional sources are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => World.GetSystem<AudioSystem>().SetListener(this);

    protected override void OnDisable() => World.GetSystem<AudioSystem>().ClearListener(this);
}
