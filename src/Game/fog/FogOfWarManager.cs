using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Rendering;

/// <summary>
/// The fog of war of a scene. It lays a square grid over a rectangle of the floor centred on its object,
/// keeps the mask of cells that block sight, runs the fog passes on two timers, blurs the result into the
/// final fog texture shown by the fog plane, and answers whether a world position lies in fog.
/// </summary>
/// <remarks>
/// Start-up happens when the component wakes, so set the fields before it is added (or while its object is
/// held). Call <see cref="ApplySettings"/> after changing settings while it runs. The fog textures keep one
/// channel as <see cref="FogTexels"/> describes.
/// <para>The passes of each tick go to the world's <see cref="ComputeQueue"/>. When it runs in the background
/// (in the window) the frame goes on while they run, and the new fog is shown once they are done, usually a
/// frame later; a tick that comes while its work is still running waits for it without holding the frame.
/// The final texture is then drawn into a second one and the two change places, so what the fog plane
/// shows and what the fog tests read is never half written.</para>
/// </remarks>
public sealed class FogOfWarManager : Component
{
    public const float PresentationInterval = 0.02f;

    public const string NoFogPlaneWarning = "You have not assigned a fog plane. You can ignore this message if you use a custom fog shader.";

    public int m_MapWidth = 128;
    public int m_MapHeight = 128;
    public int m_Resolution = 256;
    public int m_ResolutionHeight;
    public ShaderReferencesObject? m_ShaderReferencesObject;
    public Transform? m_FogPlane;
    public float m_FogUpdateInterval = 0.02f;
    public float m_FogAppearSpeed = 3f;
    public bool m_VisionDissapear;
    public int m_BlurIterations = 2;
    public Color m_FogColor = new(0f, 0f, 0f, 1f);
    public RenderTexture? m_FogOfWarOutput;
    public bool m_LogWarnings = true;

    private readonly Dictionary<Collider, List<FogCell>> m_VisionBlockers = new();
    private float m_CellSize;
    private Material? m_FogMaterial;
    private BlitShader? m_BlurMaterial;
    private Texture? m_VisionBlockingTexture;
    private RenderTexture? m_VisionBlockingRenderTexture;
    // The final fog: shown, tested and copied out. With a background queue the blur writes the spare one.
    private RenderTexture? m_BlurRenderTexture;
    private RenderTexture? m_BlurSpareTexture;
    private RenderTexture? m_BlurTemporaryTexture;
    private RenderTexture? m_FogOfWarInputRenderTexture;
    private RenderTexture? m_FogOfWarResultRenderTexture;
    private FogOfWarComputeHandler? m_FogOfWarComputeHandler;
    private UpscaleFogComputeHandler? m_UpscaleFogOfWarHandler;
    private LerpTextureComputeHandler? m_LerpComputeShaderHandler;
    private FogOfWarCheckComputeHandler? m_FogOfWarCheckComputeHandler;
    private bool m_Initialized;
    // Whether the set-up done as the scene was made succeeded; null when it was not done then.
    private bool? m_Prepared;
    private int m_BlurredSourceVersion = -1;
    private int m_BlurredVersion = -1;
    private int m_BlurredIterations;
    private ComputeQueue? m_Queue;
    private FogTick? m_FogTick;
    private BlendTick? m_BlendTick;
    private bool m_FogTickDue;
    private bool m_BlendTickDue;
    private bool m_BlockingMaskChanged;
    private bool m_BlockingMaskStale;

    public static FogOfWarManager? INSTANCE { get; private set; }

    public float CellSize => m_CellSize;

    public bool IsInitialized => m_Initialized;

    /// <summary>The texture the fog plane shows, once a presentation tick has made it.</summary>
    public RenderTexture? FinalTexture { get; private set; }

    /// <summary>The blocker mask as the fog pass reads it (1 where a cell blocks sight).</summary>
    public Texture? BlockingMask
    {
        get
        {
            RebuildBlockingMask();
            return m_VisionBlockingTexture;
        }
    }

    /// <summary>The coarse fog of the latest computation, before it is enlarged.</summary>
    public RenderTexture? CoarseFog => m_FogOfWarInputRenderTexture;

    /// <summary>The blend pass's kept fog, before the blur.</summary>
    public RenderTexture? BlendedFog => m_LerpComputeShaderHandler?.Result;

    public int BlockerCount => m_VisionBlockers.Count;

