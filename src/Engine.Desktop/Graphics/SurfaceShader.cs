using System.Numerics;
using Raylib_cs;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>
/// One compiled variant of the lit shader with its uniform places. A program keeps its uniforms between
/// draws, so a value is only sent when it differs from the one the program already holds.
/// </summary>
internal sealed unsafe class SurfaceShader : IDisposable
{
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientColorLoc;
    private readonly int emissionLoc;
    private readonly int viewPositionLoc;
    private readonly int uvTransformLoc;
    private readonly int groutColorLoc;
    private readonly int groutHalfLoc;
    private long frameUniformsStamp = -1;
    private Vector3 emission = new(float.NaN);
    private Vector4 uvTransform = new(float.NaN);
    private Vector4 groutColor = new(float.NaN);
    private float groutHalf = float.NaN;

    public SurfaceShader(SurfaceFeatures features)
    {
        Features = features;
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex(features), LitShader.Fragment(features));
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException($"the lit shader ({features}) did not compile; the GL driver needs OpenGL 3.3 (see the log above)");
        }
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColorLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        viewPositionLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        uvTransformLoc = Raylib.GetShaderLocation(Shader, "uvTransform");
        groutColorLoc = Raylib.GetShaderLocation(Shader, "groutColor");
        groutHalfLoc = Raylib.GetShaderLocation(Shader, "groutHalf");
    }

    public SurfaceFeatures Features { get; }

    public Shader Shader { get; }

    /// <summary>Sends the light and the eye once in the frame numbered <paramref name="stamp"/>, however many draws use the program.</summary>
    public void SetFrameUniforms(long stamp, in FrameLight light)
    {
        if (frameUniformsStamp == stamp)
        {
            return;
        }
        frameUniformsStamp = stamp;
        Set(lightDirectionLoc, light.Direction);
        Set(lightColorLoc, light.Color);
        Set(ambientColorLoc, light.Ambient);
        Set(viewPositionLoc, light.Eye);
    }

    public void SetSurface(Vector3 glow, Vector4 uv)
    {
        if (glow != emission)
        {
            emission = glow;
            Set(emissionLoc, glow);
        }
        if (uv != uvTransform && uvTransformLoc >= 0)
        {
            uvTransform = uv;
            Raylib.SetShaderValue(Shader, uvTransformLoc, &uv, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>The grout's colour and how far it reaches into a tile from each border (half its width), for programs with <see cref="SurfaceFeatures.Grout"/>.</summary>
    public void SetGrout(Vector4 color, float half)
    {
        if (color != groutColor && groutColorLoc >= 0)
        {
            groutColor = color;
            Raylib.SetShaderValue(Shader, groutColorLoc, &color, ShaderUniformDataType.Vec4);
        }
        if (half != groutHalf && groutHalfLoc >= 0)
        {
            groutHalf = half;
            Raylib.SetShaderValue(Shader, groutHalfLoc, &half, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }
}
