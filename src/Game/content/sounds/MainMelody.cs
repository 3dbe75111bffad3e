using Delvehold.Engine.Audio;

namespace CodeBase.Content.Sounds;

/// <summary>
/// The main melody: 80 seconds in F major at 96 beats a minute, in four sections of eight bars (a
/// theme, a minor-leaning answer with arpeggios, the theme again fuller with a new ending, and a
/// quiet bridge that builds back into the top), so the loop never feels like one repeated bar. Pad,
/// bass, lead and light drums are written out here; the end rings over into the start, so it loops
/// without a seam.
/// </summary>
internal static class MainMelody
{
    /// <summary>Soft music needs no more, and it halves the time the longest clip takes to render.</summary>
    private const int SampleRate = 22050;
    private const float Beat = 60f / 96f;
    private const float BeatsPerBar = 4f;
    private const float Bar = Beat * BeatsPerBar;
    private const int Tonic = 65;
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11];

    // Chords by the scale degree of their root: 0 = F, 1 = Gm, 2 = Am, 3 = Bb, 4 = C, 5 = Dm.
    private static readonly int[] Theme = [0, 5, 3, 4, 0, 5, 3, 4];
    private static readonly int[] Answer = [5, 3, 0, 4, 5, 3, 4, 4];
    private static readonly int[] Bridge = [3, 4, 2, 5, 1, 3, 4, 4];

    // The lead as "degree:beats", bars split by '|', r for a rest; degrees count up the scale from F4.
    private const string ThemeTune =
        "4:1 2:.5 4:.5 7:1.5 6:.5 | 5:2 4:1 2:1 | 3:1 5:1 7:1 5:1 | 4:3 r:1 |" +
        "4:1 2:.5 4:.5 7:1.5 8:.5 | 9:2 7:1 5:1 | 5:1.5 3:.5 1:1 3:1 | 1:1 2:1 4:2";
    private const string AnswerTune =
        "5:1.5 5:.5 6:1 7:1 | 8:2 7:1 5:1 | 7:1.5 5:.5 4:1 2:1 | 4:4 |" +
        "5:1.5 5:.5 6:1 7:1 | 8:1 9:1 10:2 | 9:1.5 8:.5 7:1 6:1 | 4:2 r:2";
    private const string ThemeAgainTune =
        "4:1 2:.5 4:.5 7:1.5 6:.5 | 5:2 4:1 2:1 | 3:1 5:1 7:1 5:1 | 4:3 r:1 |" +
        "4:1 2:.5 4:.5 7:1.5 8:.5 | 9:1.5 10:.5 9:1 7:1 | 8:1 7:1 5:1 3:1 | 4:1 6:1 8:2";
    private const string BridgeTune =
        "5:2 3:2 | 4:2 6:2 | 6:2 4:2 | 5:4 |" +
        "3:2 1:2 | 5:2 3:1 5:1 | 4:2 6:1 8:1 | 7:1 6:1 4:2";

    private static readonly Envelope Lead = new(0.01f, 0.15f, 0.6f, 0.18f);
    private static readonly Envelope PadShape = new(0.25f, 0.3f, 0.8f, 0.5f);
    private static readonly Envelope ArpShape = new(0.003f, 0.08f, 0.15f, 0.08f);
    private static readonly Envelope BassShape = new(0.005f, 0.12f, 0.6f, 0.1f);

    [Flags]
    private enum Parts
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
    }

    private const int SectionBars = 8;
    private const float SectionSeconds = SectionBars * Bar;

    /// <summary>How long a section's last notes and echoes ring into the next.</summary>
    private const float RingSeconds = 2.5f;

    private static readonly (int[] Chords, string Tune, Parts Parts)[] Sections =
    [
        (Theme, ThemeTune, Parts.Pad | Parts.Bass | Parts.Kick | Parts.Hats),
        (Answer, AnswerTune, Parts.Arpeggio | Parts.BassPulse | Parts.Kick | Parts.Snare | Parts.Hats | Parts.Doubling),
        (Theme, ThemeAgainTune, Parts.Pad | Parts.Arpeggio | Parts.Bass | Parts.Kick | Parts.Snare | Parts.Hats | Parts.Doubling),
        (Bridge, BridgeTune, Parts.Pad | Parts.BassLong | Parts.BuildUp),
    ];

    public static float LoopSeconds => Sections.Length * SectionSeconds;

    /// <summary>
    /// Renders the sections side by side on the thread pool, each with its own echo, and lays them end
    /// to end; the echo is linear, so this sounds exactly like echoing the whole, at a quarter of the wait.
    /// </summary>
    public static AudioClip Render(int seed, float pitch)
    {
        var parts = new (AudioClip Clip, float Start)[Sections.Length];
        Parallel.For(0, Sections.Length, i =>
        {
            var (chords, tune, arrangement) = Sections[i];
            var s = new SoundSynth(SectionSeconds + RingSeconds, SampleRate, seed + i);
            Section(s, chords, tune, arrangement, pitch);
            s.Echo(Beat * 0.75f, 0.18f);
            parts[i] = (s.ToClip("melody"), i * SectionSeconds);
        });
        return SynthMoves.FoldIntoLoop("melody", LoopSeconds, 0.6f, parts);
    }

    /// <summary>The MIDI note of a scale degree counted from F4 (7 = F5, -7 = F3).</summary>
    public static int DegreeNote(int degree)
    {
        var octave = (int)MathF.Floor(degree / 7f);
        return Tonic + 12 * octave + Scale[degree - 7 * octave];
    }

    /// <summary>The degree's note moved by octaves into [low, low + 12).</summary>
    private static int InRange(int degree, int low)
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

    private static void Section(SoundSynth s, int[] chords, string tune, Parts parts, float pitch)
    {
        for (var i = 0; i < chords.Length; i++)
        {
            var start = i * Bar;
            var root = chords[i];
            if ((parts & Parts.Pad) != 0)
            {
                for (var tone = 0; tone < 3; tone++)
                {
                    s.Note(start, Bar - 0.1f, Hz(InRange(root + 2 * tone, 53), pitch), 0.06f, Waveform.Sine, PadShape);
                }
            }
            if ((parts & Parts.Arpeggio) != 0)
            {
                Arpeggio(s, start, root, pitch);
            }
            Bass(s, start, root, parts, pitch);
            Drums(s, start, i, parts);
        }
        TuneNotes(s, tune, parts, pitch);
    }

    private static void Arpeggio(SoundSynth s, float start, int root, float pitch)
    {
        ReadOnlySpan<int> pattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (var step = 0; step < pattern.Length; step++)
        {
            var tone = pattern[step];
            var degree = tone == 3 ? root + 7 : root + 2 * tone;
            var note = InRange(root, 60) + (DegreeNote(degree) - DegreeNote(root));
            s.Note(start + step * Beat * 0.5f, Beat * 0.2f, Hz(note, pitch), step % 2 == 0 ? 0.06f : 0.045f, Waveform.Triangle, ArpShape);
        }
    }

    private static void Bass(SoundSynth s, float start, int root, Parts parts, float pitch)
    {
        var low = InRange(root, 36);
        var fifth = low + (DegreeNote(root + 4) - DegreeNote(root));
        if ((parts & Parts.Bass) != 0)
        {
            s.Note(start, Beat * 1.3f, Hz(low, pitch), 0.28f, Waveform.Triangle, BassShape);
            s.Note(start + Beat * 1.5f, Beat * 0.4f, Hz(low, pitch), 0.2f, Waveform.Triangle, BassShape);
            s.Note(start + Beat * 2f, Beat * 0.9f, Hz(fifth, pitch), 0.24f, Waveform.Triangle, BassShape);
            s.Note(start + Beat * 3f, Beat * 0.9f, Hz(low + 12, pitch), 0.2f, Waveform.Triangle, BassShape);
        }
        if ((parts & Parts.BassPulse) != 0)
        {
            ReadOnlySpan<int> offsets = [0, 0, 12, 0, 0, 0, -1, 0];
            for (var step = 0; step < offsets.Length; step++)
            {
                var note = offsets[step] < 0 ? fifth : low + offsets[step];
                s.Note(start + step * Beat * 0.5f, Beat * 0.35f, Hz(note, pitch), step % 2 == 0 ? 0.26f : 0.18f, Waveform.Triangle, BassShape);
            }
        }
        if ((parts & Parts.BassLong) != 0)
        {
            s.Note(start, Bar - 0.15f, Hz(low, pitch), 0.26f, Waveform.Sine, PadShape);
        }
    }

    private static void Drums(SoundSynth s, float start, int barInSection, Parts parts)
    {
        var hats = (parts & Parts.Hats) != 0;
        var kicks = (parts & Parts.Kick) != 0;
        var everyBeat = false;
        if ((parts & Parts.BuildUp) != 0)
        {
            // The bridge starts bare, then hats and finally a kick on every beat carry it back to the theme.
            hats = barInSection >= 4;
            kicks = barInSection >= 6;
            everyBeat = kicks;
        }
        for (var beat = 0; beat < 4; beat++)
        {
            var t = start + beat * Beat;
            if (kicks && (everyBeat || beat % 2 == 0))
            {
                s.Note(t, 0.09f, 120f, 0.35f, Waveform.Sine, new Envelope(0.001f, 0.12f, 0f, 0.05f), 45f);
            }
            if ((parts & Parts.Snare) != 0 && beat % 2 == 1)
            {
                s.Noise(t, 0.03f, 0.12f, new Envelope(0.001f, 0.1f, 0f, 0.06f), 0.55f);
                s.Note(t, 0.02f, 200f, 0.06f, Waveform.Sine, new Envelope(0.001f, 0.05f, 0f, 0.03f), 160f);
            }
            if (hats)
            {
                var hat = new Envelope(0.0005f, 0.03f, 0f, 0.02f);
                s.Noise(t, 0.005f, 0.03f, hat, 0.95f);
                s.Noise(t + Beat * 0.5f, 0.005f, 0.045f, hat, 0.95f);
            }
        }
    }

    private static void TuneNotes(SoundSynth s, string tune, Parts parts, float pitch)
    {
        var bars = tune.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (bars.Length != SectionBars)
        {
            throw new InvalidOperationException($"melody section \"{tune}\" has {bars.Length} bars, not {SectionBars}");
        }
        for (var b = 0; b < bars.Length; b++)
        {
            var t = b * Bar;
            var beats = 0f;
            foreach (var token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = token.IndexOf(':');
                var length = float.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
                var name = token.AsSpan(0, colon);
                if (name is not "r")
                {
                    var note = DegreeNote(int.Parse(name, System.Globalization.CultureInfo.InvariantCulture));
                    var held = length * Beat * 0.88f;
                    s.Note(t + beats * Beat, held, Hz(note, pitch), 0.2f, Waveform.Triangle, Lead);
                    s.Note(t + beats * Beat, held, Hz(note, pitch), 0.07f, Waveform.Sine, Lead);
                    if ((parts & Parts.Doubling) != 0)
                    {
                        s.Note(t + beats * Beat, held, Hz(note + 12, pitch), 0.045f, Waveform.Sine, Lead);
                    }
                }
                beats += length;
            }
            if (MathF.Abs(beats - BeatsPerBar) > 1e-3f)
            {
                throw new InvalidOperationException($"melody bar {b + 1} of \"{tune}\" lasts {beats} beats, not {BeatsPerBar}");
            }
        }
    }
}