    // Made with a scene that does not run yet (the dungeon's layout is), the fog sets up its textures and
    // passes there, so the frame the scene wakes in does not also allocate them.
    private void Construct()
    {
        if (!GameObject.Scene.IsRunning)
        {
            m_Prepared = Prepare();
        }
    }

    protected override void Awake()
    {
        INSTANCE ??= this;
        var prepared = m_Prepared ?? Prepare();
        m_Prepared = null;
        if (!prepared)
        {
            return;
        }
        InvokeRepeating("UpdateFogOfWar", UpdateFogOfWar, 0f, m_FogUpdateInterval);
        InvokeRepeating("LerpTexture", LerpTexture, 0f, PresentationInterval);
        m_Initialized = true;
    }

    private bool Prepare()
    {
        m_BlurMaterial = FogPrograms.CreateMaterial(FogBlurShader.ShaderName);
        m_Queue = World.GetSystem<ComputeQueue>();
        m_FogTick = new FogTick(this);
        m_BlendTick = new BlendTick(this);
        if (!Initialize())
        {
            return false;
        }
        CheckRenderTexture();
        return true;
    }

    protected override void LateUpdate()
    {
        // Ticks that came while their last work was still running are made up as soon as it is done.
        if (m_FogTickDue && m_FogTick is { IsPending: false })
        {
            UpdateFogOfWar();
        }
        if (m_BlendTickDue && m_BlendTick is { IsPending: false })
        {
            LerpTexture();
        }
    }

    protected override void OnDestroy()
    {
        m_Queue?.Finish();
        CleanupComputeHandlers();
        if (m_FogOfWarOutput != null)
        {
            GpuCommands.Clear(m_FogOfWarOutput, Color.Clear);
        }
        if (INSTANCE == this)
        {
            INSTANCE = null;
        }
    }

    /// <summary>
    /// Takes in settings changed while the fog runs: the passes are made again on the new grid and every
    /// blocker is measured again. The fog plane is scaled so a 10 × 10 plane covers the fogged area.
    /// </summary>
    public void ApplySettings()
    {
        if (m_FogPlane != null)
        {
            m_FogPlane.LocalScale = new Vector3(m_MapWidth / 10f, 1f, m_MapHeight / 10f);
        }
        if (!m_Initialized)
        {
            return;
        }
        m_Queue?.Finish();
        CleanupComputeHandlers();
        if (Initialize())
        {
            ResizeVisionBlockerMap();
        }
    }

    /// <summary>True when the final fog texture shows fog at the position; false while the fog is off.</summary>
    public bool IsPositionInFog(Vector3 worldposition)
    {
        if (m_FogOfWarCheckComputeHandler == null)
        {
            return false;
        }
        var cell = WorldPositionToMapPosition(worldposition);
        return m_FogOfWarCheckComputeHandler.IsInFog(new Vector2(4 * cell.X, 4 * cell.Y));
    }

    /// <summary>Registers a collider as a sight blocker, or measures it again, and rebuilds the mask.</summary>
    public void SetVisionBlocker(Collider visionblocker)
    {
        if (!m_VisionBlockers.TryGetValue(visionblocker, out var cells))
        {
            cells = new List<FogCell>();
            m_VisionBlockers.Add(visionblocker, cells);
        }
        cells.Clear();
        GetColliderPositions(visionblocker);
        RecalculateBlockingMap();
    }

    public void RemoveVisionBlocker(Collider visionblocker)
    {
        m_VisionBlockers.Remove(visionblocker);
        RecalculateBlockingMap();
    }

    /// <summary>The cells a blocker marks, in the order they were measured; empty for a collider never registered.</summary>
    public IReadOnlyList<FogCell> BlockerCells(Collider visionblocker) =>
        m_VisionBlockers.TryGetValue(visionblocker, out var cells) ? cells : Array.Empty<FogCell>();

    public FogCell WorldPositionToMapPosition(Vector3 position)
    {
        var origin = Transform.Position;
        return new FogCell(
            (int)((position.X - origin.X + m_MapWidth / 2) / m_CellSize),
            (int)((position.Z - origin.Z + m_MapHeight / 2) / m_CellSize));
    }

    /// <summary>The corner of the cell with the smallest X and Z, at the manager's height.</summary>
    public Vector3 MapPositionToWorldPosition(FogCell position)
    {
        var origin = Transform.Position;
        return new Vector3(
            m_CellSize * position.X + origin.X - m_MapWidth / 2,
            origin.Y,
            m_CellSize * position.Y + origin.Z - m_MapHeight / 2);
    }

