using System.Globalization;
using System.Numerics;
using Delvehold.Engine.Input;

namespace Delvehold.Engine.Desktop.Scripting;

/// <summary>
/// Timed input read from a small text format, so a person or a test can drive the real window. One
/// command per line, each starting with the time in seconds since the first frame; '#' starts a comment:
/// <code>
/// 0.5  key down W          # engine key names: A-Z, Digit0-9, Space, Enter, Escape, Up, F1, ...
/// 1.5  key up W
/// 2.0  pointer move 0.5 0.8    # fractions of the window: 0 0 top left, 1 1 bottom right
/// 2.2  pointer press 0.5 0.8   # the position is optional on press and release
/// 2.3  pointer release
/// 3.0  stick 0 1               # gamepad left stick, x right and y up, -1 to 1
/// 4.0  screenshot shots/base.png
/// 5.0  quit
/// </code>
/// Lines run in time order (lines with equal times in file order).
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<InputScriptEvent> events)
    {
        Events = events;
    }

    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>The largest script read: hours of input, and far less memory than reading anything would take.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                throw new FormatException($"{path}: the script is {length:N0} bytes; a script may hold at most {MaxFileBytes:N0}");
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script; a bad line throws a <see cref="FormatException"/> naming the source and line.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var events = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            events.Add(ParseLine(words, i + 1, source));
        }
        // A stable sort keeps lines of the same time in the order they were written.
        var ordered = events.OrderBy(e => e.Time).ToList();
        return new InputScript(ordered);
    }

    private static InputScriptEvent ParseLine(string[] words, int line, string source)
    {
        string Where() => $"{source}:{line}";
        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0 || !double.IsFinite(time))
        {
            throw new FormatException($"{Where()}: a line must start with a time in seconds (0 or more), not '{words[0]}'");
        }
        if (words.Length < 2)
        {
            throw new FormatException($"{Where()}: nothing to do at {words[0]} s");
        }
        var command = words[1].ToLowerInvariant();
        switch (command)
        {
            case "key":
                {
                    Expect(words, 4, Where, "key down|up NAME");
                    var action = words[2].ToLowerInvariant() switch
                    {
                        "down" => InputScriptAction.KeyDown,
                        "up" => InputScriptAction.KeyUp,
                        _ => throw new FormatException($"{Where()}: 'key' takes 'down' or 'up', not '{words[2]}'"),
                    };
                    if (!TryKey(words[3], out var key))
                    {
                        throw new FormatException($"{Where()}: '{words[3]}' is not a key (use names such as W, Space, Digit1, Up, Escape, F3)");
                    }
                    return new InputScriptEvent(time, action, line) { Key = key };
                }
            case "pointer":
                {
                    if (words.Length < 3)
                    {
                        throw new FormatException($"{Where()}: expected 'pointer move|press|release [X Y]'");
                    }
                    var action = words[2].ToLowerInvariant() switch
                    {
                        "move" => InputScriptAction.PointerMove,
                        "press" => InputScriptAction.PointerPress,
                        "release" => InputScriptAction.PointerRelease,
                        _ => throw new FormatException($"{Where()}: 'pointer' takes 'move', 'press' or 'release', not '{words[2]}'"),
                    };
                    if (words.Length == 3 && action != InputScriptAction.PointerMove)
                    {
                        return new InputScriptEvent(time, action, line);
                    }
                    Expect(words, 5, Where, $"pointer {words[2]} X Y");
                    var position = new Vector2(Number(words[3], Where, 0f, 1f), Number(words[4], Where, 0f, 1f));
                    return new InputScriptEvent(time, action, line) { Position = position, HasPosition = true };
                }
            case "stick":
                {
                    Expect(words, 4, Where, "stick X Y");
                    var position = new Vector2(Number(words[2], Where, -1f, 1f), Number(words[3], Where, -1f, 1f));
                    return new InputScriptEvent(time, InputScriptAction.Stick, line) { Position = position, HasPosition = true };
                }
            case "screenshot":
                {
                    Expect(words, 3, Where, "screenshot PATH");
                    return new InputScriptEvent(time, InputScriptAction.Screenshot, line) { Path = words[2] };
                }
            case "quit":
                Expect(words, 2, Where, "quit");
                return new InputScriptEvent(time, InputScriptAction.Quit, line);
            default:
                throw new FormatException($"{Where()}: unknown command '{words[1]}' (known: key, pointer, stick, screenshot, quit)");
        }
    }

    private static void Expect(string[] words, int count, Func<string> where, string form)
    {
        if (words.Length != count)
        {
            throw new FormatException($"{where()}: expected '{form}'");
        }
    }

    /// <summary>
    /// A key by its name only: the general enum parser would also take a number ("5" is some key) or a
    /// list ("W,A" is one key), which a script never means.
    /// </summary>
    private static bool TryKey(string word, out Key key)
    {
        key = Key.None;
        if (word.Length == 0 || !char.IsAsciiLetter(word[0]) || !word.All(char.IsAsciiLetterOrDigit))
        {
            return false;
        }
        return Enum.TryParse(word, ignoreCase: true, out key) && key is not (Key.None or Key.Count) && Enum.IsDefined(key);
    }

    private static float Number(string word, Func<string> where, float min, float max)
    {
        // NaN compares false with both bounds, so it must be refused by name, as must the infinities.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value < min || value > max)
        {
            throw new FormatException($"{where()}: '{word}' must be a number from {min} to {max}");
        }
        return value;
    }
}
