/*
 * Tests the sound table and the clips rendered for it. One group loads the shipped table or small
 * JSON fixtures and checks the entries, the sharing of equal clips and the messages for bad
 * fields. The other renders recipes directly and measures the samples: peak, loudness per second,
 * the step at the loop seam, the likeness of sections and the share of low frequencies. The
 * measuring helpers at the end of the class work on plain sample arrays and keep no state.
 */
using CodeBase.CommonCode;
using CodeBase.Content.Sounds;
using Delvehold.Engine.Audio;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

public class SoundsStorageTests
{
    private const string Loudness = "\"loudness\": { \"world\": -23, \"interface\": -26, \"music\": -28 }, ";

    /// <summary>Reads a table; the fixtures leave out the loudness targets, which every table needs, so they are put in.</summary>
    private static SoundsStorage Parse(string json) =>
        SoundsStorage.Load(DataReader.Parse(SoundsStorage.FileName, json.Contains("\"loudness\"") ? json : json.Replace("{ \"someSounds\"", "{ " + Loudness + "\"someSounds\"")));

    [Fact]
    public void TheShippedTableGivesEverySoundTypeAudibleClips()
    {
        var storage = SoundsStorage.Load(DataReader.Load(Path.Combine(AppContext.BaseDirectory, "data"), SoundsStorage.FileName));
        // Going through the enum makes a newly added sound type fail here until the table has an
        // entry for it.
        foreach (var type in Enum.GetValues<SoundType>().Where(t => t != SoundType.None))
        {
            var entry = storage.GetConcreteSound(type);
            Assert.True(entry != null, $"{type} has no entry");
            Assert.NotEmpty(entry.audioClip);
            Assert.InRange(entry.soundVolume, 0.05f, 1f);
            foreach (var clip in entry.audioClip)
            {
                // The lower bound catches a clip that is nearly silent, the upper one a clip that
                // would exceed full scale.
                Assert.InRange(Peak(clip), 0.3f, 1f);
            }
        }
        Assert.Null(storage.GetConcreteSound(SoundType.None));
        Assert.True(storage.GetConcreteSound(SoundType.MainMelody)!.audioClip[0].Length >= 180f);
    }

    [Fact]
    public void EqualClipsAreRenderedOnceAndTheFirstEntryOfATypeWins()
    {
        // The first hammer clip relies on the defaults and the second writes out seed 1 and pitch
        // 1, so both must resolve to one clip. Seed 2 gives another, which the Axe entry shares
        // although it belongs to a different sound type.
        var storage = Parse("""
            { "someSounds": [
              { "soundType": "Hammer", "audioClip": [{ "recipe": "hammer" }, { "recipe": "hammer", "seed": 1, "pitch": 1 }, { "recipe": "hammer", "seed": 2 }] },
              { "soundType": "Axe", "soundVolume": 0.25, "audioClip": [{ "recipe": "hammer", "seed": 2 }] }
            ] }
            """);
        var hammer = storage.GetConcreteSound(SoundType.Hammer)!;
        // The Hammer entry names no volume, so this is the default.
        Assert.Equal(1f, hammer.soundVolume);
        Assert.Same(hammer.audioClip[0], hammer.audioClip[1]);
        Assert.NotSame(hammer.audioClip[0], hammer.audioClip[2]);
        Assert.Same(hammer.audioClip[2], storage.GetConcreteSound(SoundType.Axe)!.audioClip[0]);
        // A later entry of the same type must not replace or hide the first.
        storage.someSounds.Add(new SomeSound { soundType = SoundType.Hammer });
        Assert.Same(hammer, storage.GetConcreteSound(SoundType.Hammer));
    }

