using Delvehold.Engine.Core;

namespace CodeBase.Tutorial;

/// <summary>The tutorial's shared state: whether the hero is in a dungeon and what the active step points at.</summary>
public sealed class TutorialStorage
{
    /// <summary>Whether the current scene is a dungeon; written by the hero when it is set up.</summary>
    public bool InDungeon { get; set; }

    /// <summary>The object the active step points at, if any.</summary>
    public Transform? TutorialTarget { get; set; }
}
