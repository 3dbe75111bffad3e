/*
 * Runs the inherited bindings, making the base class pass false to the hero's Init.
 */
namespace CodeBase.CommonCode.Infrastructure;

/// <summary>The base's installer.</summary>
public sealed class PlayerBaseInstaller : PlayableSceneInstaller
{
    protected override bool IsDungeon => false;
}
