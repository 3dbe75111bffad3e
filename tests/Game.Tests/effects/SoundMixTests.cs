/*
 * Sends play requests through the static Raise methods of SoundManager and checks which player
 * each one gets and how loud it sounds. xUnit builds a new instance of the class for each test, so
 * a test starts with its own SoundWorld and disposes it at the end. A test raises a request, steps
 * the world where volumes or fades need frames to settle, then reads the player last handed out
 * (FreeSource) or the players that carry a sound type. Voice caps and pool limits must be set
 * before the requests that are meant to run into them.
 */
using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Audio;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

public sealed class SoundMixTests : IDisposable
{
    private readonly SoundWorld sound = new();

    public void Dispose() => sound.Dispose();

    private AudioSource SourceOf(AudioSourceObject player) => player.GetComponent<AudioSource>()!;

    /// <summary>
    /// The click starts first and is therefore the oldest sound in the pool, so a takeover that
    /// ignored the sound type would hit it rather than a hammer. The hammers start one frame apart,
    /// which gives them distinct ages, and last 30 frames, so all three still sound when the fourth
    /// request arrives.
    /// </summary>
    [Fact]
    public void ASoundAtItsVoiceCapTakesOverItsOwnOldestPlayAndLeavesOthersAlone()
    {
        sound.Storage.GetConcreteSound(SoundType.Hammer)!.maxVoices = 3;
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.ButtonClick, Vector3.Zero);
        var firsts = new List<AudioSourceObject>();
        for (var i = 0; i < 3; i++)
        {
            SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Hammer, new Vector3(i, 0f, 0f));
            firsts.Add(sound.Manager.FreeSource!);
            sound.Step();
        }
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Hammer, new Vector3(9f, 0f, 0f));
        Assert.Same(firsts[0], sound.Manager.FreeSource);
        Assert.Equal(new Vector3(9f, 0f, 0f), firsts[0].Transform.Position);
        Assert.Equal(3, sound.Playing(SoundType.Hammer).Count());
        Assert.Single(sound.Playing(SoundType.ButtonClick));
    }

    /// <summary>
    /// The voice cap is raised to 32 so that only the pool limit can decide. The loop holds one of
    /// the 12 players, which leaves 11 for the steps. A step clip lasts 300 frames, so none of the
    /// 30 requests finds a player freed by a finished clip.
    /// </summary>
    [Fact]
    public void AFullPoolTakesOverItsOldestOneShotButNeverALoopAndStopsGrowing()
    {
        sound.Manager.maxPlayersPerPool = 12;
        sound.Storage.GetConcreteSound(SoundType.BeastStep)!.maxVoices = 32;
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.TrainRun, () => true);
        var loop = sound.Playing(SoundType.TrainRun).Single();
        for (var i = 0; i < 30; i++)
        {
            SoundManager.RaisePlaySomeSoundOnce(SoundType.BeastStep);
            sound.Step();
        }
        Assert.Equal(12, sound.Flat.Count);
        Assert.True(loop.IsBusy);
        Assert.Equal(SoundType.TrainRun, loop.SourceSoundType);
        Assert.Equal(11, sound.Playing(SoundType.BeastStep).Count());
    }

    [Fact]
    public void AQuickRepeatIsQuieterStepByStepPicksAnotherVariantAndRecoversAfterAPause()
    {
        var clips = new[] { SoundWorld.Silence("a", 1f), SoundWorld.Silence("b", 1f), SoundWorld.Silence("c", 1f) };
        var entry = SoundWorld.Entry(SoundType.Pick, clips);
        // Six plays of one-second clips overlap here, so the cap has to be above six or a takeover
        // would mix into the result.
        entry.maxVoices = 8;
        sound.Storage.someSounds.Add(entry);
        var volumes = new List<float>();
        AudioClip? last = null;
        for (var i = 0; i < 6; i++)
        {
            SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Pick, Vector3.Zero);
            var source = SourceOf(sound.Manager.FreeSource!);
            Assert.NotSame(last, source.Clip);
            last = source.Clip;
            volumes.Add(source.Volume);
            sound.Step(3);
        }
        var floor = 0.5f * MathF.Pow(SoundManager.RapidRepeatFactor, SoundManager.RapidRepeatSteps);
        // Each quick repeat multiplies the volume by 0.75: 0.5, 0.375, 0.28125. From the fourth
        // play on it stays at the floor, however often the sound is repeated.
        Assert.Equal([0.5f, 0.375f, 0.28125f, floor, floor, floor], volumes, new ToleranceComparer(1e-4f));
        // Together with the three frames stepped in the last pass, 33 frames or 0.55 s lie between
        // the two plays.
        sound.Step(30);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Pick, Vector3.Zero);
        Assert.Equal(0.5f, SourceOf(sound.Manager.FreeSource!).Volume, 4);
    }

    [Fact]
    public void TheSlidersScaleTheirOwnPartOfTheMixWhilePlaying()
    {
        SoundManager.RaisePlayMusic(SoundType.MainMelody);
        var music = SourceOf(sound.Playing(SoundType.MainMelody).Single());
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BeastStep, Vector3.Zero);
        var step = SourceOf(sound.Playing(SoundType.BeastStep).Single());
        SoundManager.MusicVolume = 0.5f;
        SoundManager.EffectsVolume = 0.2f;
        sound.Step();
        Assert.Equal(0.25f, music.Volume, 4);
        Assert.Equal(0.1f, step.Volume, 4);
        // NaN has to count as full volume, so the melody returns to its entry's 0.5 instead of
        // carrying NaN into the mix.
        SoundManager.MusicVolume = float.NaN;
        sound.Step();
        Assert.Equal(0.5f, music.Volume, 4);
    }

    [Fact]
    public void TheMusicStepsBackUnderAStingAndComesUpAgainAfterIt()
    {
        SoundManager.RaisePlayMusic(SoundType.MainMelody);
        var music = SourceOf(sound.Playing(SoundType.MainMelody).Single());
        sound.Step(5);
        Assert.Equal(0.5f, music.Volume, 4);
        SoundManager.RaisePlaySomeSoundOnce(SoundType.Start);
        sound.Step(20);
        Assert.Equal(0.5f * SoundManager.DuckedMusic, music.Volume, 3);
        // The sting lasts a second; the music rises over the next.
        sound.Step(45 + 60);
        Assert.Equal(0.5f, music.Volume, 4);
        // The click's entry does not set ducksMusic, so the music must hold its level.
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        sound.Step(5);
        Assert.Equal(0.5f, music.Volume, 4);
    }

    [Fact]
    public void AThemeReplacesTheOtherAndTheMusicSwitchBringsBackTheCurrentOne()
    {
        SoundManager.RaisePlayMusic(SoundType.MainMelody);
        SoundManager.RaisePlayMusic(SoundType.DungeonTheme);
        Assert.Empty(sound.Playing(SoundType.MainMelody));
        Assert.Single(sound.Playing(SoundType.DungeonTheme));
        // Asking for the theme that already plays must not start a second player.
        SoundManager.RaisePlayMusic(SoundType.DungeonTheme);
        Assert.Single(sound.Playing(SoundType.DungeonTheme));
        SoundManager.CanPlayMusic = false;
        sound.Step(SoundWorld.PollFrames * 2);
        Assert.Empty(sound.Playing(SoundType.DungeonTheme));
        SoundManager.CanPlayMusic = true;
        // The resume request names no theme, so the manager has to remember the dungeon theme
        // across the time the switch was off.
        SoundManager.RaiseResumeMusic();
        Assert.Single(sound.Playing(SoundType.DungeonTheme));
        Assert.Throws<ArgumentException>(() => SoundManager.RaisePlayMusic(SoundType.Hammer));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
