using Raylib_cs;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>A mesh as uploaded: one or more raylib meshes (raylib indexes with 16 bits, so big meshes are split).</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Mesh[] parts, int version)
    {
        Parts = parts;
        Version = version;
    }

    public Mesh[] Parts { get; }

    public int Version { get; }

    public long LastUsedFrame { get; set; }

    public void Unload()
    {
        foreach (var part in Parts)
        {
            Raylib.UnloadMesh(part);
        }
    }
}