    private bool Initialize()
    {
        m_FogMaterial = null;
        if (m_FogPlane != null)
        {
            m_FogMaterial = m_FogPlane.GameObject.GetComponent<MeshRenderer>()?.InstanceMaterial();
        }
        else if (m_LogWarnings)
        {
            Log.Warning(NoFogPlaneWarning);
        }
        m_FogMaterial?.SetColor(Material.ColorProperty, m_FogColor);

        var shaders = m_ShaderReferencesObject;
        if (shaders?.m_FogOfWarComputeShader == null || shaders.m_UpscaleComputeShader == null
            || shaders.m_LerpComputeShader == null || shaders.m_FogOfWarCheckComputeShader == null)
        {
            Log.Error($"The fog of war on '{Name}' needs a shader references object with its four compute programs; the fog stays off.");
            return false;
        }
        if (m_Resolution < 1 || m_MapWidth < 1 || m_MapHeight < 1)
        {
            Log.Error($"The fog of war on '{Name}' needs a resolution and map size of at least 1, not {m_Resolution} cells over {m_MapWidth} × {m_MapHeight}; the fog stays off.");
            return false;
        }

        var cellsPerUnit = (float)m_Resolution / m_MapWidth;
        m_CellSize = 1f / cellsPerUnit;
        m_ResolutionHeight = (int)(cellsPerUnit * m_MapHeight);
        if (m_ResolutionHeight < 1)
        {
            Log.Error($"The fog of war on '{Name}' has no cell rows for a map depth of {m_MapHeight}; the fog stays off.");
            return false;
        }
        var width = m_Resolution;
        var height = m_ResolutionHeight;

        m_VisionBlockingTexture = new Texture(width, height, TextureFormat.R, "Vision blocking");
        m_VisionBlockingRenderTexture = Created(new RenderTexture(width, height, RenderTextureFormat.R16, "Vision blocking") { EnableRandomWrite = true });
        m_BlurRenderTexture = Created(new RenderTexture(width * 4, height * 4, RenderTextureFormat.R16, "Fog of war") { EnableRandomWrite = true });
        // The blur's scratch target, made once rather than taken for every tick.
        m_BlurTemporaryTexture = Created(new RenderTexture(width * 4, height * 4, RenderTextureFormat.R8, "Fog of war blur"));
        m_BlurSpareTexture = null;
        m_BlockingMaskChanged = true;
        m_BlockingMaskStale = true;
        m_FogOfWarInputRenderTexture = null;
        m_FogOfWarResultRenderTexture = null;
        FinalTexture = null;
        m_BlurredSourceVersion = -1;

        m_FogOfWarComputeHandler = new FogOfWarComputeHandler(shaders.m_FogOfWarComputeShader, width, height, m_MapWidth, m_MapHeight,
            Transform.Position, m_VisionBlockingRenderTexture);
        m_UpscaleFogOfWarHandler = new UpscaleFogComputeHandler(shaders.m_UpscaleComputeShader, width, height);
        m_LerpComputeShaderHandler = new LerpTextureComputeHandler(shaders.m_LerpComputeShader, width * 4, height * 4,
            m_FogAppearSpeed, m_VisionDissapear, Time);
        m_FogOfWarCheckComputeHandler = new FogOfWarCheckComputeHandler(shaders.m_FogOfWarCheckComputeShader);
        m_FogOfWarComputeHandler.Initialize();
        m_UpscaleFogOfWarHandler.Initialize();
        m_LerpComputeShaderHandler.Initialize();
        m_FogOfWarCheckComputeHandler.Initialize();
        return true;
    }

    private void CheckRenderTexture()
    {
        if (m_FogOfWarOutput == null || !m_LogWarnings)
        {
            return;
        }
        var width = 4 * m_Resolution;
        var height = 4 * m_ResolutionHeight;
        if (m_FogOfWarOutput.Width != width)
        {
            Log.Error("The width of the fog of war output render texture should be " + width + " but is " + m_FogOfWarOutput.Width);
        }
        if (m_FogOfWarOutput.Height != height)
        {
            Log.Error("The height of the fog of war output render texture should be " + height + " but is " + m_FogOfWarOutput.Height);
        }
    }

