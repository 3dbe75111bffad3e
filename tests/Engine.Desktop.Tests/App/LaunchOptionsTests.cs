/*
 * Pins down the game's command line by calling LaunchOptions.Parse directly, so no process or
 * window is needed. The facts cover the defaults and a line that sets many options at once, and
 * the theories cover the help switch and lines that must be refused. A refusal is a
 * LaunchOptionsException, of whose message only a telling part is compared, so the rest of the
 * wording is free to change.
 */
using Delvehold.App.Launch;

namespace Delvehold.Engine.Desktop.Tests.App;

public class LaunchOptionsTests
{
    [Fact]
    public void NoArgumentsOpenTheGameInADefaultWindow()
    {
        var options = LaunchOptions.Parse(Array.Empty<string>());

        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Equal("game", options.Scene);
        Assert.False(options.Fullscreen);
        Assert.True(options.VSync);
        // Null marks an option that was not given, which keeps it apart from any value a user
        // could type.
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.SaveDirectory);
        Assert.Null(options.DataDirectory);
        Assert.False(options.Bench);
        Assert.False(options.AutoPlay);
        Assert.False(options.FixedStep);
    }

    [Fact]
    public void EveryOptionIsReadInEitherSpelling()
    {
        // Mixes both spellings, a value as the next argument and a value after an equals sign, and
        // puts switches between them to show that they take nothing from their neighbours.
        var options = LaunchOptions.Parse(new[]
        {
            "--size", "1920x1080", "--fullscreen", "--save-dir=/tmp/saves", "--frames", "120", "--screenshot", "out/last.png",
            "--seed=-42", "--script", "play.txt", "--scene", "Sandbox", "--msaa", "--no-vsync", "--data-dir", "mods/data", "--bench", "--autoplay",
            "--fixed-step",
        });

        Assert.Equal((1920, 1080), (options.Width, options.Height));
        Assert.True(options.Fullscreen);
        Assert.Equal("/tmp/saves", options.SaveDirectory);
        Assert.Equal(120, options.Frames);
        Assert.Equal("out/last.png", options.ScreenshotPath);
        Assert.Equal(-42, options.Seed);
        Assert.Equal("play.txt", options.ScriptPath);
        // Given as "Sandbox" above: the scene name comes back in lower case.
        Assert.Equal("sandbox", options.Scene);
        Assert.True(options.Msaa);
        Assert.False(options.VSync);
        Assert.Equal("mods/data", options.DataDirectory);
        Assert.True(options.Bench);
        Assert.True(options.AutoPlay);
        Assert.True(options.FixedStep);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void HelpIsAskedFor(string arg) => Assert.True(LaunchOptions.Parse(new[] { arg }).ShowHelp);

    /// <summary>
    /// 959x540 and 960x539 each miss the smallest size by one in a single dimension, so both bounds
    /// are tested apart. In "--frames --fullscreen" the next option must not be taken as the
    /// missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--size 1280", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "out of range")]
    [InlineData("--size 959x540", "from 960x540")]
    [InlineData("--size 960x539", "from 960x540")]
    [InlineData("--size 1280x-720", "WIDTHxHEIGHT")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --fullscreen", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "at least 1")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--screenshot shot.jpg", "should end in .png")]
    [InlineData("--fullscreen=yes", "takes no value")]
    [InlineData("--save-dir=", "needs a value")]
    [InlineData("--data-dir", "needs a value")]
    [InlineData("--bench=600", "takes no value")]
    [InlineData("--autoplay=yes", "takes no value")]
    [InlineData("--fixed-step=30", "takes no value")]
    public void BadCommandLinesSayWhatIsWrong(string line, string expected)
    {
        // Splits at each space, so a case here cannot hold an argument with a space in it;
        // "--save-dir=" stays one argument with nothing after the sign.
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(line.Split(' ')));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void TheHelpListsEveryOptionTheParserKnows()
    {
        // This list is kept by hand, so a new option is only looked for in the help once it is
        // named here.
        foreach (var option in new[] { "--size", "--fullscreen", "--save-dir", "--frames", "--screenshot", "--seed", "--script", "--scene", "--msaa", "--no-vsync", "--data-dir", "--bench", "--autoplay", "--fixed-step", "--help" })
        {
            Assert.Contains(option, LaunchOptions.HelpText);
        }
    }
}
