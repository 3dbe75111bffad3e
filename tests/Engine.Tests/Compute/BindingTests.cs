/*
 * Checks how values and resources get from a ComputeProgram into its kernels, and what is said
 * when they do not. A LambdaKernel takes two functions: the first reads bindings at the start of a
 * dispatch, the second runs per thread id. Values such as floats, vectors and matrices are set
 * once for the program, while buffers and textures are set for one kernel index. Setting a wrong
 * resource is accepted in these tests, and the error comes from Dispatch, when the kernel asks for
 * it.
 */
using System.Numerics;
using Delvehold.Engine.Compute;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Compute;

public class BindingTests
{
    /// <summary>
    /// Names are turned into ids once. The setters take either form, so a property set by name can
    /// be read by its id.
    /// </summary>
    private static readonly int ResultId = ComputeProgram.PropertyId("Result");
    private static readonly int InputId = ComputeProgram.PropertyId("Input");

    [Fact]
    public void ScalarsVectorsMatricesAndArraysReachEveryKernelOfTheProgram()
    {
        var program = new ComputeProgram("Values");
        var results = new[] { new ComputeBuffer<float>(32), new ComputeBuffer<float>(32) };
        for (var k = 0; k < 2; k++)
        {
            // Declared inside the loop so that each kernel's two functions share their own view
            // and values, apart from the other kernel's.
            BufferView<float> output = default;
            float[] values = [];
            var kernel = program.AddKernel($"CSRead{k}", new LambdaKernel(r =>
            {
                output = r.Buffer<float>(ResultId);
                var m = r.Matrix(ComputeProgram.PropertyId("Turn"));
                var v = r.Vector(ComputeProgram.PropertyId("Offset"));
                // Fourteen values in the order of the expected array. A property never set reads
                // as 0 or as an empty array, and the float 2.75 read as an integer gives 2.
                values =
                [
                    r.Float(ComputeProgram.PropertyId("Scale")), r.Int(ComputeProgram.PropertyId("Count")),
                    r.Bool(ComputeProgram.PropertyId("Enabled")) ? 1f : 0f, v.X, v.Y, v.Z, v.W, m.M41, m.M42,
                    r.Float(ComputeProgram.PropertyId("NeverSet")), r.Int(ComputeProgram.PropertyId("Scale")),
                    r.Floats(ComputeProgram.PropertyId("Weights")).Span[2], r.Vectors(ComputeProgram.PropertyId("Points")).Span[1].Y,
                    r.Floats(ComputeProgram.PropertyId("NeverSet")).Length,
                ];
            }, id => output.Store(id.X, id.X < values.Length ? values[id.X] : -1f), 32, 1));
            // The buffer has to be bound for each kernel, unlike the values set after the loop.
            program.SetBuffer(kernel, ResultId, results[k]);
        }
        program.SetFloat("Scale", 2.75f);
        program.SetInt("Count", 12);
        program.SetBool("Enabled", true);
        program.SetVector("Offset", new Vector4(1, 2, 3, 4));
        program.SetMatrix("Turn", Matrix4x4.CreateTranslation(5, 6, 7));
        var weights = new[] { 0.1f, 0.2f, 0.3f };
        program.SetFloats("Weights", weights);
        // Changes the caller's array after the upload. The kernels must still see 0.3, so the
        // program may not hold on to the array itself.
        weights[2] = 99f;
        program.SetVectorArray("Points", [Vector4.Zero, new Vector4(0, 8, 0, 0)]);

        for (var k = 0; k < 2; k++)
        {
            // Uses k as the kernel index, which relies on AddKernel numbering the kernels from 0
            // in the order they are added.
            program.Dispatch(k, 1, 1, 1);
            // One group covers 32 threads, and those past the fourteen values store -1, so only
            // the first 14 elements are read back.
            var read = new float[14];
            results[k].GetData(read);
            Assert.Equal([2.75f, 12, 1, 1, 2, 3, 4, 5, 6, 0, 2, 0.3f, 8, 0], read);
        }
    }

    [Fact]
    public void TexturesAndBuffersAreBoundToOneKernelOnly()
    {
        var program = new ComputeProgram("FogLike");
        TextureView seen = default;
        // The view is copied out of the binding step, so the test can tell by its width of 3 that
        // the right texture arrived.
        var reader = new LambdaKernel(r => seen = r.Texture(InputId), _ => { });
        var bound = program.AddKernel("CSBound", reader);
        var other = program.AddKernel("CSOther", new LambdaKernel(r => r.Texture(InputId), _ => { }));
        program.SetTexture(bound, "Input", new Texture(3, 2, TextureFormat.R));

        program.Dispatch(bound, 1, 1, 1);
        Assert.Equal(3, seen.Width);

        // Both kernels read the same property, and the first dispatch succeeded, so only the
        // missing binding on this kernel can be the cause.
        var error = Assert.Throws<InvalidOperationException>(() => program.Dispatch(other, 1, 1, 1));
        Assert.Equal("compute program 'FogLike' kernel 'CSOther' reads texture 'Input', which is not bound to that kernel", error.Message);
    }