    internal void UpdateFogOfWar()
    {
        if (m_FogOfWarComputeHandler == null || m_FogTick == null)
        {
            return;
        }
        if (m_FogTick.IsPending)
        {
            m_FogTickDue = true;
            return;
        }
        m_FogTickDue = false;
        if (m_BlockingMaskChanged && m_VisionBlockingTexture != null)
        {
            // The mask goes to the pass's input here, where no pass is reading it.
            m_BlockingMaskChanged = false;
            RebuildBlockingMask();
            GpuCommands.CopyTexture(m_VisionBlockingTexture, m_VisionBlockingRenderTexture!);
        }
        m_FogTick.Dispatches = m_FogOfWarComputeHandler.Prepare();
        m_Queue!.Submit(m_FogTick);
    }

    internal void LerpTexture()
    {
        if (m_FogOfWarInputRenderTexture == null || m_FogOfWarResultRenderTexture == null || m_LerpComputeShaderHandler == null
            || m_BlendTick == null)
        {
            return;
        }
        if (m_BlendTick.IsPending)
        {
            m_BlendTickDue = true;
            return;
        }
        m_BlendTickDue = false;
        m_LerpComputeShaderHandler.SetLerpInput(m_FogOfWarResultRenderTexture);
        m_BlendTick.Now = (float)Time.Time;
        if (m_Queue!.RunsInBackground)
        {
            m_BlurSpareTexture ??= Created(new RenderTexture(m_BlurRenderTexture!.Width, m_BlurRenderTexture.Height, RenderTextureFormat.R16, "Fog of war") { EnableRandomWrite = true });
            m_BlendTick.Target = m_BlurSpareTexture;
        }
        else
        {
            m_BlendTick.Target = m_BlurRenderTexture!;
        }
        m_Queue.Submit(m_BlendTick);
    }

    /// <summary>Shows the blend tick's final texture: on the fog plane, to the fog tests and in the output.</summary>
    private void Present(RenderTexture final, bool written)
    {
        if (final != m_BlurRenderTexture)
        {
            if (!written)
            {
                // Nothing new was drawn into the spare: the texture shown is still the newest.
                return;
            }
            m_BlurSpareTexture = m_BlurRenderTexture;
            m_BlurRenderTexture = final;
        }
        FinalTexture = final;
        m_FogOfWarCheckComputeHandler!.SetFogOfWarFinalTexture(final);
        if (m_FogMaterial != null)
        {
            m_FogMaterial.MainTexture = final;
        }
        if (m_FogOfWarOutput != null)
        {
            CopyToOutput(final, m_FogOfWarOutput);
        }
    }

    /// <summary>
    /// Blurs the blend's texture into <paramref name="target"/>; false when the texture shown already is the
    /// blur of that very texture (nothing to draw, nor to upload again).
    /// </summary>
    private bool Blur(RenderTexture source, int iterations, RenderTexture target)
    {
        var shown = m_BlurRenderTexture!;
        if (source.Version == m_BlurredSourceVersion && shown.Version == m_BlurredVersion && iterations == m_BlurredIterations)
        {
            return false;
        }
        BlurInto(source, target, m_BlurTemporaryTexture!, iterations);
        m_BlurredSourceVersion = source.Version;
        m_BlurredVersion = target.Version;
        m_BlurredIterations = iterations;
        return true;
    }

    private void BlurInto(RenderTexture source, RenderTexture blurred, RenderTexture temporary, int iterations)
    {
        if (iterations <= 0 || m_BlurMaterial == null)
        {
            GpuCommands.CopyTexture(source, blurred);
            return;
        }
        // Both textures keep the same format, so the copy into the blur texture would change nothing the
        // first draw reads: draw from the source directly. Every draw covers its whole target, so the
        // targets need no clearing first.
        GpuCommands.Blit(source, temporary, m_BlurMaterial);
        GpuCommands.Blit(temporary, blurred, m_BlurMaterial);
        for (var i = 1; i < iterations; i++)
        {
            GpuCommands.Blit(blurred, temporary, m_BlurMaterial);
            GpuCommands.Blit(temporary, blurred, m_BlurMaterial);
        }
    }

