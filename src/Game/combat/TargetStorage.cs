using Delvehold.Engine.Core;

namespace CodeBase.WarCode;

/// <summary>The scene's registry of everything that can be shot: the hero, its mercenaries and the enemies. Registered per scene by the scene installer.</summary>
public sealed class TargetStorage : Component
{
}
