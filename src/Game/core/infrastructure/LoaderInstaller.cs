using Delvehold.Engine.Injection;

namespace CodeBase.CommonCode.Infrastructure;

/// <summary>The start scene's installer. The start scene only uses game-wide services, so it registers nothing.</summary>
public sealed class LoaderInstaller : Installer
{
    public override void InstallBindings(DiContainer container)
    {
    }
}
