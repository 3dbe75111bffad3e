namespace Delvehold.Engine.UI;

/// <summary>Geometry of partial fills, for backends and for anyone checking what a bar shows.</summary>
public static class UiFill
{
    /// <summary>
    /// For a horizontal or vertical fill, the part of the rect that shows and the matching part of the UV
    /// rect. Any other fill method gives the whole rect and UV back.
    /// </summary>
    public static void LinearPart(in UiDrawCommand command, out Rect rect, out Rect uv)
    {
        rect = command.Rect;
        uv = command.Uv;
        var a = command.FillAmount;
        if (command.FillMethod == FillMethod.Horizontal)
        {
            var fromRight = command.FillOrigin is FillOrigin.Right or FillOrigin.Top;
            var w = rect.Width * a;
            var uw = uv.Width * a;
            rect = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            uv = new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height);
        }
        else if (command.FillMethod == FillMethod.Vertical)
        {
            var fromTop = command.FillOrigin is FillOrigin.Top or FillOrigin.Right;
            var h = rect.Height * a;
            var uh = uv.Height * a;
            // Screen y grows downward while texture v grows upward.
            rect = new Rect(rect.X, fromTop ? rect.Y : rect.YMax - h, rect.Width, h);
            uv = new Rect(uv.X, fromTop ? uv.YMax - uh : uv.Y, uv.Width, uh);
        }
    }

    /// <summary>
    /// For a radial fill, the sweep in degrees on screen: starting angle (0 = right, 90 = down, as screen
    /// y grows downward) and the signed sweep (positive = clockwise on screen).
    /// </summary>
    public static void RadialSweep(in UiDrawCommand command, out float startDegrees, out float sweepDegrees)
    {
        startDegrees = command.FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var sweep = 360f * command.FillAmount;
        sweepDegrees = command.FillClockwise ? sweep : -sweep;
    }
}
