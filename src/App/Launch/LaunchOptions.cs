/*
 * Turns the command line into one settings object that the rest of the start-up reads. Properties
 * begin at their defaults, and a single left-to-right pass in Parse overwrites those that an
 * argument names; the private setters leave them fixed for callers afterwards. Two local functions
 * share the loop's position and decide whether an option may carry a value, while the static
 * helpers check the text of that value. The first problem throws, so a caller gets a complete
 * object or none. Checks that need more than one option, and whether a scene exists, are left to
 * Program.Main.
 */
using System.Globalization;
using Delvehold.Engine.Desktop;

namespace Delvehold.App.Launch;

/// <summary>What the command line asked for. <see cref="Parse"/> reads it; <see cref="HelpText"/> lists it.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Program compares the chosen scene with its own "game" constant. The two must stay equal, or
    /// a run without --scene is turned away as an unknown scene.
    /// </summary>
    public const string DefaultScene = "game";

    /// <summary>
    /// A plain literal, not built from the switch in Parse or the property defaults, so a changed
    /// option or default needs an edit here too. Program prints the list of scene names after it.
    /// </summary>
    public const string HelpText = """
        Usage: Delvehold [options]

          --size WxH         window size in pixels (default 1280x720, at least 960x540)
          --fullscreen       start full screen (F11 switches at any time)
          --save-dir DIR     keep saves in DIR instead of the user's data folder
          --data-dir DIR     read the game data from DIR instead of the data folder beside the program
          --frames N         quit cleanly after N frames
          --screenshot PATH  write the last frame to PATH as PNG
          --seed N           seed of the world's random source (default: a new one each run, printed in the log)
          --script FILE      replay timed input from FILE (format in README.md)
          --scene NAME       what to open: game (default), sandbox or figures
          --msaa             smooth edges with 4x multisampling (costs frame time)
          --no-vsync         do not wait for the display between frames
          --fixed-step       step the game by 1/60 s every frame however long the frame took (a slow
                             machine plays the same game, only slower; script times are game time)
          --autoplay         the built-in player plays the game (a key or mouse press hands it back)
          --bench            play the frame-time scenario in the heaviest dungeon, print its figures
                             (name=value, one a line) and quit; --frames sets the frames measured
          --export-sounds DIR  write every sound and theme as a WAV file into DIR, print their
                             loudness and quit
          -h, --help         show this text
        """;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Fullscreen { get; private set; }

    /// <summary>
    /// Null leaves the choice to Program: a temporary folder for the benchmark, otherwise what
    /// SaveLocation resolves. When set, a folder that cannot keep saves ends the run instead of
    /// only being logged.
    /// </summary>
    public string? SaveDirectory { get; private set; }

    /// <summary>Where to write every clip as a WAV file instead of playing; null plays the game.</summary>
    public string? ExportSoundsDirectory { get; private set; }

    /// <summary>Where the game data is read from; null reads the data folder beside the program.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>Frames to run before quitting; null runs until the player closes the window.</summary>
    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>The world's random seed; null lets the program pick one.</summary>
    public int? Seed { get; private set; }

    public string? ScriptPath { get; private set; }

    /// <summary>
    /// Lower-cased by Parse, because Program looks it up in a case-sensitive dictionary with
    /// lower-case keys.
    /// </summary>
    public string Scene { get; private set; } = DefaultScene;

    public bool Msaa { get; private set; }

    public bool VSync { get; private set; } = true;

    /// <summary>Every frame is one fixed step of game time, whatever the machine's speed.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>
    /// Program acts on this only after Parse returns, so "--help --bogus" reports the unknown
    /// option instead of showing the help.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>The built-in player plays the game, through the same input a person uses.</summary>
    public bool AutoPlay { get; private set; }

    /// <summary>Run the frame-time scenario instead of the game.</summary>
    public bool Bench { get; private set; }

    /// <summary>Reads the arguments; anything unknown or malformed throws a <see cref="LaunchOptionsException"/>.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // An indexed loop, because Value() moves i past an argument it consumes. A repeated option
        // overwrites the earlier one, so the last wins.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Splits at the first '=' only: "--save-dir=a=b" gives the option "--save-dir" and the
            // value "a=b". Single-dash arguments are not split.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains('='))
            {
                // Must be taken before the next line cuts the value off arg.
                inline = arg[(arg.IndexOf('=') + 1)..];
                arg = arg[..arg.IndexOf('=')];
            }
            string Value()
            {
                if (inline != null)
                {
                    return inline;
                }
                // A following "--" argument counts as the next option, so "--save-dir --msaa"
                // fails instead of naming a folder "--msaa". A single dash passes, which lets
                // "--seed -5" work; a value that starts with "--" has to be joined with '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new LaunchOptionsException($"{arg} needs a value");
                }
                return args[++i];
            }
            void NoValue()
            {
                // Rejects "--msaa=false", which would otherwise switch the option on.
                if (inline != null)
                {
                    throw new LaunchOptionsException($"{arg} takes no value");
                }
            }
            switch (arg)
            {
                case "-h":
                case "--help":
                    NoValue();
                    options.ShowHelp = true;
                    break;
                case "--size":
                    (options.Width, options.Height) = ParseSize(Value());
                    break;
                case "--fullscreen":
                    NoValue();
                    options.Fullscreen = true;
                    break;
                case "--save-dir":
                    options.SaveDirectory = NonEmpty(arg, Value());
                    break;
                case "--data-dir":
                    options.DataDirectory = NonEmpty(arg, Value());
                    break;
                case "--export-sounds":
                    options.ExportSoundsDirectory = NonEmpty(arg, Value());
                    break;
                case "--autoplay":
                    NoValue();
                    options.AutoPlay = true;
                    break;
                case "--bench":
                    NoValue();
                    options.Bench = true;
                    break;
                case "--frames":
                    options.Frames = ParseInt(arg, Value(), 1, int.MaxValue);
                    break;
                case "--screenshot":
                    var path = NonEmpty(arg, Value());
                    // Checked here so that a wrong ending fails before the game runs, not when the
                    // last frame is written. Case is ignored: "shot.PNG" passes.
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new LaunchOptionsException($"--screenshot writes PNG files; '{path}' should end in .png");
                    }
                    options.ScreenshotPath = path;
                    break;
                case "--seed":
                    options.Seed = ParseInt(arg, Value(), int.MinValue, int.MaxValue);
                    break;
                case "--script":
                    options.ScriptPath = NonEmpty(arg, Value());
                    break;
                case "--scene":
                    options.Scene = NonEmpty(arg, Value()).ToLowerInvariant();
                    break;
                case "--msaa":
                    NoValue();
                    options.Msaa = true;
                    break;
                case "--no-vsync":
                    NoValue();
                    options.VSync = false;
                    break;
                case "--fixed-step":
                    NoValue();
                    options.FixedStep = true;
                    break;
                default:
                    // Quotes the argument as typed, including any "=value" already cut from arg.
                    throw new LaunchOptionsException($"unknown option '{args[i]}' (see --help)");
            }
        }
        return options;
    }

    /// <summary>
    /// Accepts "1280x720" or "1280X720". NumberStyles.None allows digits only, so signs and spaces
    /// fail, as do numbers too large for an int and a third part as in "1x2x3".
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            throw new LaunchOptionsException($"--size wants WIDTHxHEIGHT such as 1280x720, not '{text}'");
        }
        if (w < DesktopHost.MinimumWidth || h < DesktopHost.MinimumHeight || w > 16384 || h > 16384)
        {
            throw new LaunchOptionsException($"--size {text} is out of range: from {DesktopHost.MinimumWidth}x{DesktopHost.MinimumHeight} up to 16384x16384");
        }
        return (w, h);
    }

    /// <summary>
    /// Both limits are inclusive. Text beyond the int range, such as "3000000000", fails in
    /// TryParse and gets the same message as a word would.
    /// </summary>
    private static int ParseInt(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            // The lower limit is named only when positive: --frames 0 hears "at least 1", while
            // --seed, which takes any int, gets the plain wording.
            throw new LaunchOptionsException(min > 0
                ? $"{option} wants a whole number of at least {min}, not '{text}'"
                : $"{option} wants a whole number, not '{text}'");
        }
        return value;
    }

    /// <summary>
    /// Catches what Value() lets through, such as "--save-dir=" or a quoted blank. Accepted text is
    /// returned untrimmed.
    /// </summary>
    private static string NonEmpty(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new LaunchOptionsException($"{option} needs a value") : text;
}
