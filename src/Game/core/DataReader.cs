using System.Text.Json;

namespace CodeBase.CommonCode;

/// <summary>
/// Reads one object of a data file and checks what it reads: every failure names the file and the
/// full path of the field ("enemies[2].hitPoints"), so whoever edits the data knows what to fix.
/// </summary>
/// <remarks>
/// Every member asked for is noted, so that once the data has been read (<see cref="WatchUnused"/>) a member
/// nobody asked for, most likely a misspelt one whose default silently applies instead, is reported.
/// </remarks>
public readonly struct DataReader
{
    [ThreadStatic]
    private static List<DataFileUse>? watched;

    private readonly JsonElement element;
    private readonly DataFileUse? use;

    private DataReader(string file, string path, JsonElement element, DataFileUse? use)
    {
        File = file;
        Path = path;
        this.element = element;
        this.use = use;
        use?.Opened.Add(path);
    }

    public string File { get; }

    public string Path { get; }

    public JsonElement Element => element;

    /// <summary>Parses a whole file's text; its root must be an object.</summary>
    public static DataReader Parse(string file, string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new DataException(file, "", $"must hold a JSON object, not {root.ValueKind}");
            }
            DataFileUse? use = null;
            if (watched != null)
            {
                use = new DataFileUse(file, root);
                watched.Add(use);
            }
            return new DataReader(file, "", root, use);
        }
        catch (JsonException e)
        {
            throw new DataException(file, "", $"is not valid JSON: {e.Message}");
        }
    }

    /// <summary>Reads a file from disk, failing clearly when it is missing, unreadable or too large.</summary>
    public static DataReader Load(string directory, string file) => Parse(file, DataFiles.ReadText(directory, file));

    /// <summary>
    /// Notes every data file parsed on this thread until <see cref="UnusedFields"/> is asked, which names each
    /// member that was never asked for.
    /// </summary>
    public static void WatchUnused() => watched = new List<DataFileUse>();

    /// <summary>The members of the files read since <see cref="WatchUnused"/> that nothing asked for ("hero.json: 'sped'"), and stops watching.</summary>
    public static List<string> UnusedFields()
    {
        var found = new List<string>();
        foreach (var use in watched ?? [])
        {
            use.CollectUnused(found);
        }
        watched = null;
        return found;
    }

    public bool Has(string name)
    {
        use?.Read.Add(Join(name));
        return element.TryGetProperty(name, out _);
    }

    public DataReader Object(string name)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(name, $"must be an object, not {value.ValueKind}");
        }
        return new DataReader(File, Join(name), value, use);
    }

    /// <summary>The items of an array member, each as an object reader.</summary>
    public List<DataReader> Objects(string name, int minCount = 0)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail(name, $"must be an array, not {value.ValueKind}");
        }
        use?.Opened.Add(Join(name));
        var list = new List<DataReader>();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var itemPath = $"{Join(name)}[{i}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new DataException(File, itemPath, $"must be an object, not {item.ValueKind}");
            }
            list.Add(new DataReader(File, itemPath, item, use));
            i++;
        }
        if (list.Count < minCount)
        {
            throw Fail(name, $"needs at least {minCount} entries, has {list.Count}");
        }
        return list;
    }

    public float Float(string name, float min = float.MinValue, float max = float.MaxValue)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw Fail(name, $"must be a number, not {value.GetRawText()}");
        }
        var f = (float)number;
        if (f < min || f > max)
        {
            throw Fail(name, $"is {f}, outside {Range(min, max)}");
        }
        return f;
    }

    public float Float(string name, float fallback, float min, float max) => Has(name) ? Float(name, min, max) : fallback;

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw Fail(name, $"must be a whole number, not {value.GetRawText()}");
        }
        if (number < min || number > max)
        {
            throw Fail(name, $"is {number}, outside {Range(min, max)}");
        }
        return number;
    }

    public int Int(string name, int fallback, int min, int max) => Has(name) ? Int(name, min, max) : fallback;

    public bool Bool(string name)
    {
        var value = Required(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(name, $"must be true or false, not {value.GetRawText()}"),
        };
    }

    public bool Bool(string name, bool fallback) => Has(name) ? Bool(name) : fallback;

    public string String(string name, bool allowEmpty = false)
    {
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Fail(name, $"must be a text, not {value.GetRawText()}");
        }
        var s = value.GetString()!;
        if (!allowEmpty && s.Length == 0)
        {
            throw Fail(name, "must not be empty");
        }
        return s;
    }

    public string String(string name, string fallback) => Has(name) ? String(name, allowEmpty: true) : fallback;

    /// <summary>An enumeration value written by its name ("Coin") or its number; None is refused unless allowed.</summary>
    public T Enum<T>(string name, bool allowNone = false) where T : struct, System.Enum
    {
        var value = Required(name);
        T result;
        if (value.ValueKind == JsonValueKind.String && System.Enum.TryParse(value.GetString(), ignoreCase: false, out result) && System.Enum.IsDefined(result))
        {
        }
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && System.Enum.IsDefined(typeof(T), number))
        {
            result = (T)System.Enum.ToObject(typeof(T), number);
        }
        else
        {
            throw Fail(name, $"must be one of {string.Join(", ", System.Enum.GetNames<T>())}, not {value.GetRawText()}");
        }
        if (!allowNone && Convert.ToInt32(result) == 0)
        {
            throw Fail(name, $"must not be {result}");
        }
        return result;
    }

    public DataException Fail(string name, string problem) => new(File, Join(name), problem);

    public DataException Fail(string problem) => new(File, Path, problem);

    private JsonElement Required(string name)
    {
        use?.Read.Add(Join(name));
        if (!element.TryGetProperty(name, out var value))
        {
            throw Fail(name, "is missing");
        }
        return value;
    }

    private string Join(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    private static string Range(int min, int max) =>
        min == int.MinValue ? $"at most {max}" : max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";

    private static string Range(float min, float max) =>
        min == float.MinValue ? $"at most {max}" : max == float.MaxValue ? $"at least {min}" : $"{min} to {max}";
}
