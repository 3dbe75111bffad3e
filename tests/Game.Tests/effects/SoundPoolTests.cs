/*
 * Checks how SoundManager fills, grows and frees its two pools of players, one flat and one
 * positional, and how it behaves when a sound cannot be started. Requests go through static Raise
 * methods, and the events behind them are static too, so a test that needs another storage or
 * template disposes the current SoundWorld before it builds the next. Otherwise two managers would
 * answer the same request. Busy players are released by polling, so the tests that wait for a
 * release step the world by whole poll intervals.
 */
using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Audio;
using Delvehold.Engine.Core;
using SoundManagerCode;

namespace Delvehold.Game.Tests.Effects;

public sealed class SoundPoolTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests swap in a world of their own; Dispose then closes whichever
    /// world is current.
    /// </summary>
    private SoundWorld sound = new();

    public void Dispose() => sound.Dispose();

    [Fact]
    public void TenPlayersOfEachKindAreMadeAlternatelyUnderTheAudioParent()
    {
        Assert.Equal(10, sound.Flat.Count);
        Assert.Equal(10, sound.Positional.Count);
        var parent = sound.Manager.audioParent!;
        Assert.Equal(20, parent.ChildCount);
        for (var i = 0; i < 10; i++)
        {
            // The two kinds alternate under one parent: flat player i is child 2i and positional
            // player i is child 2i + 1, so i = 3 gives children 6 and 7.
            Assert.Same(sound.Flat[i].Transform, parent.GetChild(2 * i));
            Assert.Same(sound.Positional[i].Transform, parent.GetChild(2 * i + 1));
            Assert.Equal(0f, sound.Flat[i].GetComponent<AudioSource>()!.SpatialBlend);
            Assert.Equal(1f, sound.Positional[i].GetComponent<AudioSource>()!.SpatialBlend);
        }
        Assert.All(sound.Flat.Concat(sound.Positional), p => Assert.False(p.IsBusy));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APoolOfBusyPlayersGrowsByExactlyOnePerRequestAndTheOtherPoolStays(bool positional)
    {
        // Both lists are live views of the manager's pools, so their counts change below without
        // being fetched again.
        var pool = positional ? sound.Positional : sound.Flat;
        var other = positional ? sound.Flat : sound.Positional;
        // Thirteen steps sound at most in this test; a cap of 32 keeps voice takeover from reusing
        // a busy player before the pool grows.
        sound.Storage.GetConcreteSound(SoundType.BeastStep)!.maxVoices = 32;
        void Request()
        {
            if (positional)
            {
                SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.BeastStep, new Vector3(3f, 0f, 4f));
            }
            else
            {
                SoundManager.RaisePlaySomeSoundOnce(SoundType.BeastStep);
            }
        }

        // No frame is stepped, so none of these clips can end, and each request has to take the
        // next player in list order.
        for (var i = 0; i < 10; i++)
        {
            Request();
            Assert.Same(pool[i], sound.Manager.FreeSource);
        }
        Assert.Equal(10, pool.Count);
        Request();
        Assert.Equal(11, pool.Count);
        Assert.Same(pool[10], sound.Manager.FreeSource);
        Assert.True(pool[10].IsBusy);
        Assert.Same(sound.Manager.audioParent, pool[10].Transform.Parent);
        Request();
        Assert.Equal(12, pool.Count);
        Assert.Equal(10, other.Count);
        Assert.All(other, p => Assert.False(p.IsBusy));

        // A player freed in the middle is the first free one again.
        pool[4].StopSound();
        Request();
        Assert.Same(pool[4], sound.Manager.FreeSource);
        Assert.Equal(12, pool.Count);
    }

    [Fact]
    public void OneShotsPlayFlatAtTheManagerOrPositionalWhereAsked()
    {
        // The manager is moved away from the origin so that a flat sound placed at the manager can
        // be told from one left at zero.
        sound.Manager.Transform.Position = new Vector3(1f, 2f, 3f);
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Hammer, new Vector3(-5f, 0f, 8f));
        var click = sound.Playing(SoundType.ButtonClick).Single();
        var hammer = sound.Playing(SoundType.Hammer).Single();
        Assert.Contains(click, sound.Flat);
        Assert.Contains(hammer, sound.Positional);
        Assert.Equal(new Vector3(1f, 2f, 3f), click.Transform.Position);
        Assert.Equal(new Vector3(-5f, 0f, 8f), hammer.Transform.Position);
        var source = click.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);
        Assert.Equal(0.5f, source.Volume);
    }

    [Fact]
    public void AOneShotKeepsItsPlayerUntilTheClipEndsAndFreesItWithinOnePoll()
    {
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        var player = sound.Manager.FreeSource!;
        var source = player.GetComponent<AudioSource>()!;
        // Here -1 means not seen yet. If the player were never freed, the loop would stop after
        // 120 frames and the range check below would fail on a negative difference.
        var endedAt = -1;
        var freedAt = -1;
        for (var frame = 1; frame <= 120 && freedAt < 0; frame++)
        {
            sound.Step();
            // The end of the clip is noted before the release, so when both fall in one frame the
            // difference is 0, the lower bound of the range below.
            if (endedAt < 0 && !source.IsPlaying)
            {
                endedAt = frame;
            }
            if (!player.IsBusy)
            {
                freedAt = frame;
            }
        }
        Assert.True(endedAt > 0, "the clip never ended");
        // The small allowance covers rounding when the frame count is multiplied by a sixtieth of
        // a second.
        Assert.True(endedAt * SoundWorld.FrameTime >= SoundWorld.ShortClip - 1e-4f);
        Assert.InRange(freedAt - endedAt, 0, SoundWorld.PollFrames);
        Assert.Equal(SoundType.None, player.SourceSoundType);
    }

    [Fact]
    public void EveryClipOfAnEntryIsPickedOverManyRequests()
    {
        var storage = new SoundsStorage();
        var clips = new[] { SoundWorld.Silence("a", 1f), SoundWorld.Silence("b", 1f), SoundWorld.Silence("c", 1f) };
        storage.someSounds.Add(SoundWorld.Entry(SoundType.Pick, clips));
        // The old world goes first so that its manager lets go of the static events before the new
        // one takes them.
        sound.Dispose();
        sound = new SoundWorld(storage);
        var heard = new HashSet<AudioClip>();
        for (var i = 0; i < 60; i++)
        {
            SoundManager.RaisePlaySomeSoundOnce(SoundType.Pick);
            heard.Add(sound.Manager.FreeSource!.GetComponent<AudioSource>()!.Clip!);
            // Stopping everything frees the player, so no pass meets a busy pool or a full voice
            // cap. Sixty picks among three clips make a missing one very unlikely.
            SoundManager.RaiseStopAllSoundNow();
        }
        Assert.Equal(clips.ToHashSet(), heard);
    }

    [Fact]
    public void ATypeWithoutAnEntryOrWithoutClipsPlaysNothingAndLeavesThePlayerFree()
    {
        // Axe gets an entry with an empty clip list, while Win and Defeat have no entry at all;
        // neither case may log an error or hold a player.
        sound.Storage.someSounds.Add(SoundWorld.Entry(SoundType.Axe));
        SoundManager.RaisePlaySomeSoundOnce(SoundType.Win);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Axe, Vector3.One);
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.Defeat, () => true);
        sound.Step(SoundWorld.PollFrames * 2);
        Assert.All(sound.Flat.Concat(sound.Positional), p => Assert.False(p.IsBusy));
        Assert.Equal(0, sound.World.GetSystem<AudioSystem>().PlayingCount);
        Assert.Empty(sound.Errors);
    }

    [Fact]
    public void AFailureWhileStartingASoundIsLoggedAndTheGameGoesOn()
    {
        var built = 0;
        var flaky = new Template("Flaky Player", root =>
        {
            // The manager builds ten flat players at the start, so the eleventh build, the first
            // one asked for by growth, is the one that throws.
            if (++built > 10)
            {
                throw new InvalidOperationException("out of players");
            }
            root.AddComponent<AudioSource>();
            root.AddComponent<AudioSourceObject>();
        });
        sound.Dispose();
        sound = new SoundWorld(flat: flaky);
        sound.Storage.GetConcreteSound(SoundType.BeastStep)!.maxVoices = 32;
        for (var i = 0; i < 10; i++)
        {
            SoundManager.RaisePlaySomeSoundOnce(SoundType.BeastStep);
        }
        // The pool is full of busy players now, so this one-shot and the loop after it each try to
        // grow it, and each logs one error.
        SoundManager.RaisePlaySomeSoundOnce(SoundType.BeastStep);
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.TrainRun, () => true);
        sound.Step(5);
        Assert.Equal(["Problem with SoundManager - out of players", "Problem with SoundManager - out of players"], sound.Errors);
        Assert.Equal(10, sound.Flat.Count);
        // The positional pool uses its usual template, so it has to keep working after the flat
        // one has failed.
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.Hammer, Vector3.Zero);
        Assert.Single(sound.Playing(SoundType.Hammer));
    }

    [Fact]
    public void ALoopWhoseConditionFailsIsLoggedAndStopped()
    {
        var calls = 0;
        // The condition holds twice and throws on its third call. Exactly one error shows that it
        // is not asked again after the failure.
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.TrainRun, () => ++calls < 3 ? true : throw new InvalidOperationException("condition broke"));
        var player = sound.Playing(SoundType.TrainRun).Single();
        sound.Step(SoundWorld.PollFrames * 3);
        Assert.Equal(["Problem with SoundManager - condition broke"], sound.Errors);
        Assert.False(player.IsBusy);
    }

    [Fact]
    public void TheEightHandlersAreHeldOnlyWhileTheManagerIsEnabled()
    {
        Assert.All(SoundWorld.ListenerCounts(), n => Assert.Equal(1, n));
        // Disabling the manager must drop every handler, and enabling it must add each one back
        // exactly once; a doubled handler would play a sound twice.
        sound.Manager.Enabled = false;
        Assert.All(SoundWorld.ListenerCounts(), n => Assert.Equal(0, n));
        SoundManager.RaisePlaySomeSoundOnce(SoundType.ButtonClick);
        Assert.Empty(sound.Playing(SoundType.ButtonClick));
        sound.Manager.Enabled = true;
        Assert.All(SoundWorld.ListenerCounts(), n => Assert.Equal(1, n));
        // The class's own Dispose runs after this one, so SoundWorld.Dispose has to bear a second
        // call.
        sound.Dispose();
        Assert.All(SoundWorld.ListenerCounts(), n => Assert.Equal(0, n));
    }

    [Fact]
    public void ADestroyedManagerLeavesItsLoopingPlayersAlone()
    {
        var keep = true;
        SoundManager.RaisePlaySomeSoundContinuous(SoundType.TrainRun, () => keep);
        var player = sound.Playing(SoundType.TrainRun).Single();
        sound.World.Destroy(sound.Manager);
        sound.Step();
        // The condition turns false only after the manager is gone. Nobody polls it any more, so
        // the player stays busy through three poll intervals.
        keep = false;
        sound.Step(SoundWorld.PollFrames * 3);
        Assert.True(player.IsBusy);
        Assert.True(player.GetComponent<AudioSource>()!.IsPlaying);
        Assert.All(SoundWorld.ListenerCounts(), n => Assert.Equal(0, n));
    }
}
