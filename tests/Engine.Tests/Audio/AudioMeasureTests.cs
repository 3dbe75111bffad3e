/*
 * Checks the audio measuring and shaping code against signals whose right answer is known
 * beforehand: the loudness meter, the peak limiter, the band-limited saw and the wave file round
 * trip. Sine makes the test tones and Folded measures the energy of a signal that lies off its
 * harmonics. The tests share no state, and the random input is seeded, so a failure repeats.
 */
using Delvehold.Engine.Audio;

namespace Delvehold.Engine.Tests.Audio;

public class AudioMeasureTests
{
    /// <summary>
    /// The sample count is cut down to a whole number, and the wave starts at phase zero, so sample
    /// 0 is 0.
    /// </summary>
    private static float[] Sine(float frequency, float amplitude, float seconds, int rate = 48000)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * MathF.Sin(MathF.Tau * frequency * i / rate);
        }
        return samples;
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(44100)]
    [InlineData(22050)]
    public void ASineOfAKilohertzAtMinusTwentyDecibelsReadsMinusTwentyThreeLufsAtAnyRate(int rate)
    {
        // A sine of amplitude 0.1 has a mean square of 0.005, which is -23.0 dB, 3 dB under its
        // peak level of -20 dB. The last argument compares to one decimal place.
        Assert.Equal(-23.0f, LoudnessMeter.Measure(Sine(997f, 0.1f, 3f, rate), rate), 1);
    }

    [Fact]
    public void SilenceAroundASoundDoesNotLowerItsLoudnessAndSilenceAloneHasNone()
    {
        var tone = Sine(997f, 0.1f, 2f);
        // The tone lasts 2 s inside 12 s, from 4 s to 6 s. A plain average over the whole array
        // would read about 7.8 dB lower, far outside the range allowed below.
        var padded = new float[tone.Length * 6];
        tone.CopyTo(padded, tone.Length * 2);
        // Only the blocks that straddle the tone's edges count for less; the silence is gated out.
        var alone = LoudnessMeter.Measure(tone, 48000);
        Assert.InRange(LoudnessMeter.Measure(padded, 48000), alone - 1f, alone + 0.01f);
        Assert.Equal(float.NegativeInfinity, LoudnessMeter.Measure(new float[48000], 48000));
        // Deep bass counts for less than the middle of the range, as the ear hears it.
        Assert.True(LoudnessMeter.Measure(Sine(30f, 0.1f, 2f), 48000) < -25f);
    }

    [Fact]
    public void TheLimiterKeepsEveryFrameUnderItsCeilingAndLeavesQuietSoundUntouched()
    {
        var random = new Random(3);
        var loud = new float[48000 * 2];
        for (var i = 0; i < loud.Length; i++)
        {
            // Bursts up to five times full scale, in stereo pairs.
            loud[i] = (float)(random.NextDouble() * 2 - 1) * (i / 9600 % 2 == 0 ? 5f : 0.2f);
        }
        var limiter = new PeakLimiter(48000, 2);
        limiter.Process(loud);
        Assert.All(loud, s => Assert.InRange(s, -limiter.Ceiling, limiter.Ceiling));

        var quiet = Sine(440f, 0.5f, 0.5f);
        var passed = (float[])quiet.Clone();
        var gentle = new PeakLimiter(48000, 1);
        gentle.Process(passed);
        // Output sample i is compared with input sample i - Latency, because the limiter delays
        // what it passes. The first Latency samples have no input to match and are skipped.
        for (var i = gentle.Latency; i < quiet.Length; i++)
        {
            Assert.Equal(quiet[i - gentle.Latency], passed[i], 5);
        }
    }

    [Fact]
    public void BandLimitedWavesFoldFarLessEnergyBackThanNaiveOnes()
    {
        const int Rate = 44100;
        const int N = 4410;
        const float Frequency = 1500f;
        var naive = new float[N];
        var smooth = new float[N];
        for (var i = 0; i < N; i++)
        {
            // The operators run left to right, so this is the fraction of the current cycle, from
            // 0 up to 1. The naive saw climbs from -1 and passes 0 at phase 0.5.
            var phase = Frequency * i / Rate % 1f;
            naive[i] = 2f * phase - 1f;
            smooth[i] = SoundSynth.BandLimitedSaw(phase, Frequency / Rate);
        }
        // With 10 Hz bins every harmonic of 1500 Hz falls on a bin; anything else is folded back.
        Assert.True(Folded(smooth, Frequency, Rate) < Folded(naive, Frequency, Rate) * 0.1, "less than 10 dB better");
    }

    /// <summary>
    /// Runs a plain Fourier sum per bin, leaving out bin 0 and the harmonics. The sum is not scaled
    /// by length, so results compare only between arrays of the same size.
    /// </summary>
    private static double Folded(float[] samples, float fundamental, int rate)
    {
        double folded = 0;
        var bins = samples.Length / 2;
        for (var k = 1; k < bins; k++)
        {
            var hz = k * (double)rate / samples.Length;
            // The tolerance absorbs rounding alone: neighbouring bins are 10 Hz apart, or about
            // 0.0067 of a 1500 Hz fundamental.
            if (Math.Abs(hz / fundamental - Math.Round(hz / fundamental)) < 1e-6)
            {
                continue;
            }
            double re = 0, im = 0;
            for (var n = 0; n < samples.Length; n++)
            {
                var angle = -2 * Math.PI * k * n / samples.Length;
                re += samples[n] * Math.Cos(angle);
                im += samples[n] * Math.Sin(angle);
            }
            folded += re * re + im * im;
        }
        return folded;
    }

    [Fact]
    public void AClipWrittenAsWaveReadsBackWithinOneStepOfSixteenBits()
    {
        var path = Path.Combine(Path.GetTempPath(), $"delvehold-{Guid.NewGuid():N}.wav");
        try
        {
            var clip = new AudioClip("tone", Sine(440f, 0.8f, 0.1f, 22050), 22050);
            WaveFile.Write(path, clip);
            var back = WaveFile.Read(path);
            Assert.Equal(22050, back.SampleRate);
            Assert.Equal(clip.Samples.Length, back.Samples.Length);
            for (var i = 0; i < clip.Samples.Length; i++)
            {
                // The float third argument is a tolerance, about 0.00003, not a number of decimals
                // as in the tests above.
                Assert.Equal(clip.Samples[i], back.Samples[i], 1f / 32767f);
            }
        }
        finally
        {
            // Runs when an assertion fails too, so no file is left in the temporary folder.
            File.Delete(path);
        }
    }
}
