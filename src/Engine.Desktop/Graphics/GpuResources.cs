using Raylib_cs;
using EngineMesh = Delvehold.Engine.Rendering.Mesh;
using EngineTexture = Delvehold.Engine.Rendering.Texture;
using TexelBytes = Delvehold.Engine.Rendering.TexelBytes;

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
    private readonly Dictionary<EngineTexture, GpuTexture> revealTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TexelBytes> softenedHere = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> staleMeshes = new();
    private readonly List<EngineTexture> staleTextures = new();
    private byte[] texels = Array.Empty<byte>();
    private long frame;
    // Made once, so no frame allocates a delegate to say where an upload's bytes come from.
    private readonly TexelSource plainTexels;
    private readonly TexelSource revealTexels;

    public GpuResources()
    {
        plainTexels = TexelsOf;
        revealTexels = mask => RevealBytes(mask).Bytes;
    }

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

    public Texture2D GetTexture(EngineTexture texture) =>
        Get(textures, texture, texture.Channels == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8, plainTexels);

    /// <summary>
    /// A reveal mask as it is shown: its red channel softened into the fog's ramp (<see cref="RevealEdge"/>),
    /// kept apart from the texture's own upload.
    /// </summary>
    public Texture2D GetRevealTexture(EngineTexture texture) =>
        Get(revealTextures, texture, PixelFormat.UncompressedGrayscale, revealTexels);

    /// <summary>
    /// The reveal mask's red channel softened as it is shown, with its blocks' ranges: made with the texture
    /// beside the frame when it was (the fog), otherwise here, once for each version.
    /// </summary>
    public TexelBytes RevealBytes(EngineTexture texture)
    {
        if (texture.CurrentBytes is { Softened: true } prepared)
        {
            return prepared;
        }
        if (!softenedHere.TryGetValue(texture, out var bytes))
        {
            bytes = new TexelBytes(texture.Width, texture.Height);
            softenedHere.Add(texture, bytes);
        }
        if (bytes.Version != texture.Version)
        {
            bytes.MakeFrom(texture, softened: true);
        }
        return bytes;
    }

    private delegate ReadOnlySpan<byte> TexelSource(EngineTexture texture);

    private Texture2D Get(Dictionary<EngineTexture, GpuTexture> uploaded, EngineTexture texture, PixelFormat format, TexelSource texels)
    {
        if (uploaded.TryGetValue(texture, out var gpu))
        {
            if (gpu.Version != texture.Version)
            {
                fixed (byte* data = texels(texture))
                {
                    Raylib.UpdateTexture(gpu.Texture, data);
                }
                gpu.Version = texture.Version;
            }
            ApplySampling(gpu.Texture, texture);
            gpu.LastUsedFrame = frame;
            return gpu.Texture;
        }
        uint id;
        fixed (byte* data = texels(texture))
        {
            id = Rlgl.LoadTexture(data, texture.Width, texture.Height, format, 1);
        }
        var made = new Texture2D
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = format,
        };
        ApplySampling(made, texture);
        uploaded[texture] = new GpuTexture(made, texture.Version) { LastUsedFrame = frame };
        return made;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
        {
            gpu.Unload();
        }
        meshes.Clear();
        foreach (var gpu in textures.Values.Concat(revealTextures.Values))
        {
            Raylib.UnloadTexture(gpu.Texture);
        }
        textures.Clear();
        revealTextures.Clear();
        softenedHere.Clear();
    }

    private static void ApplySampling(Texture2D gpu, EngineTexture texture)
    {
        // Cheap GL state calls; doing them every use keeps a changed filter or wrap mode in effect.
        Raylib.SetTextureFilter(gpu, texture.Filter == Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>
    /// The texture's texels as they go up: the bytes made ahead with the texture when they are current (the
    /// fog's, made on its own thread), otherwise converted here.
    /// </summary>
    private ReadOnlySpan<byte> TexelsOf(EngineTexture texture)
    {
        if (texture.Channels == 1)
        {
            if (texture.CurrentBytes is { Softened: false } prepared)
            {
                return prepared.Bytes;
            }
            // The texels are stored bottom row first, as GL wants them, so they convert in one straight run.
            var source = texture.Data.AsSpan();
            var single = Room(source.Length);
            TexelBytes.Quantise(source, single);
            return single;
        }
        var rgba = Room(texture.Width * texture.Height * 4);
        // Bottom row first: GL's first row is v = 0, which is the texture's bottom.
        texture.CopyToRgba8(rgba, topRowFirst: false);
        return rgba;
    }

    private Span<byte> Room(int size)
    {
        if (texels.Length < size)
        {
            texels = new byte[size];
        }
        return texels.AsSpan(0, size);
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
        SweepTextures(textures);
        SweepTextures(revealTextures);
        foreach (var texture in staleTextures)
        {
            softenedHere.Remove(texture);
        }
        staleTextures.Clear();
    }

    /// <summary>Unloads the textures not drawn for a while, and adds them to the stale list.</summary>
    private void SweepTextures(Dictionary<EngineTexture, GpuTexture> uploaded)
    {
        var from = staleTextures.Count;
        foreach (var pair in uploaded)
        {
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeUnload)
            {
                staleTextures.Add(pair.Key);
            }
        }
        for (var i = from; i < staleTextures.Count; i++)
        {
            Raylib.UnloadTexture(uploaded[staleTextures[i]].Texture);
            uploaded.Remove(staleTextures[i]);
        }
    }
}
