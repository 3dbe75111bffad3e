/*
 * Runs the inherited bindings, making the base class pass true to the hero's Init.
 */
namespace CodeBase.CommonCode.Infrastructure;

/// <summary>The dungeon's installer.</summary>
public sealed class DungeonInstaller : PlayableSceneInstaller
{
    protected override bool IsDungeon => true;
}
