using Delvehold.Engine.Core;

namespace Delvehold.Engine.UI;

/// <summary>Hides whatever of its subtree falls outside its object's rect (a scrolled list), for drawing and for presses alike.</summary>
public sealed class RectClip : Component
{
}
