/*
 * Drives AudioSource, AudioListener and AudioSystem through a test world and checks when sounds
 * end, how loud and where they are heard, and which calls reach the output. A test sets up
 * components, calls Play, steps the world and then reads the results, since volume, pan and voices
 * are looked at after a frame has run. RecordingOutput stands in for a sound device and keeps the
 * calls as text. The last test needs no world: it builds the same synthesised clip twice.
 */
using System.Numerics;
using Delvehold.Engine.Audio;

namespace Delvehold.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so no sources or listeners
    /// carry over.
    /// </summary>
    private readonly TestWorld test = new();

    /// <summary>
    /// The note fills the first 80 percent of the clip, but the clip's own length is what the
    /// timing tests count on.
    /// </summary>
    private static AudioClip Beep(float seconds) =>
        new SoundSynth(seconds).Note(0f, seconds * 0.8f, 440f, 0.5f, Waveform.Sine, Envelope.Pluck).ToClip("beep");

    [Fact]
    public void OneShotEndsWhenItsLengthHasPassedAndLoopsDoNot()
    {
        var once = test.Create("once").AddComponent<AudioSource>();
        once.Clip = Beep(0.5f);
        var looped = test.Create("loop").AddComponent<AudioSource>();
        looped.Clip = Beep(0.5f);
        looped.Loop = true;
        once.Play();
        looped.Play();
        // At 0.4 s the half-second clip is still running; the next step brings the total to 0.6 s,
        // past its end.
        test.StepSeconds(0.4f);
        Assert.True(once.IsPlaying);
        test.StepSeconds(0.2f);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(1, test.World.GetSystem<AudioSystem>().PlayingCount);
        looped.Stop();
        test.Step();
        Assert.Equal(0, test.World.GetSystem<AudioSystem>().PlayingCount);
    }

    [Fact]
    public void SoundKeepsPlayingWhileGameTimeIsFrozen()
    {
        var source = test.Create("s").AddComponent<AudioSource>();
        source.Clip = Beep(0.5f);
        source.Play();
        test.World.Time.TimeScale = 0f;
        // 0.6 s outlasts the 0.5 s clip, so the source can end here only if its clock ignores the
        // time scale of zero.
        test.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Volume is full up to distance 2 and zero from 40 on. At 4 the expected value is 0.5 * (1 -
    /// 2/38), about 0.474, where 0.5 is 2/4 and 2/38 is (4 - 2) / (40 - 2).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f * (1f - 2f / 38f))]
    [InlineData(40f, 0f)]
    [InlineData(100f, 0f)]
    public void PositionalVolumeFallsWithDistance(float distance, float expected)
    {
        var listener = test.Create("ears").AddComponent<AudioListener>();
        var source = test.Create("s").AddComponent<AudioSource>();
        source.Clip = Beep(1f);
        source.SpatialBlend = 1f;
        source.Transform.Position = listener.Transform.Position + new Vector3(0, 0, distance);
        source.Play();
        test.Step(2);
        Assert.Equal(expected, source.HeardVolume, 3);
    }

    [Fact]
    public void PanFollowsTheListenersRightSideAndFlatSoundsIgnorePosition()
    {
        test.Create("ears").AddComponent<AudioListener>();
        var right = test.Create("r").AddComponent<AudioSource>();
        right.Clip = Beep(1f);
        right.SpatialBlend = 1f;
        right.Transform.Position = new Vector3(3, 0, 0);
        var flat = test.Create("f").AddComponent<AudioSource>();
        flat.Clip = Beep(1f);
        // At 300 units a positional source would be silent by the falloff tested above. This one
        // leaves SpatialBlend unset and must keep its own volume and a centred pan.
        flat.Transform.Position = new Vector3(-300, 0, 0);
        flat.Volume = 0.7f;
        right.Play();
        flat.Play();
        test.Step(2);
        Assert.True(right.HeardPan > 0.9f);
        Assert.Equal(0.7f, flat.HeardVolume, 4);
        Assert.Equal(0f, flat.HeardPan);
    }

    [Fact]
    public void OutputGetsStartMixAndStopForEachVoice()
    {
        var output = new RecordingOutput();
        test.World.GetSystem<AudioSystem>().Output = output;
        var a = test.Create("a").AddComponent<AudioSource>();
        a.Clip = Beep(0.2f);
        a.Play();
        test.Step();
        // With the step before it, this takes the 0.2 s clip past its end, so the stop has been
        // sent by the time the calls are read.
        test.StepSeconds(0.3f);
        Assert.Equal("play 0", output.Calls[0]);
        Assert.Contains("mix 0", output.Calls);
        Assert.Equal("stop 0", output.Calls[^1]);
        // The voice is free again for the next source.
        var b = test.Create("b").AddComponent<AudioSource>();
        b.Clip = Beep(0.2f);
        b.Play();
        test.Step();
        // A source given another voice would have left a different number here, such as "mix 1".
        Assert.Equal("mix 0", output.Calls[^1]);
    }

    [Fact]
    public void SynthIsRepeatableAndStaysInRange()
    {
        // The noise and the note overlap from 0.05 s to 0.1 s. Normalize comes after both, so the
        // peak of the mixture is 0.9, whatever the two add up to.
        static AudioClip Make() => new SoundSynth(0.3f, seed: 7)
            .Noise(0f, 0.1f, 1f, Envelope.Hit)
            .Note(0.05f, 0.2f, 220f, 0.8f, Waveform.Square, Envelope.Pluck, endFrequency: 110f)
            .Normalize(0.9f)
            .ToClip("thud");
        var a = Make();
        var b = Make();
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(0.9f, a.Samples.Max(MathF.Abs), 3);
        Assert.Equal(0.3f, a.Length, 3);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();

        public void Play(int voice, AudioClip clip, float offsetSeconds, bool loop) => Calls.Add($"play {voice}");

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetMix(int voice, float volume, float pan)
        {
            // Mix calls repeat from frame to frame, so a run of them for one voice is kept as a
            // single entry. Volume and pan are not recorded.
            if (Calls.Count == 0 || Calls[^1] != $"mix {voice}")
            {
                Calls.Add($"mix {voice}");
            }
        }

        /// <summary>
        /// As the answer stays true, the stop expected in the test cannot come from the output
        /// reporting an end.
        /// </summary>
        public bool IsPlaying(int voice) => true;
    }
}
