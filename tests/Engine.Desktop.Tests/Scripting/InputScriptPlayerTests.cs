/*
 * Drives an InputScriptPlayer with made-up times and checks the input state it reports after each
 * frame. Each test parses a short script, advances the player through the Frame helper, and reads
 * keys, pointer and stick from the player, while screenshot paths and quit calls land in two
 * fields. xUnit builds a new instance for each test, so those fields start empty every time.
 */
using System.Numerics;
using Delvehold.Engine.Desktop.Scripting;
using Delvehold.Engine.Input;

namespace Delvehold.Engine.Desktop.Tests.Scripting;

public class InputScriptPlayerTests
{
    private readonly List<string> shots = new();
    private int quits;

    private void Frame(InputScriptPlayer player, double time) => player.Advance(time, shots.Add, () => quits++);

    [Fact]
    public void NothingHappensBeforeItsTime()
    {
        var player = new InputScriptPlayer(InputScript.Parse("1 key down W\n2 key up W"));

        Frame(player, 0.99);
        Assert.False(player.IsKeyDown(Key.W));
        Frame(player, 1.0);
        Assert.True(player.IsKeyDown(Key.W));
        Frame(player, 2.5);
        Assert.False(player.IsKeyDown(Key.W));
        Assert.True(player.Finished);
    }

    [Fact]
    public void APressAndReleaseDueTogetherLandInSeparateFrames()
    {
        var player = new InputScriptPlayer(InputScript.Parse("1 pointer press 0.2 0.4\n1 pointer release\n1 key down A\n1 key up A"));

        // At 1.5 all four lines are due, yet the release is held back a frame so that the press
        // can be seen.
        Frame(player, 1.5);
        Assert.True(player.PointerDown);
        Assert.Equal(new Vector2(0.2f, 0.4f), player.PointerFraction);
        Assert.False(player.IsKeyDown(Key.A), "the key waits behind the pointer line, keeping the written order");

        // The time stays the same, so it is the new frame that lets the waiting lines through.
        Frame(player, 1.5);
        Assert.False(player.PointerDown);
        Assert.True(player.IsKeyDown(Key.A));

        Frame(player, 1.5);
        Assert.False(player.IsKeyDown(Key.A));
        Assert.True(player.Finished);
    }

    [Fact]
    public void ScreenshotsAndQuitsGoToTheHostOnce()
    {
        var player = new InputScriptPlayer(InputScript.Parse("0.5 screenshot a.png\n0.5 screenshot b.png\n1 quit"));

        // 0.6 is past both 0.5 lines, so one frame hands over two screenshots.
        Frame(player, 0.6);
        Frame(player, 2);
        Frame(player, 3);

        Assert.Equal(new[] { "a.png", "b.png" }, shots);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void TheScriptOwnsThePointerAndStickOnlyOnceItUsedThem()
    {
        var player = new InputScriptPlayer(InputScript.Parse("1 pointer move 0.5 0.5\n2 stick 0 1"));

        Frame(player, 0);
        Assert.False(player.HasPointer);
        Assert.False(player.HasStick);
        Frame(player, 2);
        Assert.True(player.HasPointer);
        Assert.True(player.HasStick);
        Assert.Equal(new Vector2(0f, 1f), player.Stick);
    }
}
