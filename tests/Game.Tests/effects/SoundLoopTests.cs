/*
 * Drives the sound manager through its static Raise methods and checks which players in the
 * SoundWorld are busy. Flat and positional players are counted apart through the Positional
 * extension. Loops look at their condition, their switch and their transform only at a poll, so
 * tests step by PollFrames before expecting a loop to react. Stop events are expected to act
 * without waiting for one.
 */
using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Audio;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

public sealed class SoundLoopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own sound
    /// world, and Dispose closes it.
    /// </summary>
    private readonly SoundWorld sound = new();

    public void Dispose() => sound.Dispose();

    /// <summary>
    /// A loop condition that never ends the loop, so whatever stops it must come from somewhere
    /// else.
    /// </summary>
    private static bool Always() => true;

    /// <summary>
    /// Each row gives the type, the music switch, the sound switch and whether it should play. With
    /// music on and sounds off, the button click stays silent while the melody plays.
    /// </summary>
    [Theory]
    [InlineData(SoundType.ButtonClick, true, false, false)]
    [InlineData(SoundType.ButtonClick, false, true, true)]
    [InlineData(SoundType.MainMelody, false, true, false)]
    [InlineData(SoundType.MainMelody, true, false, true)]
    public void TheMelodyFollowsTheMusicSwitchAndEverythingElseTheSoundSwitch(SoundType type, bool music, bool sounds, bool plays)
    {
        SoundManager.CanPlayMusic = music;
        SoundManager.CanPlaySounds = sounds;
        SoundManager.RaisePlaySomeSoundOnce(type);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(type, Vector3.One);
        var at = sound.Scene.CreateObject("mover").Transform;
        SoundManager.RaisePlaySomeSoundContinuousAtTransform(type, Always, at);
        // Two positional players are expected, the one-shot at a position and the loop at the
        // transform; the plain one-shot makes the single flat one.
        Assert.Equal(plays ? 2 : 0, sound.Playing(type).Count(p => p.Positional()));
        Assert.Equal(plays ? 1 : 0, sound.Playing(type).Count(p => !p.Positional()));
        // Clears the three earlier players, so the next count holds only the flat loop.
        SoundManager.RaiseStopAllSoundNow();
        SoundManager.RaisePlaySomeSoundContinuous(type, Always);
        Assert.Equal(plays ? 1 : 0, sound.Playing(type).Count());
    }

    [Fact]
    public void MusicOffStopsTheMelodyWithinOnePollAndMusicOnLetsItStartAgain()
    {
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        var melody = sound.Playing(SoundType.MainMelody).Single();
        Assert.True(melody.GetComponent<AudioSource>()!.Loop);
        sound.Step(100);
        Assert.True(melody.IsBusy);

        SoundManager.CanPlayMusic = false;
        // The switch does not stop the loop at once; the next poll notices it, and PollFrames
        // steps are enough to reach one.
        sound.Step(SoundWorld.PollFrames);
        Assert.False(melody.IsBusy);
        Assert.False(melody.GetComponent<AudioSource>()!.IsPlaying);
        // With the music off, a new request must be dropped, not kept until the switch comes back
        // on.
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        Assert.Empty(sound.Playing(SoundType.MainMelody));

        SoundManager.CanPlayMusic = true;
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        // Several polls pass so that a loop which started but ended at its first check would be
        // caught.
        sound.Step(SoundWorld.PollFrames * 4);
        Assert.Single(sound.Playing(SoundType.MainMelody));
    }

    [Fact]
    public void SoundsOffStopsOtherLoopsWithinOnePollButLetsOneShotsAndTheMelodyPlayOn()
    {
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.TrainRun, Always);
        SoundManager.RaisePlaySomeSoundOnce(SoundType.BeastStep);
        sound.Step(7);
        SoundManager.CanPlaySounds = false;
        sound.Step(SoundWorld.PollFrames);
        Assert.Empty(sound.Playing(SoundType.TrainRun));
        Assert.Single(sound.Playing(SoundType.MainMelody));
        // A one-shot already playing is not cut off by the switch, unlike the train loop.
        Assert.Single(sound.Playing(SoundType.BeastStep));
        Assert.True(sound.Playing(SoundType.BeastStep).Single().GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void AFlatLoopIsNotStartedTwiceForOneTypeButLoopsAtTransformsAre()
    {
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        sound.Step(SoundWorld.PollFrames * 2);
        // Asked twice in the same frame and once more after two polls, so both a fresh and a
        // settled loop are covered.
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        Assert.Single(sound.Playing(SoundType.MainMelody));

        var a = sound.Scene.CreateObject("a").Transform;
        var b = sound.Scene.CreateObject("b").Transform;
        // The same type at two transforms gives two players, as two trains would each need their
        // own sound.
        SoundManager.RaisePlaySomeSoundContinuousAtTransform(SoundType.TrainRun, Always, a);
        SoundManager.RaisePlaySomeSoundContinuousAtTransform(SoundType.TrainRun, Always, b);
        Assert.Equal(2, sound.Playing(SoundType.TrainRun).Count());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoopEndsWithinOnePollOfItsConditionTurningFalse(bool atTransform)
    {
        var keep = true;
        var polls = 0;
        // Counts its calls, so the test can tell on which frame the manager checks the condition.
        bool Condition()
        {
            polls++;
            return keep;
        }
        if (atTransform)
        {
            SoundManager.RaisePlaySomeSoundContinuousAtTransform(SoundType.TrainRun, Condition, sound.Scene.CreateObject("train").Transform);
        }
        else
        {
            SoundManager.RaisePlaySomeSoundContinuous(SoundType.TrainRun, Condition);
        }
        var player = sound.Playing(SoundType.TrainRun).Single();
        var source = player.GetComponent<AudioSource>()!;
        sound.Step(SoundWorld.PollFrames * 6);
        Assert.True(source.IsPlaying, "a loop must outlast its clip");
        // Turn it off just after a check, the longest it can take to notice.
        var seen = polls;
        // Steps one frame at a time until the count moves, which leaves the world right after a
        // check.
        while (polls == seen)
        {
            sound.Step();
        }
        keep = false;
        // One frame short of the next check the loop still plays; the single step after it brings
        // the check and the end.
        sound.Step(SoundWorld.PollFrames - 1);
        Assert.True(player.IsBusy);
        sound.Step();
        Assert.False(player.IsBusy);
        Assert.False(source.IsPlaying);
        // The player goes back to be used again, and a one-shot on a source still set to loop
        // would repeat.
        Assert.False(source.Loop);
    }

    [Fact]
    public void ALoopAtATransformFollowsItAndEndsWhenItIsDestroyed()
    {
        var train = sound.Scene.CreateObject("train");
        train.Transform.Position = new Vector3(2f, 0f, 2f);
        SoundManager.RaisePlaySomeSoundContinuousAtTransform(SoundType.TrainRun, Always, train.Transform);
        var player = sound.Playing(SoundType.TrainRun).Single();
        Assert.Equal(new Vector3(2f, 0f, 2f), player.Transform.Position);
        for (var leg = 1; leg <= 3; leg++)
        {
            // The legs run through (12, 0, -3), (22, 0, -6) and (32, 0, -9), far enough apart that
            // a player left behind cannot match.
            train.Transform.Position = new Vector3(2f + 10f * leg, 0f, -3f * leg);
            sound.Step(SoundWorld.PollFrames);
            Assert.Equal(train.Transform.Position, player.Transform.Position);
        }
        sound.World.Destroy(train);
        sound.Step(SoundWorld.PollFrames + 1);
        Assert.False(player.IsBusy);
    }

    /// <summary>
    /// Pairs each stop event with the types that must still be playing after it.
    /// </summary>
    public static TheoryData<string, SoundType[]> StopEvents => new()
    {
        { nameof(SoundManager.StopSomeSoundNow), [SoundType.MainMelody, SoundType.ButtonClick, SoundType.TrainRun] },
        { nameof(SoundManager.StopAllSoundNow), [] },
        { nameof(SoundManager.StopAllSoundWithoutMelodyNow), [SoundType.MainMelody] },
    };

    [Theory]
    [MemberData(nameof(StopEvents))]
    public void StopEventsSilenceTheirPlayersOnly(string stopEvent, SoundType[] left)
    {
        // Five players start: the melody, the click, two hammers and the train. Stopping the
        // hammer removes both its flat and its positional player and leaves three.
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.MainMelody, Always);
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Hammer, Vector3.One);
        SoundManager.RaisePlaySomeSoundOnce(SoundType.Hammer);
        SoundManager.RaisePlaySomeSoundContinuousAtTransform(SoundType.TrainRun, Always, sound.Scene.CreateObject("t").Transform);
        sound.Step();
        switch (stopEvent)
        {
            case nameof(SoundManager.StopSomeSoundNow):
                SoundManager.RaiseStopSomeSoundNow(SoundType.Hammer);
                break;
            case nameof(SoundManager.StopAllSoundNow):
                SoundManager.RaiseStopAllSoundNow();
                break;
            default:
                SoundManager.RaiseStopAllSoundWithoutMelodyNow();
                break;
        }
        // Both sides are sorted because the order of the players does not matter, while a type
        // left twice would still fail.
        var busy = sound.Flat.Concat(sound.Positional).Where(p => p.IsBusy).Select(p => p.SourceSoundType).Order();
        Assert.Equal(left.Order(), busy);
        // The step lets the audio system catch up before its own count is compared with the list.
        sound.Step();
        Assert.Equal(left.Length, sound.World.GetSystem<AudioSystem>().PlayingCount);
    }

    [Fact]
    public void AStoppedLoopLeavesAPlayerThatWentToAnotherSoundAlone()
    {
        var keep = true;
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.TrainRun, () => keep);
        var player = sound.Playing(SoundType.TrainRun).Single();
        // Frees the player while the loop's condition is still true, so the old loop has not ended
        // through its own check.
        SoundManager.RaiseStopAllSoundNow();
        SoundManager.RaisePlaySomeSoundOnce(SoundType.BeastStep);
        // Both sounds must use the same player, or the rest of the test would prove nothing.
        Assert.Same(player, sound.Manager.FreeSource);
        // If the old loop were still watching, this would make it stop a player that now belongs
        // to another sound.
        keep = false;
        sound.Step(SoundWorld.PollFrames * 2);
        Assert.Equal(SoundType.BeastStep, player.SourceSoundType);
        Assert.True(player.GetComponent<AudioSource>()!.IsPlaying);
    }
}
