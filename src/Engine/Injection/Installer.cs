using Delvehold.Engine.Core;

namespace Delvehold.Engine.Injection;

/// <summary>
/// A component that registers services. A scene's installers run when the scene activates, before its
/// other components are injected; game-wide installers run once, through <see cref="ProjectContext.Install"/>.
/// An installer is itself injected (with what is registered so far) just before it runs.
/// </summary>
public abstract class Installer : Component
{
    public abstract void InstallBindings(DiContainer container);
}
