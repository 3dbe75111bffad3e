using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        var format = FormatOf(texture);
        uint id;
        fixed (byte* data = texels)
        {
            id = Rlgl.LoadTexture(data, texture.Width, texture.Height, format, 1);
        }
        var uploaded = new Texture2D
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = format,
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

    // One-channel textures go up as one byte a texel (a quarter of the upload), and read back as grey.
    private static PixelFormat FormatOf(EngineTexture texture) =>
        texture.Channels == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;

    private void Fill(EngineTexture texture)
    {
        if (texture.Channels == 1)
        {
            FillSingleChannel(texture);
            return;
        }
        var size = texture.Width * texture.Height * 4;
        if (texels.Length < size)
        {
            texels = new byte[size];
        }
        // Bottom row first: GL's first row is v = 0, which is the texture's bottom.
        texture.CopyToRgba8(texels, topRowFirst: false);
    }

    // The texels are stored bottom row first, as GL wants them, so they convert in one straight run.
    // Vector code is not compiled ahead, and its first, unoptimised run over a fog-sized texture took
    // longer than a frame: it is compiled optimised the first time instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillSingleChannel(EngineTexture texture)
    {
        var source = texture.Data.AsSpan();
        if (texels.Length < source.Length)
        {
            texels = new byte[source.Length];
        }
        var destination = texels.AsSpan(0, source.Length);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var lanes = Vector<float>.Count;
            var scale = new Vector<float>(255f);
            var half = new Vector<float>(0.5f);
            var zero = Vector<float>.Zero;
            var one = Vector<float>.One;
            var bytes = MemoryMarshal.Cast<byte, Vector<byte>>(destination);
            for (var block = 0; block < bytes.Length; block++, i += lanes * 4)
            {
                var a = Quantise(source.Slice(i), scale, half, zero, one);
                var b = Quantise(source.Slice(i + lanes), scale, half, zero, one);
                var c = Quantise(source.Slice(i + lanes * 2), scale, half, zero, one);
                var d = Quantise(source.Slice(i + lanes * 3), scale, half, zero, one);
                bytes[block] = Vector.Narrow(Vector.Narrow(a, b), Vector.Narrow(c, d));
            }
        }
        for (; i < source.Length; i++)
        {
            destination[i] = (byte)(Math.Clamp(source[i], 0f, 1f) * 255f + 0.5f);
        }
    }

    private static Vector<uint> Quantise(ReadOnlySpan<float> values, Vector<float> scale, Vector<float> half, Vector<float> zero, Vector<float> one)
    {
        var v = Vector.Min(Vector.Max(new Vector<float>(values), zero), one);
        return Vector.AsVectorUInt32(Vector.ConvertToInt32(v * scale + half));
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
