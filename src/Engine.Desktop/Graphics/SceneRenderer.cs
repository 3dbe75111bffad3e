using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;
using Raylib_cs;
using EngineColor = Delvehold.Engine.Mathematics.Color;
using EngineMaterial = Delvehold.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Draws the 3D part of a frame from the main camera: opaque renderers first, then transparent ones from
/// the farthest to the nearest.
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
    private readonly Shader shader;
    private readonly RlMaterial material;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientColorLoc;
    private readonly int emissionLoc;
    private readonly int litLoc;
    private readonly int revealMaskLoc;
    private readonly int viewPositionLoc;
    private readonly int uvTransformLoc;
    private readonly Texture2D white;
    private readonly ParticleDrawer particles;
    private TransparentDraw[] transparent = new TransparentDraw[64];
    private int transparentCount;

    public SceneRenderer(GpuResources resources)
    {
        this.resources = resources;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("the lit shader did not compile; the GL driver needs OpenGL 3.3 (see the log above)");
        }
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        revealMaskLoc = Raylib.GetShaderLocation(shader, "revealMask");
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        uvTransformLoc = Raylib.GetShaderLocation(shader, "uvTransform");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        particles = new ParticleDrawer(resources);
    }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Clears to the background and draws every visible renderer. Returns false when there is no camera.</summary>
    public bool Draw(World world)
    {
        var settings = world.GetSystem<RenderSettings>();
        var camera = settings.MainCamera;
        var background = camera?.BackgroundColor ?? settings.BackgroundColor;
        Raylib.ClearBackground(ToRl(background));
        DrawnCount = 0;
        if (camera == null)
        {
            return false;
        }
        BeginCamera(camera);
        SetFrameUniforms(settings, camera);
        Rlgl.DisableColorBlend();
        transparentCount = 0;
        var eye = camera.Transform.Position;
        var view = camera.ViewMatrix;
        var renderers = settings.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh == null || renderer.Material == null || (camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0)
            {
                continue;
            }
            var bounds = renderer.WorldBounds;
            if (!camera.MayBeVisible(bounds, view))
            {
                continue;
            }
            if (renderer.Material.Transparent)
            {
                QueueTransparent(renderer, Vector3.DistanceSquared(bounds.Center, eye));
                continue;
            }
            DrawRenderer(renderer);
        }
        if (transparentCount > 0)
        {
            transparent.AsSpan(0, transparentCount).Sort(TransparentDraw.FarthestFirstOrder);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                DrawRenderer(transparent[i].Renderer);
                transparent[i] = default;
            }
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
        Raylib.UnloadShader(shader);
        // The default material's map array belongs to raylib; its shader was ours and is gone already.
        Raylib.MemFree(material.Maps);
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

    private void SetFrameUniforms(RenderSettings settings, Camera camera)
    {
        var sun = settings.Sun;
        var direction = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var light = sun != null ? sun.Color.ToVector4() * sun.Intensity : Vector4.Zero;
        SetVec3(lightDirectionLoc, direction);
        SetVec3(lightColorLoc, new Vector3(light.X, light.Y, light.Z));
        var ambient = settings.AmbientColor;
        SetVec3(ambientColorLoc, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(viewPositionLoc, camera.Transform.Position);
    }

    private void DrawRenderer(MeshRenderer renderer)
    {
        var source = renderer.Material!;
        var gpu = resources.GetMesh(renderer.Mesh!);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = source.MainTexture != null ? resources.GetTexture(source.MainTexture) : white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(source.Color);
        var lit = source.Lit ? 1 : 0;
        Raylib.SetShaderValue(shader, litLoc, &lit, ShaderUniformDataType.Int);
        var reveal = source.RevealMask ? 1 : 0;
        Raylib.SetShaderValue(shader, revealMaskLoc, &reveal, ShaderUniformDataType.Int);
        var e = source.Emission;
        SetVec3(emissionLoc, new Vector3(e.R, e.G, e.B));
        var uv = new Vector4(source.TextureScale.X, source.TextureScale.Y, source.TextureOffset.X, source.TextureOffset.Y);
        Raylib.SetShaderValue(shader, uvTransformLoc, &uv, ShaderUniformDataType.Vec4);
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

    private void QueueTransparent(MeshRenderer renderer, float distanceSquared)
    {
        if (transparentCount == transparent.Length)
        {
            Array.Resize(ref transparent, transparent.Length * 2);
        }
        transparent[transparentCount++] = new TransparentDraw(renderer, distanceSquared, renderer.Material!.RenderQueue);
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);

    internal static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
