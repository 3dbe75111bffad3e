using Raylib_cs;
using EngineMesh = Delvehold.Engine.Rendering.Mesh;
using EngineTexture = Delvehold.Engine.Rendering.Texture;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// Engine meshes and textures on the GPU, uploaded on first use and again whenever their version moves.
/// Things not drawn for a while are unloaded, so meshes and textures the game dropped do not pile up.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const long UnusedFramesBeforeUnload = 600;
    private const long SweepEveryFrames = 300;

    private readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> staleMeshes = new();
    private readonly List<EngineTexture> staleTextures = new();
    private byte[] texels = Array.Empty<byte>();
    private long frame;

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        if (frame % SweepEveryFrames == 0)
        {
            Sweep();
        }
    }

    public GpuMesh GetMesh(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                gpu.LastUsedFrame = frame;
                return gpu;
            }
            gpu.Unload();
        }
        gpu = MeshUploader.Upload(mesh);
        gpu.LastUsedFrame = frame;
        meshes[mesh] = gpu;
        return gpu;
    }

    public Texture2D GetTexture(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var gpu))
        {
            if (gpu.Version != texture.Version)
            {
                Fill(texture);
                fixed (byte* data = texels)
                {
                    Raylib.UpdateTexture(gpu.Texture, data);
                }
                gpu.Version = texture.Version;
            }
            ApplySampling(gpu.Texture, texture);
            gpu.LastUsedFrame = frame;
            return gpu.Texture;
        }
        Fill(texture);
        uint id;
        fixed (byte* data = texels)
        {
            id = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var uploaded = new Texture2D
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        ApplySampling(uploaded, texture);
        textures[texture] = new GpuTexture(uploaded, texture.Version) { LastUsedFrame = frame };
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
        {
            gpu.Unload();
        }
        meshes.Clear();
        foreach (var gpu in textures.Values)
        {
            Raylib.UnloadTexture(gpu.Texture);
        }
        textures.Clear();
    }

    private static void ApplySampling(Texture2D gpu, EngineTexture texture)
    {
        // Cheap GL state calls; doing them every use keeps a changed filter or wrap mode in effect.
        Raylib.SetTextureFilter(gpu, texture.Filter == Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private void Fill(EngineTexture texture)
    {
        var size = texture.Width * texture.Height * 4;
        if (texels.Length < size)
        {
            texels = new byte[size];
        }
        // Bottom row first: GL's first row is v = 0, which is the texture's bottom.
        texture.CopyToRgba8(texels, topRowFirst: false);
    }

    private void Sweep()
    {
        foreach (var pair in meshes)
        {
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeUnload)
            {
                staleMeshes.Add(pair.Key);
            }
        }
        foreach (var mesh in staleMeshes)
        {
            meshes[mesh].Unload();
            meshes.Remove(mesh);
        }
        staleMeshes.Clear();
        foreach (var pair in textures)
        {
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeUnload)
            {
                staleTextures.Add(pair.Key);
            }
        }
        foreach (var texture in staleTextures)
        {
            Raylib.UnloadTexture(textures[texture].Texture);
            textures.Remove(texture);
        }
        staleTextures.Clear();
    }
}