    private void GetColliderPositions(Collider collider)
    {
        var cells = m_VisionBlockers[collider];
        var bounds = collider.Bounds;
        var lo = WorldPositionToMapPosition(bounds.Min);
        var hi = WorldPositionToMapPosition(bounds.Max);
        var top = bounds.Max.Y + 1f;
        var length = bounds.Size.Y + 2f;
        var half = m_CellSize * 0.5f;
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                // Column 0 and row 0 are never marked, nor anything off the grid.
                if (x < 1 || x >= m_Resolution || y < 1 || y >= m_ResolutionHeight)
                {
                    continue;
                }
                var corner = MapPositionToWorldPosition(new FogCell(x, y));
                var ray = new Ray(new Vector3(corner.X + half, top, corner.Z + half), -Vector3.UnitY);
                if (collider.Raycast(ray, out _, length))
                {
                    cells.Add(new FogCell(x, y));
                }
            }
        }
    }

    // A scene's blockers arrive one by one as it starts; the mask is drawn once, when it is next used.
    private void RecalculateBlockingMap()
    {
        m_BlockingMaskChanged = true;
        m_BlockingMaskStale = true;
    }

    private void RebuildBlockingMask()
    {
        var mask = m_VisionBlockingTexture;
        if (mask == null || !m_BlockingMaskStale)
        {
            return;
        }
        m_BlockingMaskStale = false;
        Array.Clear(mask.Data);
        foreach (var cells in m_VisionBlockers.Values)
        {
            foreach (var cell in cells)
            {
                mask.Data[mask.IndexOf(cell.X, cell.Y)] = 1f;
            }
        }
        mask.MarkChanged();
    }

    private void ResizeVisionBlockerMap()
    {
        foreach (var pair in m_VisionBlockers)
        {
            pair.Value.Clear();
            GetColliderPositions(pair.Key);
        }
        RecalculateBlockingMap();
    }

    private void CleanupComputeHandlers()
    {
        m_FogOfWarComputeHandler?.Dispose();
        m_UpscaleFogOfWarHandler?.Dispose();
        m_LerpComputeShaderHandler?.Dispose();
        m_FogOfWarCheckComputeHandler?.Dispose();
        m_FogOfWarComputeHandler = null;
        m_UpscaleFogOfWarHandler = null;
        m_LerpComputeShaderHandler = null;
        m_FogOfWarCheckComputeHandler = null;
    }

    // The fog keeps one channel; an output with more gets it in its colour channels, fully opaque. A size
    // that does not match (reported at start-up) copies the part both share.
    private static void CopyToOutput(RenderTexture final, RenderTexture output)
    {
        if (output.Width == final.Width && output.Height == final.Height && output.Channels == final.Channels)
        {
            GpuCommands.CopyTexture(final, output);
            return;
        }
        if (!output.IsCreated)
        {
            output.Create();
        }
        var width = Math.Min(final.Width, output.Width);
        var height = Math.Min(final.Height, output.Height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var value = final.Data[final.IndexOf(x, y)];
                output.SetPixel(x, y, new Color(value, value, value, 1f));
            }
        }
        output.MarkChanged();
    }

    private static RenderTexture Created(RenderTexture texture)
    {
        texture.Create();
        return texture;
    }

    /// <summary>A fog computation tick: the fog pass (when its sources or mask changed) and the upscale.</summary>
    private sealed class FogTick(FogOfWarManager manager) : ComputeJob
    {
        public bool Dispatches;
        private RenderTexture? coarse;
        private RenderTexture? upscaled;

        protected override void Execute()
        {
            var fog = manager.m_FogOfWarComputeHandler!;
            coarse = Dispatches ? fog.Execute() : fog.Result;
            upscaled = null;
            var upscale = manager.m_UpscaleFogOfWarHandler;
            if (upscale != null && coarse != null)
            {
                upscale.SetFogOfWarInput(coarse);
                upscaled = upscale.Run();
            }
        }

        protected override void Complete()
        {
            manager.m_FogOfWarInputRenderTexture = coarse;
            manager.m_FogOfWarResultRenderTexture = upscaled ?? manager.m_FogOfWarResultRenderTexture;
        }
    }

    /// <summary>A presentation tick: the blend toward the newest fog, then the blur into the final texture.</summary>
    private sealed class BlendTick(FogOfWarManager manager) : ComputeJob
    {
        public float Now;
        public RenderTexture? Target;
        private bool written;

        protected override void Execute()
        {
            var source = manager.m_LerpComputeShaderHandler!.RunAt(Now)!;
            written = manager.Blur(source, manager.m_BlurIterations, Target!);
            // In the window this runs beside the frame: the texture is turned here into the bytes the fog
            // plane shows, softened at its edges, so the frame that shows it only uploads them.
            if (written && manager.m_Queue!.RunsInBackground)
            {
                Target!.PrepareBytes(softened: true);
            }
        }

        protected override void Complete() => manager.Present(Target!, written);
    }
}
