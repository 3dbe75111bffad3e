using Delvehold.Engine.Compute;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

/// <summary>
/// The blend pass: keeps the fog the player sees and moves it toward the newest fog at a set speed. Its
/// texture keeps one 16-bit channel (see <see cref="FogTexels"/>) and starts all fog.
/// </summary>
public sealed class LerpTextureComputeHandler : ComputeShaderHandler
{
    private readonly int m_Width;
    private readonly int m_Height;
    private readonly float m_LerpSpeed;
    private readonly bool m_DissapearVision;
    private readonly GameTime m_Clock;
    private RenderTexture? m_FogOfWarFinalTexture;
    private RenderTexture? m_StartTexture;
    private int m_KernelHandle;
    private float m_LastTime;
    private readonly ComputeBuffer<uint> m_Changed = new(1, "FogChanged");
    private readonly uint[] m_ChangedAnswer = new uint[1];
    private RenderTexture? m_SettledOn;
    private int m_SettledOnVersion;
    private int m_SettledVersion;

    /// <param name="clock">The world's clock; the blend steps by the game time since the previous run.</param>
    public LerpTextureComputeHandler(ComputeProgram computeShader, int width, int height, float lerpSpeed, bool dissapearVision, GameTime clock)
        : base(computeShader)
    {
        m_Width = width;
        m_Height = height;
        m_LerpSpeed = lerpSpeed;
        m_DissapearVision = dissapearVision;
        m_Clock = clock;
    }

    /// <summary>The kept fog, the blur's source.</summary>
    public RenderTexture? Result => m_FogOfWarFinalTexture;

    public override void Initialize()
    {
        m_KernelHandle = m_ComputeShader.FindKernel("CSLerp");
        m_FogOfWarFinalTexture = CreateRenderTexture(m_Width, m_Height, true, RenderTextureFormat.R16);
        m_FogOfWarFinalTexture.Name = "Fog of war blended";
        GpuCommands.Clear(m_FogOfWarFinalTexture, Color.Black);
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Result, m_FogOfWarFinalTexture);
        m_ComputeShader.SetBuffer(m_KernelHandle, FogProperties.Changed, m_Changed);
        m_SettledOn = null;
    }

    public void SetLerpInput(RenderTexture lerpinputtexture)
    {
        m_StartTexture = lerpinputtexture;
        m_ComputeShader.SetTexture(m_KernelHandle, FogProperties.Input, lerpinputtexture);
    }

    public override RenderTexture? Run() => RunAt((float)m_Clock.Time);

    /// <summary>Blends up to <paramref name="now"/>, the game time read on the main thread; may run off it.</summary>
    public RenderTexture? RunAt(float now)
    {
        if (m_FogOfWarFinalTexture == null || m_StartTexture == null)
        {
            return m_FogOfWarFinalTexture;
        }
        if (now <= m_LastTime)
        {
            // A second run in the same frame (a frame longer than the tick) has no time to blend by: it
            // would change nothing and so wrongly mark the fog settled while it still has to move.
            return m_FogOfWarFinalTexture;
        }
        if (IsSettled())
        {
            // The kept fog already equals its unchanged input, so a run would change nothing.
            m_LastTime = now;
            return m_FogOfWarFinalTexture;
        }
        m_ComputeShader.SetFloat(FogProperties.DeltaTime, m_LerpSpeed * (now - m_LastTime));
        m_ComputeShader.SetBool(FogProperties.DissapearVision, m_DissapearVision);
        m_ChangedAnswer[0] = 0;
        m_Changed.SetData(m_ChangedAnswer);
        m_ComputeShader.Dispatch(m_KernelHandle, m_Width / 8, m_Height / 8, 1);
        m_LastTime = now;
        m_Changed.GetData(m_ChangedAnswer);
        if (m_ChangedAnswer[0] == 0)
        {
            m_SettledOn = m_StartTexture;
            m_SettledOnVersion = m_StartTexture.Version;
            m_SettledVersion = m_FogOfWarFinalTexture.Version;
        }
        else
        {
            m_SettledOn = null;
        }
        return m_FogOfWarFinalTexture;
    }

    private bool IsSettled() =>
        m_SettledOn != null && m_SettledOn == m_StartTexture && m_SettledOnVersion == m_StartTexture.Version
        && m_SettledVersion == m_FogOfWarFinalTexture!.Version;

    public override void Dispose()
    {
        Unbind(m_KernelHandle, m_FogOfWarFinalTexture);
        Unbind(m_KernelHandle, m_StartTexture);
        Release(m_KernelHandle, m_Changed);
        m_FogOfWarFinalTexture = null;
        m_StartTexture = null;
        m_SettledOn = null;
    }
}
