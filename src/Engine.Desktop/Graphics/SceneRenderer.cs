using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;
using Raylib_cs;
using EngineColor = Delvehold.Engine.Mathematics.Color;
using EngineMaterial = Delvehold.Engine.Rendering.Material;
using EngineMesh = Delvehold.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Draws the 3D part of a frame from the main camera: opaque renderers first, grouped by shader program
/// and nearest first, then transparent ones from the farthest to the nearest.
/// </summary>
/// <remarks>
/// The world is left-handed and GL right-handed. The mirror is taken care of in exactly one place: the
/// camera's projection maps left-handed camera space straight to clip space, so the picture comes out the
/// right way round, and because a mirror reverses winding the pass culls GL's front faces (counter-
/// clockwise on screen) instead of its back faces.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources resources;
    private readonly SurfaceShader?[] shaders = new SurfaceShader?[(int)SurfaceFeatures.Count];
    private RlMaterial material;
    private readonly Texture2D white;
    private readonly ParticleDrawer particles;
    private readonly List<MeshBatch> batches = new();
    private readonly RevealMaskTiles revealTiles = new();
    private MeshBatch? openBatch;
    private SurfaceFeatures openBatchFeatures;
    private int batchesUsed;
    private QueuedDraw[] opaque = new QueuedDraw[256];
    private QueuedDraw[] transparent = new QueuedDraw[64];
    private QueuedDraw[] silhouetted = new QueuedDraw[64];
    private int silhouettedCount;
    private int opaqueCount;
    private int transparentCount;
    private FrameLight light;
    private long frameStamp;
    private bool fogReady;
    private Vector3 eye;
    private Vector3 forward;
    private float pixelsAtUnitDepth;
    // The opaque pass as Build laid it out, and how many renderers it draws in batches.
    private PassOp[] ops = new PassOp[128];
    private int opCount;
    private int builtCount;
    // Whether Prepare built the next frame ahead, and from what.
    private bool prepared;
    private Camera? preparedCamera;
    private long preparedFrame;
    private int preparedChanges;
    private Matrix4x4 preparedView;
    private Matrix4x4 preparedProjection;
    // The next combination of surface features whose program is compiled ahead of its first use.
    private int nextWarmed;
    // A texture and a quad the tiled programs are drawn with once, out of sight, before any scene needs them.
    private Texture2D primingTiles;
    private Raylib_cs.Mesh primingQuad;

    public SceneRenderer(GpuResources resources)
    {
        this.resources = resources;
        // The common programs are compiled now, so the first frame of a dungeon does not stall on them.
        Shader(SurfaceFeatures.Lit);
        Shader(SurfaceFeatures.None);
        material = Raylib.LoadMaterialDefault();
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        particles = new ParticleDrawer(resources);
    }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Triangles sent in batches in the last frame.</summary>
    internal int BatchedTriangles { get; private set; }

    /// <summary>Whether batches leave out the triangles that face away from the eye (the picture is the same either way).</summary>
    internal bool BatchesCullTurnedAway { get; set; } = true;

    /// <summary>Whether meshes drawn small are drawn from their coarser versions (the picture differs by less than a pixel's width).</summary>
    internal bool CoarserWhenSmall { get; set; } = true;

    /// <summary>How far, in pixels, a coarser mesh's outline may stray from the true shape before the finer one is drawn.</summary>
    internal const float CoarserTolerancePixels = 1f;

    // The eye batches cull turned-away triangles from, or none when they keep them all.
    private Vector3? CullFrom => BatchesCullTurnedAway ? eye : null;

    /// <summary>
    /// Finds and sorts what the main camera sees and lays out the opaque pass (the batches' vertices placed,
    /// the order of batches and single draws written down) ahead of <see cref="Draw"/>. The host calls it
    /// right after the world steps, on the step's thread, so the frame's thread finds that work done. It
    /// reads the world and touches no GL; <see cref="Draw"/> does it over itself when the world stepped
    /// again, a renderer came or went, or the camera moved or changed its view since.
    /// </summary>
    public void Prepare(EngineWorld world)
    {
        prepared = false;
        preparedCamera = null;
        var settings = world.GetSystem<RenderSettings>();
        var camera = settings.MainCamera;
        if (camera == null)
        {
            return;
        }
        Build(settings, camera);
        prepared = true;
        preparedCamera = camera;
        preparedFrame = world.Time.FrameCount;
        preparedChanges = settings.RendererChanges;
        preparedView = camera.ViewMatrix;
        preparedProjection = camera.ProjectionMatrix;
    }

    /// <summary>Clears to the background and draws every visible renderer. Returns false when there is no camera.</summary>
    public bool Draw(EngineWorld world)
    {
        WarmNextShader();
        var settings = world.GetSystem<RenderSettings>();
        var camera = settings.MainCamera;
        var background = camera?.BackgroundColor ?? settings.BackgroundColor;
        FrameClear.Clear(ToRl(background));
        DrawnCount = 0;
        if (camera == null)
        {
            prepared = false;
            return false;
        }
        frameStamp++;
        BatchedTriangles = 0;
        BeginCamera(camera);
        light = FrameLightOf(settings, camera);
        var current = prepared && camera == preparedCamera && world.Time.FrameCount == preparedFrame
            && settings.RendererChanges == preparedChanges && camera.ViewMatrix == preparedView && camera.ProjectionMatrix == preparedProjection;
        prepared = false;
        if (!current)
        {
            Build(settings, camera);
        }
        DrawnCount = builtCount;
        if (opCount > 0)
        {
            Rlgl.DisableColorBlend();
            ReplayOpaque();
        }
        if (transparentCount > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawTransparent();
            Rlgl.EnableDepthMask();
        }
        particles.Draw(world, camera);
        Rlgl.EnableColorBlend();
        EndCamera();
        return true;
    }

    public void Dispose()
    {
        particles.Dispose();
        if (primingQuad.VaoId != 0)
        {
            Raylib.UnloadMesh(primingQuad);
            Raylib.UnloadTexture(primingTiles);
        }
        foreach (var batch in batches)
        {
            batch.Dispose();
        }
        foreach (var shader in shaders)
        {
            shader?.Dispose();
        }
        // The default material's map array belongs to raylib; its shader is raylib's default one.
        Raylib.MemFree(material.Maps);
    }

    /// <summary>Everything of the frame's 3D part that needs no GL: what the camera sees, and the opaque pass laid out.</summary>
    private void Build(RenderSettings settings, Camera camera)
    {
        eye = camera.Transform.Position;
        forward = camera.Transform.Forward;
        // A unit at depth d spans this many pixels over d: half the screen's height over the tangent of half the view.
        pixelsAtUnitDepth = camera.World.Screen.Height * 0.5f * camera.ProjectionMatrix.M22;
        batchesUsed = 0;
        opCount = 0;
        builtCount = 0;
        Collect(settings, camera);
        PrepareFog();
        BuildOpaque(opaque, opaqueCount);
        if (silhouettedCount > 0)
        {
            BuildSilhouettes();
        }
    }

    /// <summary>
    /// Sorts the renderers the camera may see into the opaque queue, nearest first, and the transparent
    /// one, farthest first.
    /// </summary>
    private void Collect(RenderSettings settings, Camera camera)
    {
        opaqueCount = 0;
        transparentCount = 0;
        silhouettedCount = 0;
        var seenFrom = camera.Transform.Position;
        var view = camera.ViewMatrix;
        var renderers = settings.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var source = renderer.Material;
            if (renderer.Mesh == null || source == null || (camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0)
            {
                continue;
            }
            var bounds = renderer.WorldBounds;
            if (!camera.MayBeVisible(bounds, view))
            {
                continue;
            }
            var distance = Vector3.DistanceSquared(bounds.Center, seenFrom);
            if (source.Transparent)
            {
                Add(ref transparent, ref transparentCount, new QueuedDraw(renderer, distance, source.RenderQueue));
            }
            else if (renderer.Silhouette.A > 0f)
            {
                // Drawn after the silhouettes' overlay only: drawn before it as well, it would be painted twice.
                Add(ref silhouetted, ref silhouettedCount, new QueuedDraw(renderer, distance, (int)FeaturesOf(source)));
            }
            else
            {
                Add(ref opaque, ref opaqueCount, new QueuedDraw(renderer, distance, (int)FeaturesOf(source)));
            }
        }
        opaque.AsSpan(0, opaqueCount).Sort(QueuedDraw.NearestFirst);
        transparent.AsSpan(0, transparentCount).Sort(QueuedDraw.FarthestFirst);
    }

    /// <summary>
    /// Lays out the opaque queue's draws: plain surfaces are gathered into batches, one run of batches per
    /// program, and the rest are drawn one by one.
    /// </summary>
    private void BuildOpaque(QueuedDraw[] queue, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var renderer = queue[i].Renderer;
            queue[i] = default;
            if (fogReady && revealTiles.Hides(renderer.WorldBounds, eye))
            {
                continue;
            }
            var source = renderer.Material!;
            var features = FeaturesOf(source);
            if (openBatch != null && features != openBatchFeatures)
            {
                FlushBatch();
            }
            var mesh = DetailFor(renderer);
            if (!Batchable(source, features, mesh))
            {
                AddOp(new PassOp(PassOpKind.Single, null, default, renderer));
                continue;
            }
            if (openBatch != null && !openBatch.HasRoomFor(mesh))
            {
                FlushBatch();
            }
            if (openBatch == null)
            {
                openBatch = NextBatch();
                openBatchFeatures = features;
            }
            // Two-sided surfaces show their backs, so only one-sided ones lose the triangles turned away.
            openBatch.Add(mesh, renderer.Transform.LocalToWorldMatrix, source.Color, (features & SurfaceFeatures.DoubleSided) != 0 ? null : CullFrom);
            builtCount++;
        }
        FlushBatch();
    }

    /// <summary>Draws the opaque pass as <see cref="Build"/> laid it out.</summary>
    private void ReplayOpaque()
    {
        for (var i = 0; i < opCount; i++)
        {
            var op = ops[i];
            ops[i] = default;
            switch (op.Kind)
            {
                case PassOpKind.Batch:
                    DrawBatch(op.Batch!, op.Features);
                    break;
                case PassOpKind.Overlay:
                    DrawSilhouetteBatch(op.Batch!);
                    break;
                default:
                    DrawRenderer(op.Renderer!);
                    break;
            }
        }
        opCount = 0;
    }

    private void AddOp(in PassOp op)
    {
        if (opCount == ops.Length)
        {
            Array.Resize(ref ops, ops.Length * 2);
        }
        ops[opCount++] = op;
    }

    /// <summary>
    /// Lays out the renderers that have a silhouette colour, after the rest of the opaque picture, so that
    /// their hidden parts show: their whole shapes are laid over the picture in that colour with the depth
    /// test off, then the renderers are drawn as they are, with the depth test on, which paints their
    /// visible parts over it and leaves the colour only where something else stands in front. No stencil
    /// or depth-function change is needed, which raylib's GL layer does not offer.
    /// </summary>
    private void BuildSilhouettes()
    {
        var batch = NextBatch();
        for (var i = 0; i < silhouettedCount; i++)
        {
            var renderer = silhouetted[i].Renderer;
            // The same detail as they are drawn in, or the colour would show along their visible edges.
            var mesh = DetailFor(renderer);
            if (!MeshBatch.Fits(mesh))
            {
                continue;
            }
            if (!batch.HasRoomFor(mesh))
            {
                AddOp(new PassOp(PassOpKind.Overlay, batch, default, null));
                batch = NextBatch();
            }
            // The pass culls back faces whatever the surface, so the overlay leaves them out as well.
            batch.Add(mesh, renderer.Transform.LocalToWorldMatrix, renderer.Silhouette, CullFrom);
        }
        AddOp(new PassOp(PassOpKind.Overlay, batch, default, null));
        silhouetted.AsSpan(0, silhouettedCount).Sort(QueuedDraw.NearestFirst);
        BuildOpaque(silhouetted, silhouettedCount);
        silhouettedCount = 0;
    }

    private void DrawSilhouetteBatch(MeshBatch batch)
    {
        if (batch.IsEmpty)
        {
            return;
        }
        var plain = Shader(SurfaceFeatures.None);
        plain.SetFrameUniforms(frameStamp, light);
        plain.SetSurface(Vector3.Zero, new Vector4(1f, 1f, 0f, 0f));
        material.Shader = plain.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        BatchedTriangles += batch.TriangleCount;
        batch.Draw(material);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Reads the fog (the first reveal-mask surface in the transparent queue) before the opaque pass,
    /// so what lies wholly under its opaque part is not drawn only to be covered.
    /// </summary>
    private void PrepareFog()
    {
        fogReady = false;
        for (var i = 0; i < transparentCount; i++)
        {
            var renderer = transparent[i].Renderer;
            if (renderer.Material!.RevealMask)
            {
                fogReady = revealTiles.Prepare(renderer, resources);
                return;
            }
        }
    }

    /// <summary>A batch is drawn from its buffers when the frame is rasterised, so each use in a frame gets fresh ones.</summary>
    private MeshBatch NextBatch()
    {
        if (batchesUsed == batches.Count)
        {
            batches.Add(new MeshBatch());
        }
        return batches[batchesUsed++];
    }

    /// <summary>Draws a reveal-mask surface tile by tile; false when it has to be drawn whole.</summary>
    private bool DrawRevealTiles(MeshRenderer renderer)
    {
        if (!revealTiles.Prepare(renderer, resources))
        {
            return false;
        }
        var opaqueTiles = NextBatch();
        var uniform = NextBatch();
        var mixed = NextBatch();
        revealTiles.Fill(opaqueTiles, uniform, mixed);
        var source = renderer.Material!;
        var e = source.Emission;
        var emission = new Vector3(e.R, e.G, e.B);
        var plain = Shader(SurfaceFeatures.None);
        plain.SetFrameUniforms(frameStamp, light);
        plain.SetSurface(emission, new Vector4(1f, 1f, 0f, 0f));
        material.Shader = plain.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(source.Color);
        // Blending a fully opaque colour gives the colour itself; without it the rasteriser need not read
        // what lies beneath.
        if (!opaqueTiles.IsEmpty)
        {
            Rlgl.DisableColorBlend();
            opaqueTiles.Draw(material);
            Rlgl.EnableColorBlend();
        }
        uniform.Draw(material);
        // Uploaded even when no tile samples it, so the texture stays current and in use.
        var texture = resources.GetRevealTexture(source.MainTexture!);
        if (!mixed.IsEmpty)
        {
            var masked = Shader(SurfaceFeatures.Textured | SurfaceFeatures.RevealMask);
            masked.SetFrameUniforms(frameStamp, light);
            masked.SetSurface(emission, new Vector4(1f, 1f, 0f, 0f));
            material.Shader = masked.Shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            mixed.Draw(material);
        }
        DrawnCount++;
        return true;
    }

    /// <summary>
    /// The coarsest version of the renderer's mesh whose facets stray less than
    /// <see cref="CoarserTolerancePixels"/> on screen from the true shape, at the renderer's depth and size.
    /// </summary>
    private EngineMesh DetailFor(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        if (mesh.Coarser == null || !CoarserWhenSmall)
        {
            return mesh;
        }
        var depth = Vector3.Dot(renderer.WorldBounds.Center - eye, forward);
        if (depth <= 0f)
        {
            return mesh;
        }
        // The longest of the transform's axes: a squashed sphere strays most along its widest side.
        var m = renderer.Transform.LocalToWorldMatrix;
        var scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        var pixelsPerUnit = scale * pixelsAtUnitDepth / depth;
        while (mesh.Coarser != null && mesh.CoarserDeviation * pixelsPerUnit < CoarserTolerancePixels)
        {
            mesh = mesh.Coarser;
        }
        return mesh;
    }

    private static bool Batchable(EngineMaterial source, SurfaceFeatures features, EngineMesh mesh) =>
        (features & (SurfaceFeatures.Textured | SurfaceFeatures.RevealMask)) == 0
        && source.Emission.R == 0f && source.Emission.G == 0f && source.Emission.B == 0f
        && MeshBatch.Fits(mesh);

    /// <summary>Closes the open batch: it is drawn in its turn when the pass is replayed.</summary>
    private void FlushBatch()
    {
        if (openBatch == null)
        {
            return;
        }
        AddOp(new PassOp(PassOpKind.Batch, openBatch, openBatchFeatures, null));
        openBatch = null;
    }

    private void DrawBatch(MeshBatch batch, SurfaceFeatures features)
    {
        var shader = Shader(features);
        shader.SetFrameUniforms(frameStamp, light);
        shader.SetSurface(Vector3.Zero, new Vector4(1f, 1f, 0f, 0f));
        material.Shader = shader.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        var doubleSided = (features & SurfaceFeatures.DoubleSided) != 0;
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        BatchedTriangles += batch.TriangleCount;
        batch.Draw(material);
        if (doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawTransparent()
    {
        for (var i = 0; i < transparentCount; i++)
        {
            var renderer = transparent[i].Renderer;
            transparent[i] = default;
            if (renderer.Material!.RevealMask && DrawRevealTiles(renderer))
            {
                continue;
            }
            DrawRenderer(renderer);
        }
    }

    private void BeginCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // raylib's matrices are the transposes of System.Numerics ones (column vectors against row vectors).
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    private static void EndCamera()
    {
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        // Pops the projection pushed above and brings back the 2D screen matrices.
        Raylib.EndMode3D();
    }

    private static FrameLight FrameLightOf(RenderSettings settings, Camera camera)
    {
        var sun = settings.Sun;
        var direction = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var color = sun != null ? sun.Color.ToVector4() * sun.Intensity : Vector4.Zero;
        var ambient = settings.AmbientColor;
        return new FrameLight(direction, new Vector3(color.X, color.Y, color.Z), new Vector3(ambient.R, ambient.G, ambient.B), camera.Transform.Position);
    }

    private static SurfaceFeatures FeaturesOf(EngineMaterial source)
    {
        var features = SurfaceFeatures.None;
        if (source.Lit)
        {
            features |= SurfaceFeatures.Lit;
        }
        // Kept for unlit surfaces too, so they sort apart: they draw without culling.
        if (source.DoubleSided)
        {
            features |= SurfaceFeatures.DoubleSided;
        }
        if (source.MainTexture != null)
        {
            features |= SurfaceFeatures.Textured;
            if (source.GroutWidth > 0f && !source.RevealMask)
            {
                features |= SurfaceFeatures.Grout;
            }
        }
        if (source.RevealMask)
        {
            features |= SurfaceFeatures.RevealMask;
        }
        return features;
    }

    /// <summary>
    /// Compiles one more program a frame until all are made, so no scene's first frame waits for the driver
    /// to compile the programs its surfaces need (tens of milliseconds each on a software renderer).
    /// </summary>
    private void WarmNextShader()
    {
        while (nextWarmed < (int)SurfaceFeatures.Count)
        {
            var features = (SurfaceFeatures)nextWarmed++;
            if ((features & SurfaceFeatures.Lit) == 0 && (features & SurfaceFeatures.DoubleSided) != 0)
            {
                continue;
            }
            // Grout lays a texture as tiles; without one, or over a reveal mask, no surface asks for it.
            if ((features & SurfaceFeatures.Grout) != 0
                && ((features & SurfaceFeatures.Textured) == 0 || (features & SurfaceFeatures.RevealMask) != 0))
            {
                continue;
            }
            if (shaders[(int)features] == null)
            {
                var shader = Shader(features);
                if ((features & SurfaceFeatures.Grout) != 0)
                {
                    PrimeOpaque(shader);
                }
                return;
            }
        }
    }

    /// <summary>
    /// The software rasteriser builds a program's pixel code for each state it is first drawn in, which
    /// costs milliseconds in that frame. The tiled floor's programs are drawn by no scene before a
    /// dungeon's first frame, so they are drawn here once, in the opaque pass's state and with a texture
    /// like a floor's (a power of two a side, sampled nearest, clamped), off every screen.
    /// </summary>
    private void PrimeOpaque(SurfaceShader shader)
    {
        if (primingQuad.VaoId == 0)
        {
            var image = Raylib.GenImageColor(2, 2, RlColor.White);
            primingTiles = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(primingTiles, Raylib_cs.TextureFilter.Point);
            Raylib.SetTextureWrap(primingTiles, TextureWrap.Clamp);
            primingQuad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        }
        material.Shader = shader.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = primingTiles;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        // Far beyond the depth range of the frame's plain screen projection, so not a pixel is touched.
        Raylib.DrawMesh(primingQuad, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, 1e6f)));
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private SurfaceShader Shader(SurfaceFeatures features)
    {
        // Unlit surfaces look the same from both sides, so one program serves both.
        if ((features & SurfaceFeatures.Lit) == 0)
        {
            features &= ~SurfaceFeatures.DoubleSided;
        }
        return shaders[(int)features] ??= new SurfaceShader(features);
    }

    private void DrawRenderer(MeshRenderer renderer)
    {
        var source = renderer.Material!;
        var gpu = resources.GetMesh(DetailFor(renderer));
        var features = FeaturesOf(source);
        var shader = Shader(features);
        shader.SetFrameUniforms(frameStamp, light);
        if ((features & SurfaceFeatures.Grout) != 0)
        {
            var g = source.GroutColor;
            shader.SetGrout(new Vector4(g.R, g.G, g.B, g.A), source.GroutWidth * 0.5f);
        }
        material.Shader = shader.Shader;
        // A reveal mask is shown softened, drawn whole as by tiles.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = source.MainTexture == null ? white
            : source.RevealMask ? resources.GetRevealTexture(source.MainTexture) : resources.GetTexture(source.MainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(source.Color);
        var e = source.Emission;
        shader.SetSurface(new Vector3(e.R, e.G, e.B), new Vector4(source.TextureScale.X, source.TextureScale.Y, source.TextureOffset.X, source.TextureOffset.Y));
        if (source.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        var transform = Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
        var parts = gpu.Parts;
        for (var p = 0; p < parts.Length; p++)
        {
            Raylib.DrawMesh(parts[p], material, transform);
        }
        if (source.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        DrawnCount++;
    }

    private static void Add(ref QueuedDraw[] queue, ref int count, in QueuedDraw draw)
    {
        if (count == queue.Length)
        {
            Array.Resize(ref queue, queue.Length * 2);
        }
        queue[count++] = draw;
    }

    internal static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
