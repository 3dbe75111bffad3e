namespace Delvehold.Engine.Core;

/// <summary>The size of the window the world is shown in, in pixels. Headless worlds keep the default.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