    [Theory]
    [InlineData("buffer")]
    [InlineData("writable texture")]
    public void ReadingAnUnboundResourceNamesProgramKernelAndProperty(string what)
    {
        var program = new ComputeProgram("Passes");
        var kernel = program.AddKernel("CSCheck", new LambdaKernel(r =>
        {
            // The kernel asks for one kind of resource per run, as the first failing read ends the
            // dispatch.
            if (what == "buffer")
            {
                r.Buffer<uint>(ResultId);
            }
            else
            {
                r.RWTexture(ResultId);
            }
        }, _ => { }));

        var error = Assert.Throws<InvalidOperationException>(() => program.Dispatch(kernel, 1, 1, 1));

        Assert.Contains("'Passes'", error.Message);
        Assert.Contains("'CSCheck'", error.Message);
        Assert.Contains("'Result'", error.Message);
    }

    [Fact]
    public void ReadingATextureWhereABufferIsBoundSaysWhatIsThere()
    {
        var program = new ComputeProgram("Mixed");
        var kernel = program.AddKernel("CSMixed", new LambdaKernel(r => r.Texture(InputId), _ => { }));
        // Binding a buffer under an id that the kernel reads as a texture is not refused here, as
        // the program learns of the mismatch when the kernel reads it.
        program.SetBuffer(kernel, InputId, new ComputeBuffer<int>(1, "points"));

        var error = Assert.Throws<InvalidOperationException>(() => program.Dispatch(kernel, 1, 1, 1));

        Assert.Equal("compute program 'Mixed' kernel 'CSMixed' reads texture 'Input', but buffer 'points' is bound there", error.Message);
    }

    [Fact]
    public void AnUnknownKernelNameIsRefusedNamingProgramAndKernel()
    {
        var program = new ComputeProgram("Upscale");
        program.AddKernel("CSUp", new LambdaKernel(_ => { }, _ => { }));

        // Assert.Throws wants the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        var error = Assert.Throws<ArgumentException>(() => program.FindKernel("CSDown"));

        Assert.Contains("'Upscale'", error.Message);
        Assert.Contains("'CSDown'", error.Message);
        Assert.Equal(0, program.FindKernel("CSUp"));
        // The program has one kernel, at index 0, so index 1 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(1, 1, 1, 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyRandomWriteRenderTexturesCanBeWritten(bool plainTexture)
    {
        var program = new ComputeProgram("Writer");
        var kernel = program.AddKernel("CSWrite", new LambdaKernel(r => r.RWTexture(ResultId), _ => { }));
        // Neither texture qualifies: one is not a render texture, and the other has not had
        // EnableRandomWrite set. Both carry the name that the message must show.
        program.SetTexture(kernel, ResultId, plainTexture ? new Texture(8, 8, name: "mask") : new RenderTexture(8, 8, RenderTextureFormat.ARGB32, "mask"));

        var error = Assert.Throws<InvalidOperationException>(() => program.Dispatch(kernel, 1, 1, 1));

        Assert.Contains("'mask' is not a render texture with EnableRandomWrite", error.Message);
        Assert.Contains("'CSWrite'", error.Message);
    }

    [Fact]
    public void AKernelBelongsToOneProgramAndNamesAreUnique()
    {
        var kernel = new LambdaKernel(_ => { }, _ => { });
        var program = new ComputeProgram("One");
        program.AddKernel("CSA", kernel);

        // The name is new to the second program, so the refusal can only be about the kernel
        // already having an owner. The next line turns this round, with a new kernel under a used
        // name.
        Assert.Throws<ArgumentException>(() => new ComputeProgram("Two").AddKernel("CSA", kernel));
        Assert.Throws<ArgumentException>(() => program.AddKernel("CSA", new LambdaKernel(_ => { }, _ => { })));
    }

    [Fact]
    public void AKernelDeclaresItsThreadGroupSize()
    {
        var program = new ComputeProgram("Sizes");
        var kernel = program.AddKernel("CSSized", new LambdaKernel(_ => { }, _ => { }, 16, 4, 2));

        program.GetKernelThreadGroupSizes(kernel, out var x, out var y, out var z);

        Assert.Equal((16, 4, 2), (x, y, z));
        // 64 * 32 * 1 is 2048 threads in a group. The constructor itself refuses that, before any
        // program is involved.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LambdaKernel(_ => { }, _ => { }, 64, 32, 1));
    }
}
