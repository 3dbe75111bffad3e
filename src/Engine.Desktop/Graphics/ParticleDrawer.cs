/*
 * Renders a world's particle systems and trails through raylib, once per Draw call. Draw flushes
 * what is pending, sets one GL state for everything, goes through the systems and then the trails,
 * and flushes again before restoring the state. Billboards and ribbons are queued as quads in
 * rlgl's batch, while mesh particles go out through DrawMesh. Color and Corner feed the quads and
 * rely on the Begin and End of their callers.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Rendering.Particles;
using Raylib_cs;
using EngineColor = Delvehold.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Draws particle systems as camera-facing quads (or small meshes) and trails as camera-facing ribbons, unlit,
/// blended over the scene after the opaque and transparent renderers, testing depth but not writing it.
/// </summary>
internal sealed unsafe class ParticleDrawer : IDisposable
{
    /// <summary>
    /// Caps the quads put between one Begin and End: 1,200 particles go out as runs of 512, 512 and
    /// 176.
    /// </summary>
    private const int QuadsPerChunk = 512;

    private readonly GpuResources resources;
    private readonly Texture2D softDot;
    /// <summary>
    /// Shared by all mesh particles; its albedo colour is overwritten before each one is drawn.
    /// </summary>
    private readonly RlMaterial meshMaterial;

    /// <summary>
    /// Loads a texture and a material, so the raylib window and its GL context must already exist.
    /// </summary>
    public ParticleDrawer(GpuResources resources)
    {
        this.resources = resources;
        // Particles without a texture of their own are soft round dots, not hard squares.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, RlColor.Blank);
        softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(softDot, Raylib_cs.TextureFilter.Bilinear);
        meshMaterial = Raylib.LoadMaterialDefault();
    }

    /// <summary>Particles and trail segments drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Draws every enabled system and trail; call with the camera's matrices in place.</summary>
    public void Draw(EngineWorld world, Camera camera)
    {
        // Reset ahead of the early returns, so a frame with nothing to draw reports zero and not
        // the previous count.
        DrawnCount = 0;
        if (!world.TryGetSystem<ParticleSimulation>(out var simulation))
        {
            return;
        }
        var systems = simulation.Systems;
        var trails = simulation.Trails;
        if (systems.Count == 0 && trails.Count == 0)
        {
            return;
        }
        // Anything queued earlier must be drawn under the state it was queued for, not with depth
        // writes off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var view = camera.Transform;
        var right = view.Right;
        var up = view.Up;
        var eye = view.Position;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            // Layer 3 tests bit 8 of the mask. The shift uses only the low five bits of the layer,
            // so 32 would test the same bit as 0.
            if (system.ParticleCount == 0 || (camera.CullingMask & (1 << system.GameObject.Layer)) == 0)
            {
                continue;
            }
            // A system in mesh mode that has no mesh falls through to billboards.
            if (system.RenderMode == ParticleRenderMode.Mesh && system.Mesh != null)
            {
                DrawMeshes(system);
            }
            else
            {
                DrawBillboards(system, right, up);
            }
        }
        var now = world.Time.Time;
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if ((camera.CullingMask & (1 << trail.GameObject.Layer)) != 0)
            {
                DrawTrail(trail, eye, now);
            }
        }
        // The batch is drawn with the GL state of the moment it is flushed, so flush before putting the state back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        // The last system or trail may have left additive blending on, which would brighten
        // whatever is drawn next.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(softDot);
        // The default material refers to raylib's shared shader and texture, so only its own Maps
        // array is freed.
        Raylib.MemFree(meshMaterial.Maps);
    }

    private void DrawBillboards(ParticleSystem system, Vector3 right, Vector3 up)
    {
        Rlgl.SetBlendMode(ToRl(system.BlendMode));
        var material = system.Material;
        var tint = material?.Color ?? EngineColor.White;
        var texture = material?.MainTexture != null ? resources.GetTexture(material.MainTexture).Id : softDot.Id;
        var particles = system.Particles;
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = system.Transform.LocalToWorldMatrix;
        var start = 0;
        while (start < particles.Length)
        {
            var end = Math.Min(start + QuadsPerChunk, particles.Length);
            // The limit is counted in vertices, four per quad. The check can flush the batch, so
            // it comes before the texture is set and Begin is called.
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                // Only the centre goes through the system's matrix; size and rotation do not, so
                // scaling a local-space system spreads its particles without enlarging them.
                var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var half = p.Size * 0.5f;
                var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
                // Turns the camera's axes within the view plane. At 90 degrees sin is 1 and cos 0,
                // so across becomes up and along becomes minus right, each half the particle's
                // size long.
                var across = (right * cos + up * sin) * half;
                var along = (up * cos - right * sin) * half;
                Color(p.Color * tint);
                Corner(center - across - along, 0f, 1f);
                Corner(center + across - along, 1f, 1f);
                Corner(center + across + along, 1f, 0f);
                Corner(center - across + along, 0f, 0f);
            }
            Rlgl.End();
            DrawnCount += end - start;
            start = end;
        }
        Rlgl.SetTexture(0);
    }

    private void DrawMeshes(ParticleSystem system)
    {
        Rlgl.SetBlendMode(ToRl(system.BlendMode));
        // A mesh too big for 16-bit indices has several parts, and each particle has to draw them
        // all.
        var parts = resources.GetMesh(system.Mesh!).Parts;
        var tint = system.Material?.Color ?? EngineColor.White;
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = system.Transform.LocalToWorldMatrix;
        var particles = system.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // Row-vector order: scale, turn about Y, then move. Moving last keeps the rotation
            // from swinging the particle around the world origin.
            var model = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateRotationY(p.Rotation * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(center);
            meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(p.Color * tint);
            // raylib's matrices are the transposes of System.Numerics ones.
            var transform = Matrix4x4.Transpose(model);
            for (var part = 0; part < parts.Length; part++)
            {
                Raylib.DrawMesh(parts[part], meshMaterial, transform);
            }
        }
        DrawnCount += particles.Length;
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye, double now)
    {
        var count = trail.PointCount;
        var head = trail.Transform.Position;
        // While emitting, the live position becomes an extra vertex, so the ribbon reaches the
        // object between recorded points. It is skipped within 1e-4 units of the newest point,
        // where the segment would have almost no length.
        var withHead = trail.Emitting && count > 0 && Vector3.DistanceSquared(head, trail.GetPoint(count - 1).Position) > 1e-8f;
        var vertices = count + (withHead ? 1 : 0);
        // One vertex makes no segment, and Vertex divides by the lifetime.
        if (vertices < 2 || trail.Lifetime <= 0f)
        {
            return;
        }
        Rlgl.SetBlendMode(ToRl(trail.BlendMode));
        var material = trail.Material;
        var tint = material?.Color ?? EngineColor.White;
        var texture = material?.MainTexture != null ? resources.GetTexture(material.MainTexture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit((vertices - 1) * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        // Walk from the head (newest) back to the tail, so widths and colours run from start to end.
        Vertex(trail, vertices - 1, count, head, now, out var previous, out var previousFraction);
        var previousSide = Vector3.Zero;
        for (var v = vertices - 2; v >= 0; v--)
        {
            Vertex(trail, v, count, head, now, out var position, out var fraction);
            var side = Side(previous, position, eye);
            // Zero means no direction is known yet, at the head or after a degenerate segment, so
            // the segment uses its own. Otherwise it starts with the previous segment's side, and
            // neighbouring quads share an edge at bends.
            if (previousSide == Vector3.Zero)
            {
                previousSide = side;
            }
            var a = previousSide * (trail.WidthAt(previousFraction) * 0.5f);
            var b = side * (trail.WidthAt(fraction) * 0.5f);
            var colorA = trail.ColorAt(previousFraction) * tint;
            var colorB = trail.ColorAt(fraction) * tint;
            Color(colorA);
            Corner(previous - a, 0f, previousFraction);
            Corner(previous + a, 1f, previousFraction);
            Color(colorB);
            Corner(position + b, 1f, fraction);
            Corner(position - b, 0f, fraction);
            previous = position;
            previousFraction = fraction;
            previousSide = side;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawnCount += vertices - 1;
    }

    /// <summary>The ribbon's v-th vertex from the oldest point, the head being past the last recorded point.</summary>
    private static void Vertex(TrailRenderer trail, int v, int count, Vector3 head, double now, out Vector3 position, out float fraction)
    {
        if (v >= count)
        {
            position = head;
            fraction = 0f;
            return;
        }
        var point = trail.GetPoint(v);
        position = point.Position;
        // A point recorded 0.5 seconds ago with a lifetime of 2 gives 0.25. Subtracting as doubles
        // before narrowing keeps small ages exact when the clock is large.
        fraction = MathUtil.Clamp01((float)((now - point.Time) / trail.Lifetime));
    }

    /// <summary>The ribbon's sideways direction at a segment: across the segment and across the line of sight.</summary>
    private static Vector3 Side(Vector3 from, Vector3 to, Vector3 eye)
    {
        var along = to - from;
        var side = Vector3.Cross(along, eye - to);
        var length = side.Length();
        // The cross product vanishes when the segment has no length or points straight at the eye;
        // returning zero avoids dividing by it.
        return length < 1e-6f ? Vector3.Zero : side / length;
    }

    private static void Color(EngineColor c)
    {
        var rl = SceneRenderer.ToRl(c);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
    }

    private static void Corner(Vector3 position, float u, float v)
    {
        // Vertex3f stores the current texture coordinate and colour with the vertex, so both must
        // be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    private static BlendMode ToRl(ParticleBlendMode mode) => mode == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha;
}
