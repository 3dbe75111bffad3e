namespace Delvehold.Engine.Compute;

/// <summary>
/// The process-wide table of shader property names. Ids are dense small numbers, so programs and shaders
/// keep their values in arrays indexed by id and a kernel reads a property without hashing a string.
/// </summary>
internal static class PropertyNames
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly object Gate = new();

    public static int Id(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids.Add(name, id);
            }
            return id;
        }
    }

    public static string Name(int id)
    {
        lock (Gate)
        {
            return (uint)id < (uint)Names.Count ? Names[id] : $"#{id}";
        }
    }

    public static void CheckId(int id)
    {
        lock (Gate)
        {
            if ((uint)id >= (uint)Names.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(id), $"{id} is not a property id; get ids from PropertyId(name)");
            }
        }
    }
}
