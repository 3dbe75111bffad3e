using Delvehold.Engine.Core;

namespace CodeBase.Tutorial;

/// <summary>Leads a new player through the game step by step. A game-wide service.</summary>
public sealed class TutorialSystem : Component
{
}
