using System.Numerics;

namespace Delvehold.Engine.UI;

/// <summary>Projects a world point through the main camera; the backend sets one on <see cref="UiSystem.WorldToScreen"/>.</summary>
public delegate ScreenProjection WorldToScreenProjector(Vector3 worldPoint);
