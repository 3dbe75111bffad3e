using System.Numerics;
using Delvehold.Engine.UI;
using Raylib_cs;
using EngineColor = Delvehold.Engine.Mathematics.Color;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Draws the interface's commands in order over the 3D picture. Every rectangle becomes a polygon (square
/// or rounded), cut to its fill, and is drawn as a fan with texture coordinates mapped from the rect to
/// its UV area; texts are laid out here with the same font that measured them.
/// </summary>
internal sealed class UiRenderer
{
    // A quarter circle gets at least this many segments, and more as it grows, so that a point of the arc
    // never lies more than about a third of a pixel inside the true curve: big discs stay round.
    private const int CornerSegments = 6;
    private const int MaxCornerSegments = 48;
    private const int RadialSteps = 48;

    private readonly GpuResources resources;
    private readonly GameFont font;
    private readonly TextLayout layout = new();
    private Vector2[] polygon = new Vector2[64];
    private Vector2[] clipped = new Vector2[64];
    private readonly float[] angles = new float[RadialSteps + 8];
    private int polygonCount;
    private bool scissorOn;
    private Rect scissor;

    public UiRenderer(GpuResources resources, GameFont font)
    {
        this.resources = resources;
        this.font = font;
    }

    public void Draw(UiDrawList list)
    {
        if (list.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            SetClip(command);
            if (command.Kind == UiDrawKind.Text)
            {
                DrawText(command);
            }
            else
            {
                DrawRect(command);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (scissorOn)
        {
            Raylib.EndScissorMode();
            scissorOn = false;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(in UiDrawCommand command)
    {
        if (command.HasClip == scissorOn && (!scissorOn || command.Clip == scissor))
        {
            return;
        }
        if (scissorOn)
        {
            Raylib.EndScissorMode();
        }
        scissorOn = command.HasClip;
        scissor = command.Clip;
        if (scissorOn)
        {
            var c = command.Clip;
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
    }

    private void DrawRect(in UiDrawCommand command)
    {
        var rect = command.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f || command.Color.A <= 0f)
        {
            return;
        }
        if (command.FillMethod != FillMethod.None && command.FillAmount <= 0f)
        {
            return;
        }
        var textureId = command.Texture != null ? resources.GetTexture(command.Texture).Id : Rlgl.GetTextureIdDefault();
        if (command.FillMethod == FillMethod.Radial360 && command.FillAmount < 1f)
        {
            BuildRadial(command);
            Emit(command, textureId, fanFromFirst: true);
            return;
        }
        BuildOutline(rect, command.CornerRadius);
        if (command.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && command.FillAmount < 1f)
        {
            UiFill.LinearPart(command, out var part, out _);
            ClipPolygon(part);
        }
        Emit(command, textureId, fanFromFirst: false);
    }

    /// <summary>The rect's outline, clockwise on screen from the top-left, with arcs at rounded corners.</summary>
    private void BuildOutline(Rect rect, float cornerRadius)
    {
        polygonCount = 0;
        var r = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (r < 0.5f)
        {
            AddPoint(new Vector2(rect.X, rect.Y));
            AddPoint(new Vector2(rect.XMax, rect.Y));
            AddPoint(new Vector2(rect.XMax, rect.YMax));
            AddPoint(new Vector2(rect.X, rect.YMax));
            return;
        }
        AddArc(new Vector2(rect.XMax - r, rect.Y + r), r, 270f);
        AddArc(new Vector2(rect.XMax - r, rect.YMax - r), r, 0f);
        AddArc(new Vector2(rect.X + r, rect.YMax - r), r, 90f);
        AddArc(new Vector2(rect.X + r, rect.Y + r), r, 180f);
    }

    private void AddArc(Vector2 centre, float radius, float fromDegrees)
    {
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 1.4f), CornerSegments, MaxCornerSegments);
        for (var s = 0; s <= segments; s++)
        {
            var a = (fromDegrees + 90f * s / segments) * MathF.PI / 180f;
            AddPoint(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>A pie slice: the centre, then points along the rect's edge from the start angle over the sweep, corners included.</summary>
    private void BuildRadial(in UiDrawCommand command)
    {
        UiFill.RadialSweep(command, out var start, out var sweep);
        var rect = command.Rect;
        var centre = rect.Center;
        var count = 0;
        for (var s = 0; s <= RadialSteps; s++)
        {
            angles[count++] = sweep * s / RadialSteps;
        }
        // The corners, so the slice's edge follows the rect exactly.
        var half = rect.Size * 0.5f;
        var cornerAngle = MathF.Atan2(half.Y, half.X) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle };
        foreach (var corner in corners)
        {
            var offset = Wrap360(corner - start);
            var along = sweep >= 0f ? offset : offset - 360f;
            if (MathF.Abs(along) < MathF.Abs(sweep))
            {
                angles[count++] = along;
            }
        }
        Array.Sort(angles, 0, count);
        polygonCount = 0;
        AddPoint(centre);
        for (var i = 0; i < count; i++)
        {
            var a = (start + angles[i]) * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Scale the direction out to where it leaves the rect.
            var tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
            var ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
            AddPoint(centre + direction * MathF.Min(tx, ty));
        }
    }

    private static float Wrap360(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Cuts the convex polygon to an axis-aligned rect, one side at a time.</summary>
    private void ClipPolygon(Rect keep)
    {
        ClipAgainst(0, keep.X, keep: 1f);
        ClipAgainst(0, keep.XMax, keep: -1f);
        ClipAgainst(1, keep.Y, keep: 1f);
        ClipAgainst(1, keep.YMax, keep: -1f);
    }

    private void ClipAgainst(int axis, float edge, float keep)
    {
        // Cutting a convex polygon by one edge adds at most one point. The two arrays swap every pass,
        // so the test is on the points held, not on the other array's length, or each pass would double.
        if (clipped.Length < polygonCount + 1)
        {
            clipped = new Vector2[polygonCount * 2];
        }
        var output = 0;
        for (var i = 0; i < polygonCount; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygonCount];
            var da = ((axis == 0 ? a.X : a.Y) - edge) * keep;
            var db = ((axis == 0 ? b.X : b.Y) - edge) * keep;
            if (da >= 0f)
            {
                clipped[output++] = a;
            }
            if ((da >= 0f) != (db >= 0f))
            {
                clipped[output++] = Vector2.Lerp(a, b, da / (da - db));
            }
        }
        (polygon, clipped) = (clipped, polygon);
        polygonCount = output;
    }

    /// <summary>Draws the polygon as a triangle fan with colour and UVs; the fan's hub is the first point or the centroid.</summary>
    private void Emit(in UiDrawCommand command, uint textureId, bool fanFromFirst)
    {
        if (polygonCount < 3)
        {
            return;
        }
        var rect = command.Rect;
        var uv = command.Texture != null ? command.Uv : Rect.Unit;
        var c = command.Color;
        // Quads only: raylib's batch keeps a draw's texture reliably for quads, so each fan triangle is a
        // quad with its last corner doubled, as raylib's own textured triangles are.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        var hub = polygon[0];
        var first = 1;
        if (!fanFromFirst)
        {
            hub = Vector2.Zero;
            for (var i = 0; i < polygonCount; i++)
            {
                hub += polygon[i];
            }
            hub /= polygonCount;
            first = 0;
        }
        var closing = fanFromFirst ? polygonCount - 1 : polygonCount;
        for (var i = first; i < closing; i++)
        {
            var a = polygon[i];
            var b = polygon[fanFromFirst ? i + 1 : (i + 1) % polygonCount];
            Rlgl.CheckRenderBatchLimit(4);
            if (command.HasCornerColors)
            {
                // A gradient: each vertex takes the blend of the four corner colours at its place.
                ShadedVertex(hub, rect, uv, command.Corners);
                ShadedVertex(a, rect, uv, command.Corners);
                ShadedVertex(b, rect, uv, command.Corners);
                ShadedVertex(b, rect, uv, command.Corners);
                continue;
            }
            Vertex(hub, rect, uv);
            Vertex(a, rect, uv);
            Vertex(b, rect, uv);
            Vertex(b, rect, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void ShadedVertex(Vector2 p, Rect rect, Rect uv, CornerColors corners)
    {
        var c = corners.At(Math.Clamp((p.X - rect.X) / rect.Width, 0f, 1f), Math.Clamp((p.Y - rect.Y) / rect.Height, 0f, 1f));
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Vertex(p, rect, uv);
    }

    /// <summary>A screen point and its texture coordinate: the rect's top edge shows the top of the UV area (textures are stored bottom row first).</summary>
    private static void Vertex(Vector2 p, Rect rect, Rect uv)
    {
        var fx = (p.X - rect.X) / rect.Width;
        var fy = (p.Y - rect.Y) / rect.Height;
        Rlgl.TexCoord2f(uv.X + fx * uv.Width, uv.YMax - fy * uv.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand command)
    {
        var text = command.Text;
        if (string.IsNullOrEmpty(text) || command.FontSize <= 0f || command.Color.A <= 0f)
        {
            return;
        }
        var size = command.FontSize;
        var rect = command.Rect;
        layout.Break(font, text, size, rect.Width, command.Wrap);
        var lineHeight = size * GameFont.LineSpacing;
        var blockHeight = layout.Count * lineHeight;
        var top = command.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.YMax - blockHeight,
            _ => rect.Y + (rect.Height - blockHeight) * 0.5f,
        };
        // The glyphs fill the font size; centre them in the taller line box.
        top += (lineHeight - size) * 0.5f;
        if (command.Effect != TextEffect.None && command.EffectColor.A > 0f)
        {
            var offset = MathF.Max(1f, MathF.Round(size / 24f));
            if (command.Effect == TextEffect.Shadow)
            {
                EmitText(command, text, top, new Vector2(offset, offset), command.EffectColor);
            }
            else if (offset == 1f)
            {
                // One pixel out, the four diagonal copies ring every stroke as the eight all round would:
                // each reaches beside a stroke and above or below it at once, and no stroke is thinner than
                // the pixel and a half a diagonal step moves it across.
                for (var corner = 0; corner < 4; corner++)
                {
                    var diagonal = new Vector2((corner & 1) == 0 ? -1f : 1f, corner < 2 ? -1f : 1f);
                    EmitText(command, text, top, diagonal, command.EffectColor);
                }
            }
            else
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (dx != 0 || dy != 0)
                        {
                            EmitText(command, text, top, new Vector2(dx, dy) * offset, command.EffectColor);
                        }
                    }
                }
            }
        }
        // Glyphs are drawn in one colour each run: a gradient on a label shows as its middle colour.
        var colour = command.HasCornerColors ? command.Corners.At(0.5f, 0.5f) : command.Color;
        EmitText(command, text, top, Vector2.Zero, colour);
    }

    private void EmitText(in UiDrawCommand command, string text, float top, Vector2 offset, EngineColor color)
    {
        var size = command.FontSize;
        var rect = command.Rect;
        var lineHeight = size * GameFont.LineSpacing;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        var lines = layout.Lines;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var x = command.HorizontalAlignment switch
            {
                HorizontalAlignment.Left => rect.X,
                HorizontalAlignment.Right => rect.XMax - line.Width,
                _ => rect.X + (rect.Width - line.Width) * 0.5f,
            };
            // Whole pixels keep small glyphs sharp.
            var origin = new Vector2(MathF.Round(x + offset.X), MathF.Round(top + i * lineHeight + offset.Y));
            font.EmitLine(text.AsSpan(line.Start, line.Length), origin, size);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void AddPoint(Vector2 p)
    {
        if (polygonCount == polygon.Length)
        {
            Array.Resize(ref polygon, polygon.Length * 2);
        }
        polygon[polygonCount++] = p;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
