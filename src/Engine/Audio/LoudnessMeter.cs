namespace Delvehold.Engine.Audio;

/// <summary>
/// Programme loudness in LUFS, the way broadcasters measure it: the signal is K-weighted (a high shelf
/// for the head's presence boost and a high pass under the low bass), cut into 400 ms blocks every
/// 100 ms, and the blocks' power is averaged over those louder than -70 LUFS and not more than 10 LU
/// below the first average. A clip shorter than one block is measured as one block padded with silence,
/// so a click is judged by the energy it puts into the moment it plays.
/// </summary>
public static class LoudnessMeter
{
    public const float BlockSeconds = 0.4f;
    public const float StepSeconds = 0.1f;
    public const float AbsoluteGate = -70f;
    public const float RelativeGate = -10f;

    /// <summary>The integrated loudness of mono samples; negative infinity for silence.</summary>
    public static float Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = KWeighted(samples, sampleRate);
        var block = (int)(BlockSeconds * sampleRate);
        var step = (int)(StepSeconds * sampleRate);
        var blocks = weighted.Length <= block ? 1 : 1 + (weighted.Length - block + step - 1) / step;
        // Running sums of squares make each block's power a subtraction.
        var prefix = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++)
        {
            prefix[i + 1] = prefix[i] + (double)weighted[i] * weighted[i];
        }
        var powers = new double[blocks];
        for (var b = 0; b < blocks; b++)
        {
            var start = Math.Min(b * step, weighted.Length);
            var end = Math.Min(start + block, weighted.Length);
            powers[b] = (prefix[end] - prefix[start]) / block;
        }
        var absolute = Power(AbsoluteGate);
        var first = GatedMean(powers, absolute);
        if (first <= 0.0)
        {
            return float.NegativeInfinity;
        }
        var relative = Math.Max(absolute, first * Power(RelativeGate));
        return ToLufs(GatedMean(powers, relative));
    }

    /// <summary>The K-weighting filter of the standard, designed for any sample rate.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        var output = new float[samples.Length];
        // Stage one: the shelf, about +4 dB above 1.7 kHz.
        var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        var vh = Math.Pow(10.0, 3.999843853973347 / 20.0);
        var vb = Math.Pow(vh, 0.4996667741545416);
        const double Q1 = 0.7071752369554196;
        var a0 = 1.0 + k / Q1 + k * k;
        var shelf = new Biquad((vh + vb * k / Q1 + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / Q1 + k * k) / a0,
            2.0 * (k * k - 1.0) / a0, (1.0 - k / Q1 + k * k) / a0);
        // Stage two: the high pass at 38 Hz.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        const double Q2 = 0.5003270373238773;
        a0 = 1.0 + k / Q2 + k * k;
        var highPass = new Biquad(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / Q2 + k * k) / a0);
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = (float)highPass.Next(shelf.Next(samples[i]));
        }
        return output;
    }

    private static double GatedMean(double[] powers, double gate)
    {
        var sum = 0.0;
        var count = 0;
        foreach (var p in powers)
        {
            if (p > gate)
            {
                sum += p;
                count++;
            }
        }
        return count == 0 ? 0.0 : sum / count;
    }

    private static double Power(float lufs) => Math.Pow(10.0, (lufs + 0.691) / 10.0);

    private static float ToLufs(double power) => power <= 0.0 ? float.NegativeInfinity : (float)(-0.691 + 10.0 * Math.Log10(power));

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1;
        private double x2;
        private double y1;
        private double y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
