using System.Runtime.CompilerServices;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Compute;

/// <summary>
/// A program usually lives as long as the game while the textures and buffers it works on come and go with
/// scenes: once a dispatch is done and its owner has unbound them, the program must not keep them alive.
/// </summary>
public class ProgramLifetimeTests
{
    private static readonly int InputId = ComputeProgram.PropertyId("Input");
    private static readonly int ResultId = ComputeProgram.PropertyId("Result");
    private static readonly int OtherId = ComputeProgram.PropertyId("Other");

    [Fact]
    public void AKernelKeepsNoViewOfADispatchOnceItIsDone()
    {
        var program = new ComputeProgram("Copy");
        var kernel = program.AddKernel("CSCopy", new CopyKernel());

        // The first texture and buffer are bound over by others, so only the kernel's own fields could still hold them.
        var (texels, bytes) = DispatchOnceThenBindOthers(program, kernel);
        Collect();

        Assert.False(texels.IsAlive, "the kernel still holds the texels of the texture it read in its last dispatch");
        Assert.False(bytes.IsAlive, "the kernel still holds the storage of the buffer it wrote in its last dispatch");
        GC.KeepAlive(program);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AnUnboundTextureOrBufferIsLetGoWhileTheProgramLives(bool unbindTexture, bool unbindBuffer)
    {
        var program = new ComputeProgram("Copy");
        var kernel = program.AddKernel("CSCopy", new CopyKernel());

        var (texture, buffer) = DispatchThenUnbind(program, kernel, unbindTexture, unbindBuffer);
        Collect();

        Assert.Equal(!unbindTexture, texture.IsAlive);
        Assert.Equal(!unbindBuffer, buffer.IsAlive);
        // What was unbound is missing at the next dispatch, as a resource never bound is.
        var error = Assert.Throws<InvalidOperationException>(() => program.Dispatch(kernel, 1, 1, 1));
        Assert.Contains(unbindTexture ? "reads texture 'Input', which is not bound" : "reads buffer 'Result', which is not bound", error.Message);
        GC.KeepAlive(program);
    }

    [Fact]
    public void UnbindingATextureClearsEveryPropertyStillHoldingItAndNoOther()
    {
        // A new scene's pass may bind its texture before the old scene's pass lets go of its own.
        var program = new ComputeProgram("Copy");
        var input = float.NaN;
        var otherBound = true;
        var kernel = program.AddKernel("CSRead", new LambdaKernel(r =>
        {
            input = r.Texture(InputId).LoadR(0, 0);
            otherBound = r.IsBound(OtherId);
        }, _ => { }));
        var old = Filled(0.25f);
        program.SetTexture(kernel, InputId, old);
        program.SetTexture(kernel, OtherId, old);
        program.SetTexture(kernel, InputId, Filled(0.75f));

        program.Unbind(kernel, old);
        program.Dispatch(kernel, 1, 1, 1);

        Assert.Equal(0.75f, input);
        Assert.False(otherBound);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Texels, WeakReference Bytes) DispatchOnceThenBindOthers(ComputeProgram program, int kernel)
    {
        var texture = Filled(0.5f);
        var buffer = new ComputeBuffer<float>(1);
        program.SetTexture(kernel, InputId, texture);
        program.SetBuffer(kernel, ResultId, buffer);
        program.Dispatch(kernel, 1, 1, 1);
        var read = new float[1];
        buffer.GetData(read);
        Assert.Equal(0.5f, read[0]);
        program.SetTexture(kernel, InputId, Filled(0f));
        program.SetBuffer(kernel, ResultId, new ComputeBuffer<float>(1));
        return (new WeakReference(texture.Data), new WeakReference(((IBufferStorage)buffer).Bytes));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Texture, WeakReference Buffer) DispatchThenUnbind(ComputeProgram program, int kernel, bool unbindTexture, bool unbindBuffer)
    {
        var texture = Filled(0.5f);
        var buffer = new ComputeBuffer<float>(1);
        program.SetTexture(kernel, InputId, texture);
        program.SetBuffer(kernel, ResultId, buffer);
        program.Dispatch(kernel, 1, 1, 1);
        if (unbindTexture)
        {
            program.Unbind(kernel, texture);
        }
        if (unbindBuffer)
        {
            program.Unbind(kernel, buffer);
        }
        return (new WeakReference(texture), new WeakReference(buffer));
    }

    private static Texture Filled(float value)
    {
        var texture = new Texture(64, 64, TextureFormat.R);
        Array.Fill(texture.Data, value);
        return texture;
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Copies texel (0, 0) of "Input" to "Result"[0], holding both views in fields as real kernels do.</summary>
    private sealed class CopyKernel : ComputeKernel
    {
        private TextureView input;
        private BufferView<float> result;

        public CopyKernel()
            : base(1, 1)
        {
        }

        protected override void Bind(KernelResources resources)
        {
            input = resources.Texture(InputId);
            result = resources.Buffer<float>(ResultId);
        }

        protected override void ExecuteRow(in ThreadRow row) => result.Store(0, input.LoadR(0, 0));

        protected override void Unbind()
        {
            input = default;
            result = default;
        }
    }
}
