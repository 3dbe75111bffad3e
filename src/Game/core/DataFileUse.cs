using System.Text.Json;

namespace CodeBase.CommonCode;

/// <summary>
/// Which members of one data file were asked for: a member is read when its name was asked for, and the
/// members inside it are looked at only when it was opened as an object or a list of objects (a value
/// read whole, such as a list of numbers, is the reader's own business).
/// </summary>
internal sealed class DataFileUse
{
    private readonly string file;
    private readonly JsonElement root;

    public DataFileUse(string file, JsonElement root)
    {
        this.file = file;
        this.root = root;
    }

    public HashSet<string> Read { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Opened { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds "file: 'path'" for every member of an opened object that was never asked for.</summary>
    public void CollectUnused(List<string> found) => Walk(root, "", found);

    private void Walk(JsonElement value, string path, List<string> found)
    {
        if (!Opened.Contains(path))
        {
            return;
        }
        if (value.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                Walk(item, $"{path}[{i}]", found);
                i++;
            }
            return;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        foreach (var member in value.EnumerateObject())
        {
            var memberPath = path.Length == 0 ? member.Name : $"{path}.{member.Name}";
            if (!Read.Contains(memberPath))
            {
                found.Add($"{file}: '{memberPath}'");
                continue;
            }
            Walk(member.Value, memberPath, found);
        }
    }
}
