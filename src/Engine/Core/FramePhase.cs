namespace Delvehold.Engine.Core;

/// <summary>
/// The points in a frame at which engine systems run. The full order of a frame, with the reasons, is
/// written once in <see cref="EngineWorld.Step"/>.
/// </summary>
public enum FramePhase
{
    Input,
    Scenes,
    Physics,
    Tweens,
    Navigation,
    Animation,
    Cameras,
    Effects,
    Audio,
}
