using Delvehold.Engine.Core;

namespace CodeBase.BoosterCode;

/// <summary>Runs the one timed booster the player may have at a time. A game-wide service.</summary>
public sealed class BoosterManager : Component
{
}
