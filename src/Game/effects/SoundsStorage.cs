using CodeBase.CommonCode;
using CodeBase.Content.Sounds;
using Delvehold.Engine.Audio;

namespace SoundManagerCode;

/// <summary>
/// The game's sound table, one entry per sound type. Read from <see cref="FileName"/>, where each entry
/// names the synthesiser recipes of its clips; the clips are rendered once, when the table is loaded.
/// </summary>
public sealed class SoundsStorage
{
    public const string FileName = "sounds.json";

    public List<SomeSound> someSounds = new();

    /// <summary>The loudness, in LUFS, each part of the mix is played at (clip loudness with its entry's volume).</summary>
    public readonly float[] loudnessTargets = [-24f, -24f, -24f];

    public float LoudnessTarget(SoundGroup group) => loudnessTargets[(int)group];

    /// <summary>The first entry for the type, or null when the table has none.</summary>
    public SomeSound? GetConcreteSound(SoundType _soundType)
    {
        for (var i = 0; i < someSounds.Count; i++)
        {
            if (someSounds[i].soundType == _soundType)
            {
                return someSounds[i];
            }
        }
        return null;
    }

    public void SomeSoundPlay(SoundType _soundType) => SoundManager.RaisePlaySomeSoundOnce(_soundType);

    public void SomeSoundPlayContinuous(SoundType _soundType, Func<bool> _factor) =>
        SoundManager.RaisePlaySomeSoundContinuous(_soundType, _factor);

    /// <summary>
    /// Reads the table: <c>loudness</c> holds a target in LUFS for each group (<c>world</c>, <c>interface</c>,
    /// <c>music</c>); <c>someSounds</c> is a list of <c>{ soundType, group, soundVolume, loudnessOffset, maxVoices, ducksMusic,
    /// audioClip: [{ recipe, seed, pitch }] }</c>.
    /// A sound type may be listed once; every clip must name a known recipe. The whole table is checked
    /// before anything is rendered; equal clips are rendered once, different ones side by side.
    /// </summary>
    public static SoundsStorage Load(DataReader data)
    {
        var storage = new SoundsStorage();
        var loudness = data.Object("loudness");
        foreach (var group in Enum.GetValues<SoundGroup>())
        {
            storage.loudnessTargets[(int)group] = loudness.Float(group.ToString().ToLowerInvariant(), -60f, 0f);
        }
        var recipes = new List<List<(string Recipe, int Seed, float Pitch)>>();
        var distinct = new Dictionary<(string Recipe, int Seed, float Pitch), int>();
        foreach (var entry in data.Objects(nameof(someSounds), minCount: 1))
        {
            var type = entry.Enum<SoundType>(nameof(SomeSound.soundType));
            if (storage.GetConcreteSound(type) != null)
            {
                throw entry.Fail(nameof(SomeSound.soundType), $"lists {type} a second time");
            }
            storage.someSounds.Add(new SomeSound
            {
                soundType = type,
                soundVolume = entry.Float(nameof(SomeSound.soundVolume), 1f, 0f, 1f),
                group = entry.Has(nameof(SomeSound.group)) ? entry.Enum<SoundGroup>(nameof(SomeSound.group), allowNone: true) : SoundGroup.World,
                maxVoices = entry.Int(nameof(SomeSound.maxVoices), 4, 1, 32),
                ducksMusic = entry.Bool(nameof(SomeSound.ducksMusic), false),
                loudnessOffset = entry.Float(nameof(SomeSound.loudnessOffset), 0f, -20f, 0f),
            });
            if (SoundManager.IsMusic(type) != (storage.someSounds[^1].group == SoundGroup.Music))
            {
                throw entry.Fail(nameof(SomeSound.group), SoundManager.IsMusic(type) ? $"must be Music for the theme {type}" : $"may be Music only for a theme, not {type}");
            }
            var clips = new List<(string Recipe, int Seed, float Pitch)>();
            foreach (var clip in entry.Objects(nameof(SomeSound.audioClip), minCount: 1))
            {
                var recipe = clip.String("recipe");
                if (!GameSounds.HasRecipe(recipe))
                {
                    throw clip.Fail("recipe", $"is '{recipe}', not one of {string.Join(", ", GameSounds.RecipeNames)}");
                }
                var key = (recipe, clip.Int("seed", 1, 0, int.MaxValue), clip.Float("pitch", 1f, 0.25f, 4f));
                distinct.TryAdd(key, distinct.Count);
                clips.Add(key);
            }
            recipes.Add(clips);
        }
        var keys = new (string Recipe, int Seed, float Pitch)[distinct.Count];
        foreach (var (key, index) in distinct)
        {
            keys[index] = key;
        }
        var rendered = new AudioClip[keys.Length];
        Parallel.For(0, keys.Length, i => rendered[i] = GameSounds.Render(keys[i].Recipe, keys[i].Seed, keys[i].Pitch));
        for (var i = 0; i < recipes.Count; i++)
        {
            foreach (var key in recipes[i])
            {
                storage.someSounds[i].audioClip.Add(rendered[distinct[key]]);
            }
        }
        return storage;
    }
}