    /// <summary>
    /// Every row holds one mistake and the path expected in the message. Bounds show up as values
    /// just outside or far outside them, such as maxVoices 0, soundVolume 1.5 or seed -1. The two
    /// group rows show that a melody cannot leave the Music group and a plain effect cannot join
    /// it. In the last row the first entry is good, so the path has to carry index 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "someSounds": [] }""", "someSounds")]
    [InlineData("""{ "loudness": { "world": -23, "interface": -26 }, "someSounds": [{ "soundType": "Win", "audioClip": [{ "recipe": "win" }] }] }""", "loudness.music")]
    [InlineData("""{ "loudness": { "world": 3, "interface": -26, "music": -28 }, "someSounds": [{ "soundType": "Win", "audioClip": [{ "recipe": "win" }] }] }""", "loudness.world")]
    [InlineData("""{ "someSounds": [{ "soundType": "MainMelody", "group": "World", "audioClip": [{ "recipe": "click" }] }] }""", "someSounds[0].group")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "group": "Music", "audioClip": [{ "recipe": "click" }] }] }""", "someSounds[0].group")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "maxVoices": 0, "audioClip": [{ "recipe": "click" }] }] }""", "someSounds[0].maxVoices")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "loudnessOffset": 4, "audioClip": [{ "recipe": "click" }] }] }""", "someSounds[0].loudnessOffset")]
    [InlineData("""{ "someSounds": [{ "soundType": "Gong", "audioClip": [{ "recipe": "click" }] }] }""", "someSounds[0].soundType")]
    [InlineData("""{ "someSounds": [{ "soundType": "None", "audioClip": [{ "recipe": "click" }] }] }""", "someSounds[0].soundType")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "soundVolume": 1.5, "audioClip": [{ "recipe": "win" }] }] }""", "someSounds[0].soundVolume")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win" }] }""", "someSounds[0].audioClip")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "audioClip": [] }] }""", "someSounds[0].audioClip")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "audioClip": [{ "recipe": "trumpet" }] }] }""", "someSounds[0].audioClip[0].recipe")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "audioClip": [{ "recipe": "win", "pitch": 9 }] }] }""", "someSounds[0].audioClip[0].pitch")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "audioClip": [{ "recipe": "win", "seed": -1 }] }] }""", "someSounds[0].audioClip[0].seed")]
    [InlineData("""{ "someSounds": [{ "soundType": "Win", "audioClip": [{ "recipe": "win" }] }, { "soundType": 2, "audioClip": [{ "recipe": "win" }] }] }""", "someSounds[1].soundType")]
    public void BadEntriesAreRefusedNamingTheFileAndField(string json, string field)
    {
        var error = Assert.Throws<DataException>(() => Parse(json));
        Assert.Contains(SoundsStorage.FileName, error.Message);
        Assert.Contains(field, error.Message);
    }

    /// <summary>
    /// Taken from the recipe list itself, so a new recipe is tested without a change here.
    /// </summary>
    public static TheoryData<string> Recipes => new(GameSounds.RecipeNames);

    [Theory]
    [MemberData(nameof(Recipes))]
    public void EveryRecipeRendersTheSameClipFromTheSameSeedAndAnotherFromAnother(string recipe)
    {
        var first = GameSounds.Render(recipe, 3, 1f);
        var again = GameSounds.Render(recipe, 3, 1f);
        // This render keeps seed 3 and changes only the pitch, from 1 to 1.2; the inequality below
        // rests on that.
        var higher = GameSounds.Render(recipe, 3, 1.2f);
        Assert.Equal(first.Samples, again.Samples);
        Assert.NotEqual(first.Samples, higher.Samples);
        Assert.InRange(Peak(first), 0.3f, 1f);
        Assert.All(first.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [InlineData("baseTheme", 12, 180f)]
    [InlineData("dungeonTheme", 10, 150f)]
    [InlineData("bossTheme", 6, 75f)]
    public void EachThemeIsMinutesOfVariedMusicWithAClearLeadThatLoopsWithoutASeam(string theme, int sections, float minimumSeconds)
    {
        var music = GameSounds.Render(theme, 1, 1f);
        Assert.True(music.Length >= minimumSeconds, $"only {music.Length} s");
        var samples = music.Samples;
        var second = music.SampleRate;

        // Never silent for a whole second, and never blaring.
        for (var start = 0; start + second <= samples.Length; start += second)
        {
            Assert.InRange(Rms(samples, start, second), 0.01f, 0.4f);
        }

        // The seam is no bigger a step than the music takes anywhere else.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }
        // When the theme loops, the last sample is followed by the first. That jump may be at most
        // half of the largest step inside the music, or it could be heard as a click.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep * 0.5f);

        // No section is another played again: tunes come back in other keys, parts or ornaments.
        var length = samples.Length / sections;
        for (var a = 0; a < sections; a++)
        {
            for (var b = a + 1; b < sections; b++)
            {
                // Each pair is compared once, which makes 66 pairs for 12 sections. The result
                // does not depend on volume, so a section repeated more softly is still found.
                Assert.True(Correlation(samples, a * length, b * length, length) < 0.9f, $"sections {a} and {b} are one passage");
            }
        }

        // The kick and the bass do not own the level: most of the energy is above 200 Hz, where the lead is.
        Assert.True(LowShare(samples, second, 200f) < 0.5f, $"{LowShare(samples, second, 200f):P0} of the energy is below 200 Hz");
    }

    [Fact]
    public void EveryThemesTunesAddUpToWholeBars()
    {
        Themes.BaseTheme.Check();
        Themes.DungeonTheme.Check();
        Themes.BossTheme.Check();
        // Seven bars are written 0:4 and the last 0:3, so it alone comes up short. The message
        // must name it as bar 8, counting from one.
        var broken = new ThemeScore("broken", 100f, 60, ThemeScore.Major,
            new ThemeScore.Section([0, 0, 0, 0, 0, 0, 0, 0], "0:4 | 0:4 | 0:4 | 0:4 | 0:4 | 0:4 | 0:4 | 0:3", ThemeScore.Parts.Pad));
        Assert.Contains("bar 8", Assert.Throws<InvalidOperationException>(broken.Check).Message);
    }

    /// <summary>The share of the energy a two-pole low pass at <paramref name="cutoff"/> lets through.</summary>
    private static float LowShare(float[] samples, int sampleRate, float cutoff)
    {
        // The weight of each new sample, from the usual one-pole formula: for 200 Hz at 44100
        // samples a second it is about 0.028. Two such stages run in series, b following a, which
        // cuts the highs more steeply than one.
        var k = 1f - MathF.Exp(-MathF.Tau * cutoff / sampleRate);
        float a = 0f, b = 0f;
        double low = 0, all = 0;
        foreach (var s in samples)
        {
            a += (s - a) * k;
            b += (a - b) * k;
            low += b * b;
            all += s * s;
        }
        // Silent input gives 0 / 0, which is NaN; the caller's "less than" check is then false and
        // the test fails.
        return (float)(low / all);
    }

    /// <summary>
    /// The largest distance from zero in either direction. Max throws on a clip without samples.
    /// </summary>
    private static float Peak(AudioClip clip) => clip.Samples.Max(MathF.Abs);

    /// <summary>
    /// The root of the mean square, so a steady level of 0.2 gives 0.2 whatever its sign. The
    /// caller must keep start + count within the array and count above zero.
    /// </summary>
    private static float Rms(float[] samples, int start, int count)
    {
        var sum = 0.0;
        for (var i = start; i < start + count; i++)
        {
            sum += samples[i] * samples[i];
        }
        return (float)Math.Sqrt(sum / count);
    }

    private static float Correlation(float[] samples, int a, int b, int count)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < count; i++)
        {
            ab += samples[a + i] * samples[b + i];
            aa += samples[a + i] * samples[a + i];
            bb += samples[b + i] * samples[b + i];
        }
        // Dividing by both energies removes the volume: if b is a at half level, ab is 0.5 aa and
        // bb is 0.25 aa, so the result is 0.5 / 0.5 = 1. A silent passage gives NaN, which fails
        // the caller's check.
        return (float)(ab / Math.Sqrt(aa * bb));
    }
}
