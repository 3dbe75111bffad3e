using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>
/// A piece of the game's music written out as sections of eight bars, and what renders it. Each section
/// names its chords (by the scale degree of their root), its lead tune as "degree:beats" tokens (bars split
/// by '|', r for a rest, degrees counted up the scale from the tonic), the parts that play, a shift in
/// semitones and whether the lead is ornamented with passing notes. The sections render side by side
/// and are laid end to end; the end rings over into the start, so the piece loops without a seam.
/// </summary>
internal sealed class ThemeScore
{
    /// <summary>Soft music needs no more, and it halves the time the longest clips take to render.</summary>
    public const int SampleRate = 22050;

    public const int SectionBars = 8;
    private const float BeatsPerBar = 4f;

    /// <summary>How long a section's last notes and echoes ring into the next.</summary>
    private const float RingSeconds = 2.5f;

    private static readonly Envelope PadShape = new(0.25f, 0.3f, 0.8f, 0.5f);
    private static readonly Envelope ArpShape = new(0.003f, 0.08f, 0.15f, 0.08f);
    private static readonly Envelope BassShape = new(0.005f, 0.12f, 0.6f, 0.1f);

    private readonly string name;
    private readonly int tonic;
    private readonly int[] scale;
    private readonly float beat;
    private readonly Section[] sections;

    public ThemeScore(string name, float beatsPerMinute, int tonic, int[] scale, params Section[] sections)
    {
        this.name = name;
        this.tonic = tonic;
        this.scale = scale;
        beat = 60f / beatsPerMinute;
        this.sections = sections;
    }

    [Flags]
    public enum Parts
    {
        None = 0,
        Pad = 1,
        Arpeggio = 2,
        Bass = 4,
        BassPulse = 8,
        BassLong = 16,
        Kick = 32,
        Snare = 64,
        Hats = 128,
        Doubling = 256,
        BuildUp = 512,
        DrivingKick = 1024,
        SoftLead = 2048,
    }

    public readonly record struct Section(int[] Chords, string Tune, Parts Parts, int Shift = 0, bool Ornament = false);

    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    private float Bar => beat * BeatsPerBar;

    private float SectionSeconds => SectionBars * Bar;

    public float LoopSeconds => sections.Length * SectionSeconds;

    public AudioClip Render(int seed, float pitch)
    {
        var parts = new (AudioClip Clip, float Start)[sections.Length];
        Parallel.For(0, sections.Length, i =>
        {
            var s = new SoundSynth(SectionSeconds + RingSeconds, SampleRate, seed + i);
            Write(s, sections[i], pitch * MathF.Pow(2f, sections[i].Shift / 12f));
            s.Echo(beat * 0.75f, 0.18f);
            parts[i] = (s.ToClip(name), i * SectionSeconds);
        });
        return SynthMoves.FoldIntoLoop(name, LoopSeconds, 0.8f, parts);
    }

    /// <summary>Checks every section's tune adds up to whole bars, without rendering.</summary>
    public void Check()
    {
        foreach (var section in sections)
        {
            Notes(section.Tune, section.Ornament, static (_, _, _) => { });
        }
    }

    /// <summary>The MIDI note of a scale degree counted from the tonic (7 is an octave up).</summary>
    public int DegreeNote(int degree)
    {
        var octave = (int)MathF.Floor(degree / 7f);
        return tonic + 12 * octave + scale[degree - 7 * octave];
    }

    private int InRange(int degree, int low)
    {
        var note = DegreeNote(degree);
        while (note < low)
        {
            note += 12;
        }
        while (note >= low + 12)
        {
            note -= 12;
        }
        return note;
    }

    private static float Hz(int midi, float pitch) => SoundSynth.NoteFrequency(midi) * pitch;

