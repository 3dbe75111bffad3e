/*
 * Checks the size limit of InputScript.Load from both sides, with a file one byte over
 * MaxFileBytes and one exactly at it. Both use a temporary path made for the test instance, which
 * Dispose deletes.
 */
using Delvehold.Engine.Desktop.Scripting;

namespace Delvehold.Engine.Desktop.Tests.Scripting;

public sealed class InputScriptSizeTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"delvehold-script-{Guid.NewGuid():N}.txt");

    public void Dispose() => File.Delete(path);

    [Fact]
    public void AScriptLargerThanAScriptMayHoldIsRefusedBeforeItIsRead()
    {
        using (var file = new FileStream(path, FileMode.Create))
        {
            file.SetLength(InputScript.MaxFileBytes + 1L);
        }

        var error = Assert.Throws<FormatException>(() => InputScript.Load(path));

        Assert.Contains(path, error.Message);
        Assert.Contains("at most", error.Message);
    }

    [Fact]
    public void AScriptOfExactlyTheLimitIsRead()
    {
        var line = "1 quit\n";
        // The filler is a comment and pure ASCII, so one character is one byte and the file comes
        // to exactly MaxFileBytes.
        File.WriteAllText(path, line + new string('#', InputScript.MaxFileBytes - line.Length));

        Assert.Single(InputScript.Load(path).Events);
    }
}
