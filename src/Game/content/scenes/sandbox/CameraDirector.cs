using Delvehold.Engine.Cameras;
using Delvehold.Engine.Core;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>Every few seconds makes the other of two virtual cameras live, so the blend between them can be watched.</summary>
public sealed class CameraDirector : Component
{
    public float holdSeconds = 6f;

    public VirtualCamera? First { get; set; }

    public VirtualCamera? Second { get; set; }

    protected override void Start() => InvokeRepeating("switch", Switch, holdSeconds, holdSeconds);

    private void Switch()
    {
        if (First == null || Second == null)
        {
            return;
        }
        if (First.Priority > Second.Priority)
        {
            Second.Priority = First.Priority + 1;
        }
        else
        {
            First.Priority = Second.Priority + 1;
        }
    }
}
