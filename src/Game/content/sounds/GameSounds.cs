using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>
/// The game's sound Recipes by name, as the sound table refers to them. Each recipe renders one clip
/// with the synthesiser from a seed and a pitch factor, so the same entry always sounds the same and
/// one recipe gives several variants.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, Func<int, float, AudioClip>> Recipes = new(StringComparer.Ordinal)
    {
        ["click"] = InterfaceSounds.Click,
        ["win"] = InterfaceSounds.Win,
        ["defeat"] = InterfaceSounds.Defeat,
        ["start"] = InterfaceSounds.Start,
        ["upgrade"] = InterfaceSounds.Upgrade,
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
        ["shotSmg"] = CombatSounds.SubmachineGun,
        ["shotRifle"] = CombatSounds.AssaultRifle,
        ["shotShotgun"] = CombatSounds.Shotgun,
        ["shotFlame"] = CombatSounds.Flamethrower,
        ["bulletHit"] = CombatSounds.BulletHit,
        ["heroHit"] = CombatSounds.HeroHit,
        ["gloomcapDeath"] = CombatSounds.GloomcapDeath,
        ["stilterDeath"] = CombatSounds.StilterDeath,
        ["lurcherDeath"] = CombatSounds.LurcherDeath,
        ["impDeath"] = CombatSounds.ImpDeath,
        ["bruteDeath"] = CombatSounds.BruteDeath,
        ["bossWarning"] = CombatSounds.BossWarning,
        ["bossCharge"] = CombatSounds.BossCharge,
        ["bossLeap"] = CombatSounds.BossLeap,
        ["coin"] = BaseSounds.Coin,
        ["crystal"] = BaseSounds.Crystal,
        ["cylinder"] = BaseSounds.Cylinder,
        ["paymentTick"] = BaseSounds.PaymentTick,
        ["roomOpen"] = BaseSounds.RoomOpen,
        ["chestOpen"] = BaseSounds.ChestOpen,
        ["portalOpen"] = BaseSounds.PortalOpen,
        ["portalEnter"] = BaseSounds.PortalEnter,
        ["factoryWork"] = BaseSounds.FactoryWork,
        ["crystalLand"] = BaseSounds.CrystalLand,
        ["stepStone"] = BaseSounds.StepStone,
        ["stepGrass"] = BaseSounds.StepGrass,
        ["recruitHired"] = BaseSounds.RecruitHired,
        ["recruitFallen"] = BaseSounds.RecruitFallen,
        ["baseTheme"] = Themes.Base,
        ["dungeonTheme"] = Themes.Dungeon,
        ["bossTheme"] = Themes.Boss,
    };

    /// <summary>
    /// Clips already made, shared by every table loaded in this process: a clip never changes once
    /// made, and the themes take seconds to render.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Recipe, int Seed, float Pitch), Lazy<AudioClip>> Rendered = new();

    public static IEnumerable<string> RecipeNames => Recipes.Keys;

    public static bool HasRecipe(string name) => Recipes.ContainsKey(name);

    /// <summary>Renders a clip; <paramref name="pitch"/> scales every frequency of the recipe.</summary>
    public static AudioClip Render(string recipe, int seed, float pitch)
    {
        if (!Recipes.TryGetValue(recipe, out var render))
        {
            throw new ArgumentException($"no sound recipe named '{recipe}'", nameof(recipe));
        }
        return Rendered.GetOrAdd((recipe, seed, pitch), key => new Lazy<AudioClip>(() => render(key.Seed, key.Pitch))).Value;
    }
}
