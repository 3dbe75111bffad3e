using Delvehold.Engine.Core;
using Delvehold.Engine.Input;
using Delvehold.Engine.Rendering;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>C switches between the directed cameras and the free rig moved by the mouse at the screen edges.</summary>
public sealed class FreeCameraToggle : Component
{
    public Camera? FreeCamera { get; set; }

    protected override void Update()
    {
        if (FreeCamera != null && World.Input.WasKeyPressed(Key.C))
        {
            FreeCamera.Depth = FreeCamera.Depth > 0f ? -10f : 10f;
        }
    }
}
