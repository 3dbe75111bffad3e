namespace Delvehold.Engine.Core;

/// <summary>
/// Names for the 32 object layers. Layer masks are bit sets of layer numbers. The table is filled with the
/// engine's fixed names and whatever the game defines once at start; it is shared by all worlds.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int AllMask = ~0;

    private static readonly string?[] Names = new string?[32];
    private static readonly object Gate = new();

    static Layers()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[4] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>Gives a layer number a name. Defining the same name at the same number again is allowed.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        }
        lock (Gate)
        {
            var existing = Names[layer];
            if (existing != null && existing != name)
            {
                throw new InvalidOperationException($"layer {layer} is already named '{existing}', cannot name it '{name}'");
            }
            var other = Array.IndexOf(Names, name);
            if (other >= 0 && other != layer)
            {
                throw new InvalidOperationException($"layer name '{name}' is already used by layer {other}");
            }
            Names[layer] = name;
        }
    }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            return Array.IndexOf(Names, name);
        }
    }

    public static string? LayerToName(int layer) => layer is < 0 or > 31 ? null : Names[layer];

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
