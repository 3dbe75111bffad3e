/*
 * Pins down the script language that InputScript reads: its commands, the order of its events and
 * the wording of its errors. Most tests pass text straight to Parse, giving a source name where
 * the message matters; the last two go through Load, where the file's path takes that place. Bad
 * input of either kind, text or a missing file, must come out as a FormatException.
 */
using System.Numerics;
using Delvehold.Engine.Desktop.Scripting;
using Delvehold.Engine.Input;

namespace Delvehold.Engine.Desktop.Tests.Scripting;

public class InputScriptTests
{
    [Fact]
    public void EveryCommandIsReadWithItsArguments()
    {
        var script = InputScript.Parse("""
            # walk, click, look
            0.5  key down w
            1.5  key up W          # names ignore case
            2    pointer move 0.25 0.75
            2.2  pointer press 0.5 0.9
            2.3  pointer release
            3    stick -1 0.5
            4.0  screenshot shots/base.png
            5    quit
            """);

        var e = script.Events;
        Assert.Equal(8, e.Count);
        // The script says a small w, so this also proves that key names ignore case.
        Assert.Equal((0.5, InputScriptAction.KeyDown, Key.W), (e[0].Time, e[0].Action, e[0].Key));
        Assert.Equal((InputScriptAction.KeyUp, Key.W), (e[1].Action, e[1].Key));
        Assert.Equal(new Vector2(0.25f, 0.75f), e[2].Position);
        Assert.Equal((InputScriptAction.PointerPress, true, new Vector2(0.5f, 0.9f)), (e[3].Action, e[3].HasPosition, e[3].Position));
        // A release may leave out its position, and HasPosition tells that apart from a position
        // of 0 0.
        Assert.False(e[4].HasPosition);
        Assert.Equal(new Vector2(-1f, 0.5f), e[5].Position);
        Assert.Equal("shots/base.png", e[6].Path);
        Assert.Equal(InputScriptAction.Quit, e[7].Action);
    }

    [Fact]
    public void LinesRunInTimeOrderAndEqualTimesKeepTheirOrder()
    {
        var script = InputScript.Parse("2 key down B\n1 key down A\n1 key up A\n");

        Assert.Equal(new[] { 2, 3, 1 }, script.Events.Select(e => e.Line));
    }

    /// <summary>
    /// The key cases 5, W,A and -3 are forms that Enum.TryParse accepts for an enum, so a key name
    /// needs a stricter check than that. NaN is listed for the ranges because it compares false
    /// with both bounds, and a plain "below or above" test would let it pass. The case with two
    /// empty lines shows that blank lines count towards the line number.
    /// </summary>
    [Theory]
    [InlineData("soon key down W", "test:1", "must start with a time")]
    [InlineData("-1 key down W", "test:1", "must start with a time")]
    [InlineData("1", "test:1", "nothing to do")]
    [InlineData("\n\n1 jump", "test:3", "unknown command 'jump'")]
    [InlineData("1 key down Banana", "test:1", "'Banana' is not a key")]
    [InlineData("1 key down None", "test:1", "is not a key")]
    [InlineData("1 key down 5", "test:1", "'5' is not a key")]
    [InlineData("1 key down W,A", "test:1", "'W,A' is not a key")]
    [InlineData("1 key up -3", "test:1", "is not a key")]
    [InlineData("1 stick NaN 0", "test:1", "from -1 to 1")]
    [InlineData("1 stick 0 -Infinity", "test:1", "from -1 to 1")]
    [InlineData("1 pointer move 0.5 NaN", "test:1", "from 0 to 1")]
    [InlineData("1 key press W", "test:1", "'down' or 'up'")]
    [InlineData("1 key down", "test:1", "key down|up NAME")]
    [InlineData("1 pointer move 0.5", "test:1", "pointer move X Y")]
    [InlineData("1 pointer press 1.5 0.5", "test:1", "from 0 to 1")]
    [InlineData("1 stick 2 0", "test:1", "from -1 to 1")]
    [InlineData("1 screenshot", "test:1", "screenshot PATH")]
    [InlineData("1 quit now", "test:1", "expected 'quit'")]
    public void BadLinesNameTheFileAndLine(string text, string where, string reason)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "test"));

        Assert.StartsWith(where + ":", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void AScriptFilesBadLineIsReportedWithTheFilesPathAndLine()
    {
        var path = Path.Combine(Path.GetTempPath(), $"delvehold-script-{Guid.NewGuid():N}.txt");
        // The first line is valid, so the reported number has to be that of the bad line and not
        // just the first.
        File.WriteAllText(path, "0.5 key down W\n1 key down 7\n");
        try
        {
            var error = Assert.Throws<FormatException>(() => InputScript.Load(path));

            Assert.StartsWith($"{path}:2:", error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AMissingScriptFileIsAClearError()
    {
        // A missing file gives the same exception type as a bad line, so a caller can handle both
        // in one place.
        var error = Assert.Throws<FormatException>(() => InputScript.Load("/nonexistent/script.txt"));

        Assert.Contains("/nonexistent/script.txt", error.Message);
    }
}
