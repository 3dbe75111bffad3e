using System.Numerics;
using System.Runtime.InteropServices;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

/// <summary>
/// The fog pass: uploads the vision sources and decides, cell by cell of the coarse grid, what they see.
/// Its result keeps one 8-bit channel (see <see cref="FogTexels"/>), the part of a four-channel 8-bit
/// texture the fog uses.
/// </summary>
public sealed class FogOfWarComputeHandler : ComputeShaderHandler
{
    private readonly int m_Width;
    private readonly int m_Height;
    private readonly int m_MapWidth;
    private readonly int m_MapHeight;
    private readonly float m_CellSize;
    private readonly Vector3 m_WorldPosition;
    private readonly Texture m_CollisionTexture;
    private ComputeBuffer<VisionPoint>? m_VisionBuffer;
    private RenderTexture? m_FogOfWarRenderTexture;
    private int m_KernelHandle;
    private readonly VisionPoint[] m_SentPoints = new VisionPoint[VisionHandler.MaxVisionPoints];
    private int m_SentCount = -1;
    private int m_SentMaskVersion;
    private int m_ResultVersion;

    public FogOfWarComputeHandler(ComputeProgram computeShader, int width, int height, int mapWidth, int mapHeight, Vector3 worldPosition, Texture collisionTexture)
        : base(computeShader)
    {
        m_Width = width;
        m_Height = height;
        m_MapWidth = mapWidth;
        m_MapHeight = mapHeight;
        m_CellSize = (float)mapWidth / width;
        m_WorldPosition = worldPosition;
        m_CollisionTexture = collisionTexture;
    }

    public RenderTexture? Result => m_FogOfWarRenderTexture;

    public override void Initialize()
    {
        m_VisionBuffer = new ComputeBuffer<VisionPoint>(VisionHandler.MaxVisionPoints, "VisionPoints");
        m_FogOfWarRenderTexture = CreateRenderTexture(m_Width, m_Height, true, RenderTextureFormat.R8);
        m_FogOfWarRenderTexture.Name = "Fog of war";
        m_KernelHandle = m_ComputeShader.FindKernel("CSFogOfWar");
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Result, m_FogOfWarRenderTexture);
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.CollisionMask, m_CollisionTexture);
        m_ComputeShader.SetBuffer(m_KernelHandle, FogProperties.VisionPoints, m_VisionBuffer);
        m_ComputeShader.SetFloat(FogProperties.CellSize, m_CellSize);
        m_ComputeShader.SetVector(FogProperties.WorldPosition, new Vector4(m_WorldPosition, 0f));
        m_ComputeShader.SetVector(FogProperties.Size, new Vector4(m_MapWidth, m_MapHeight, 0f, 0f));
    }

    public override RenderTexture? Run() => Prepare() ? Execute() : m_FogOfWarRenderTexture;

    /// <summary>
    /// Takes the vision sources, on the main thread, and uploads them; false when a dispatch would write
    /// what the texture holds already.
    /// </summary>
    public bool Prepare()
    {
        if (m_VisionBuffer == null || m_FogOfWarRenderTexture == null)
        {
            return false;
        }
        var points = VisionHandler.INSTANCE.GetVisionPoints();
        // The buffer holds the first points only; the rest wait until sources before them leave.
        var count = Math.Min(points.Count, VisionHandler.MaxVisionPoints);
        var sending = CollectionsMarshal.AsSpan(points)[..count];
        if (IsUnchanged(sending))
        {
            return false;
        }
        m_VisionBuffer.SetData(sending);
        m_ComputeShader.SetInt(FogProperties.VisionPointCount, count);
        sending.CopyTo(m_SentPoints);
        m_SentCount = count;
        m_SentMaskVersion = m_CollisionTexture.Version;
        return true;
    }

    /// <summary>Runs the dispatch <see cref="Prepare"/> set up; may run off the main thread.</summary>
    public RenderTexture? Execute()
    {
        if (m_FogOfWarRenderTexture == null)
        {
            return null;
        }
        m_ComputeShader.Dispatch(m_KernelHandle, m_Width / 8, m_Height / 8, 1);
        m_ResultVersion = m_FogOfWarRenderTexture.Version;
        return m_FogOfWarRenderTexture;
    }

    private bool IsUnchanged(ReadOnlySpan<VisionPoint> sending) =>
        sending.Length == m_SentCount && m_CollisionTexture.Version == m_SentMaskVersion
        && m_FogOfWarRenderTexture!.Version == m_ResultVersion
        && MemoryMarshal.AsBytes(sending).SequenceEqual(MemoryMarshal.AsBytes(m_SentPoints.AsSpan(0, sending.Length)));

    public override void Dispose()
    {
        Unbind(m_KernelHandle, m_FogOfWarRenderTexture);
        Unbind(m_KernelHandle, m_CollisionTexture);
        Release(m_KernelHandle, m_VisionBuffer);
        m_VisionBuffer = null;
        m_FogOfWarRenderTexture = null;
    }
}
