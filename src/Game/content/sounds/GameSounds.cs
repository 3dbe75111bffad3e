using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>
/// The game's sound recipes by name, as the sound table refers to them. Each recipe renders one clip
/// with the synthesiser from a seed and a pitch factor, so the same entry always sounds the same and
/// one recipe gives several variants.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, Func<int, float, AudioClip>> recipes = new(StringComparer.Ordinal)
    {
        ["click"] = InterfaceSounds.Click,
        ["win"] = InterfaceSounds.Win,
        ["defeat"] = InterfaceSounds.Defeat,
        ["start"] = InterfaceSounds.Start,
        ["upgrade"] = InterfaceSounds.Upgrade,
        ["melody"] = MainMelody.Render,
        ["hammer"] = ToolSounds.Hammer,
        ["axe"] = ToolSounds.Axe,
        ["pick"] = ToolSounds.Pick,
        ["spear"] = ToolSounds.Spear,
        ["knife"] = ToolSounds.Knife,
        ["unload"] = ToolSounds.Unload,
        ["boarDeath"] = CreatureSounds.BoarDeath,
        ["beastStep"] = CreatureSounds.BeastStep,
        ["explosion"] = TrainSounds.Explosion,
        ["trainRun"] = TrainSounds.Run,
    };

    public static IEnumerable<string> RecipeNames => recipes.Keys;

    public static bool HasRecipe(string name) => recipes.ContainsKey(name);

    /// <summary>Renders a clip; <paramref name="pitch"/> scales every frequency of the recipe.</summary>
    public static AudioClip Render(string recipe, int seed, float pitch)
    {
        if (!recipes.TryGetValue(recipe, out var render))
        {
            throw new ArgumentException($"no sound recipe named '{recipe}'", nameof(recipe));
        }
        return render(seed, pitch);
    }
}