    private void Write(SoundSynth s, Section section, float pitch)
    {
        var parts = section.Parts;
        if (section.Chords.Length != SectionBars)
        {
            throw new InvalidOperationException($"{name}: a section has {section.Chords.Length} chords, not {SectionBars}");
        }
        for (var i = 0; i < section.Chords.Length; i++)
        {
            var start = i * Bar;
            var root = section.Chords[i];
            if ((parts & Parts.Pad) != 0)
            {
                for (var tone = 0; tone < 3; tone++)
                {
                    s.Note(start, Bar - 0.1f, Hz(InRange(root + 2 * tone, 55), pitch), 0.05f, Waveform.Sine, PadShape);
                    s.Note(start, Bar - 0.1f, Hz(InRange(root + 2 * tone, 55), pitch) * 1.004f, 0.02f, Waveform.Saw, PadShape);
                }
            }
            if ((parts & Parts.Arpeggio) != 0)
            {
                Arpeggio(s, start, root, pitch);
            }
            Bass(s, start, root, parts, pitch);
            Drums(s, start, i, parts);
        }
        var lead = (parts & Parts.SoftLead) != 0
            ? new Envelope(0.04f, 0.2f, 0.7f, 0.3f)
            : new Envelope(0.01f, 0.15f, 0.6f, 0.18f);
        Notes(section.Tune, section.Ornament, (at, beats, degree) =>
        {
            var note = DegreeNote(degree) + 12;
            var held = beats * beat * 0.88f;
            var t = at * beat;
            // The lead sits an octave above the chords, with a band-limited saw for presence over the bass.
            s.Note(t, held, Hz(note, pitch), 0.2f, Waveform.Triangle, lead);
            if ((parts & Parts.SoftLead) == 0)
            {
                s.Note(t, held, Hz(note, pitch) * 1.003f, 0.06f, Waveform.Saw, lead);
            }
            else
            {
                s.Note(t, held, Hz(note, pitch), 0.08f, Waveform.Sine, lead);
            }
            if ((parts & Parts.Doubling) != 0)
            {
                s.Note(t, held, Hz(note - 12, pitch), 0.08f, Waveform.Triangle, lead);
            }
        });
    }

    private void Arpeggio(SoundSynth s, float start, int root, float pitch)
    {
        ReadOnlySpan<int> pattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (var step = 0; step < pattern.Length; step++)
        {
            var tone = pattern[step];
            var degree = tone == 3 ? root + 7 : root + 2 * tone;
            var note = InRange(root, 62) + (DegreeNote(degree) - DegreeNote(root));
            s.Note(start + step * beat * 0.5f, beat * 0.2f, Hz(note, pitch), step % 2 == 0 ? 0.055f : 0.04f, Waveform.Triangle, ArpShape);
        }
    }

    private void Bass(SoundSynth s, float start, int root, Parts parts, float pitch)
    {
        var low = InRange(root, 40);
        var fifth = low + (DegreeNote(root + 4) - DegreeNote(root));
        // The bass is voiced with enough upper partials to be followed on small speakers, and kept
        // light, so the lead sets the level.
        if ((parts & Parts.Bass) != 0)
        {
            BassNote(s, start, beat * 1.3f, low, 0.16f, pitch);
            BassNote(s, start + beat * 1.5f, beat * 0.4f, low, 0.11f, pitch);
            BassNote(s, start + beat * 2f, beat * 0.9f, fifth, 0.13f, pitch);
            BassNote(s, start + beat * 3f, beat * 0.9f, low + 12, 0.11f, pitch);
        }
        if ((parts & Parts.BassPulse) != 0)
        {
            ReadOnlySpan<int> offsets = [0, 0, 12, 0, 0, 0, -1, 0];
            for (var step = 0; step < offsets.Length; step++)
            {
                var note = offsets[step] < 0 ? fifth : low + offsets[step];
                BassNote(s, start + step * beat * 0.5f, beat * 0.35f, note, step % 2 == 0 ? 0.14f : 0.1f, pitch);
            }
        }
        if ((parts & Parts.BassLong) != 0)
        {
            s.Note(start, Bar - 0.15f, Hz(low, pitch), 0.14f, Waveform.Sine, PadShape);
            s.Note(start, Bar - 0.15f, Hz(low + 12, pitch), 0.04f, Waveform.Triangle, PadShape);
        }
    }

    private static void BassNote(SoundSynth s, float at, float held, int note, float volume, float pitch)
    {
        s.Note(at, held, Hz(note, pitch), volume, Waveform.Triangle, BassShape);
        s.Note(at, held, Hz(note, pitch), volume * 0.25f, Waveform.Saw, BassShape);
    }

    private void Drums(SoundSynth s, float start, int barInSection, Parts parts)
    {
        var hats = (parts & Parts.Hats) != 0;
        var kicks = (parts & (Parts.Kick | Parts.DrivingKick)) != 0;
        var everyBeat = (parts & Parts.DrivingKick) != 0;
        if ((parts & Parts.BuildUp) != 0)
        {
            // A build starts bare, then hats and finally a kick on every beat carry it into the next section.
            hats = barInSection >= 4;
            kicks = barInSection >= 6;
            everyBeat = kicks;
        }
        var hat = new Envelope(0.0005f, 0.03f, 0f, 0.02f);
        for (var b = 0; b < 4; b++)
        {
            var t = start + b * beat;
            if (kicks && (everyBeat || b % 2 == 0))
            {
                s.Note(t, 0.07f, 110f, 0.2f, Waveform.Sine, new Envelope(0.001f, 0.1f, 0f, 0.04f), 48f);
                s.Noise(t, 0.003f, 0.05f, new Envelope(0.0005f, 0.012f, 0f, 0.01f), 0.5f);
            }
            if ((parts & Parts.Snare) != 0 && b % 2 == 1)
            {
                s.Noise(t, 0.03f, 0.1f, new Envelope(0.001f, 0.1f, 0f, 0.06f), 0.55f);
                s.Note(t, 0.02f, 210f, 0.05f, Waveform.Sine, new Envelope(0.001f, 0.05f, 0f, 0.03f), 170f);
            }
            if (hats)
            {
                s.Noise(t, 0.005f, 0.025f, hat, 0.95f);
                s.Noise(t + beat * 0.5f, 0.005f, 0.04f, hat, 0.95f);
            }
        }
    }

    /// <summary>
    /// Walks a tune, calling <paramref name="note"/> with each note's start and length in beats and its
    /// degree. Ornamented, every note of a beat or more gives its second half to a passing note a step
    /// toward the next note, so a repeated tune comes back as a new line.
    /// </summary>
    private void Notes(string tune, bool ornament, Action<float, float, int> note)
    {
        var bars = tune.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (bars.Length != SectionBars)
        {
            throw new InvalidOperationException($"{name}: the tune \"{tune}\" has {bars.Length} bars, not {SectionBars}");
        }
        var parsed = new List<(float At, float Beats, int? Degree)>();
        for (var b = 0; b < bars.Length; b++)
        {
            var beats = 0f;
            foreach (var token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = token.IndexOf(':');
                var length = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
                var degreeText = token.AsSpan(0, colon);
                int? degree = degreeText is "r" ? null : int.Parse(degreeText, System.Globalization.CultureInfo.InvariantCulture);
                parsed.Add((b * BeatsPerBar + beats, length, degree));
                beats += length;
            }
            if (MathF.Abs(beats - BeatsPerBar) > 1e-3f)
            {
                throw new InvalidOperationException($"{name}: bar {b + 1} of \"{tune}\" lasts {beats} beats, not {BeatsPerBar}");
            }
        }
        for (var i = 0; i < parsed.Count; i++)
        {
            var (at, beats, degree) = parsed[i];
            if (degree is not { } d)
            {
                continue;
            }
            var next = i + 1 < parsed.Count ? parsed[i + 1].Degree : null;
            if (ornament && beats >= 1f && next is { } n && n != d)
            {
                var half = beats * 0.5f;
                note(at, half, d);
                note(at + half, half, d + Math.Sign(n - d));
            }
            else
            {
                note(at, beats, d);
            }
        }
    }
}
