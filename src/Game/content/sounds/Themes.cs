/*
 * Holds the game's three scores as data and hands them out either as ThemeScore objects or as
 * rendered clips. Eight-chord arrays and eight-bar tune strings are the raw material; each section
 * of a score pairs one array with one tune, picks the parts that play and may add a shift or
 * ornaments. The dungeon and boss scores draw on the same four pairs of chords and tune, so an
 * edit to one of those changes both. The render methods pass their seed and pitch on to
 * ThemeScore.Render.
 */
using Delvehold.Engine.Audio;
using static CodeBase.Content.Sounds.ThemeScore;

namespace CodeBase.Content.Sounds;

/// <summary>
/// The game's music: a warm base theme in F major, a darker dungeon theme in D minor, and a faster,
/// driving boss variation of the dungeon's material. Each is many sections long, the tunes coming
/// back in new keys, arrangements and ornaments, so a long session does not hear the same minute again
/// and again.
/// </summary>
internal static class Themes
{
    // Base theme chords by scale degree: 0 = F, 1 = Gm, 2 = Am, 3 = Bb, 4 = C, 5 = Dm.
    private static readonly int[] Home = [0, 5, 3, 4, 0, 5, 3, 4];
    private static readonly int[] Answer = [5, 3, 0, 4, 5, 3, 4, 4];
    private static readonly int[] Bridge = [3, 4, 2, 5, 1, 3, 4, 4];
    /// <summary>
    /// The one base list that closes on 0 (F). The other four end on 4 (C), the chord that pulls
    /// back to F, so they lead into whatever section follows.
    /// </summary>
    private static readonly int[] Meadow = [5, 1, 3, 4, 5, 1, 4, 0];
    private static readonly int[] Dance = [0, 3, 4, 0, 5, 3, 1, 4];

    /// <summary>
    /// Bars are split by "|" and each note is a number, a colon and a length. The lengths in every
    /// bar add up to 4, as in the first: 1 + .5 + .5 + 1.5 + .5. A tune has eight bars to match the
    /// eight chords it is paired with, so keep both counts when editing.
    /// </summary>
    private const string HomeTune =
        "4:1 2:.5 4:.5 7:1.5 6:.5 | 5:2 4:1 2:1 | 3:1 5:1 7:1 5:1 | 4:3 r:1 |" +
        "4:1 2:.5 4:.5 7:1.5 8:.5 | 9:2 7:1 5:1 | 5:1.5 3:.5 1:1 3:1 | 1:1 2:1 4:2";
    private const string AnswerTune =
        "5:1.5 5:.5 6:1 7:1 | 8:2 7:1 5:1 | 7:1.5 5:.5 4:1 2:1 | 4:4 |" +
        "5:1.5 5:.5 6:1 7:1 | 8:1 9:1 10:2 | 9:1.5 8:.5 7:1 6:1 | 4:2 r:2";
    /// <summary>
    /// Repeats HomeTune for five bars, then climbs to a different ending that closes on 8 instead
    /// of 4. Both fit the Home chords, so a change to the shared opening has to be made in both
    /// strings.
    /// </summary>
    private const string HomeAgainTune =
        "4:1 2:.5 4:.5 7:1.5 6:.5 | 5:2 4:1 2:1 | 3:1 5:1 7:1 5:1 | 4:3 r:1 |" +
        "4:1 2:.5 4:.5 7:1.5 8:.5 | 9:1.5 10:.5 9:1 7:1 | 8:1 7:1 5:1 3:1 | 4:1 6:1 8:2";
    private const string BridgeTune =
        "5:2 3:2 | 4:2 6:2 | 6:2 4:2 | 5:4 |" +
        "3:2 1:2 | 5:2 3:1 5:1 | 4:2 6:1 8:1 | 7:1 6:1 4:2";
    private const string MeadowTune =
        "2:1 3:1 4:2 | 5:1.5 4:.5 3:2 | 1:1 2:1 3:1 5:1 | 4:4 |" +
        "2:1 3:1 4:1 6:1 | 7:2 6:1 4:1 | 3:1.5 2:.5 1:1 3:1 | 2:4";
    private const string DanceTune =
        "7:.5 6:.5 5:1 4:.5 5:.5 7:1 | 6:1 4:1 3:2 | 4:.5 5:.5 6:1 7:.5 8:.5 9:1 | 7:3 r:1 |" +
        "7:.5 6:.5 5:1 4:.5 5:.5 7:1 | 8:1 7:1 6:2 | 5:.5 6:.5 5:1 3:1 1:1 | 4:3 r:1";

    // Dungeon chords by degree of D minor: 0 = Dm, 2 = F, 3 = Gm, 4 = Am, 5 = Bb, 6 = C.
    private static readonly int[] Creep = [0, 5, 3, 4, 0, 5, 6, 4];
    private static readonly int[] Hollow = [5, 6, 0, 0, 3, 4, 0, 0];
    /// <summary>
    /// Each chord fills two entries, so the harmony moves half as often as in Creep, under the
    /// busiest of the dungeon tunes.
    /// </summary>
    private static readonly int[] Pulse = [0, 0, 5, 5, 3, 3, 4, 4];
    private static readonly int[] Descent = [5, 3, 0, 4, 5, 3, 6, 4];

    private const string DeepTune =
        "0:1.5 2:.5 3:1 4:1 | 5:2 4:1 3:1 | 3:1.5 2:.5 0:1 3:1 | 4:4 |" +
        "0:1.5 2:.5 3:1 4:1 | 5:1 7:1 6:2 | 4:1 3:1 2:1 1:1 | 0:3 r:1";
    private const string HollowTune =
        "7:2 6:1 5:1 | 4:2 r:1 4:1 | 5:1 4:1 3:1 2:1 | 0:4 |" +
        "3:2 4:1 5:1 | 6:1.5 5:.5 4:2 | 3:1 2:1 1:1 -1:1 | 0:4";
    private const string PulseTune =
        "0:.5 0:.5 2:.5 0:.5 3:1 2:1 | 0:.5 0:.5 2:.5 0:.5 4:2 | 5:.5 4:.5 3:.5 2:.5 3:1 5:1 | 4:3 r:1 |" +
        "7:.5 7:.5 6:.5 5:.5 4:1 3:1 | 5:.5 5:.5 4:.5 3:.5 2:2 | 3:.5 2:.5 0:.5 -1:.5 0:1 2:1 | 0:3 r:1";
    private const string DescentTune =
        "4:2 3:2 | 2:2 0:2 | 3:2 2:1 3:1 | 4:4 |" +
        "5:2 4:2 | 3:2 5:2 | 6:2 5:1 6:1 | 7:4";

    /// <summary>
    /// Names one bass form, Bass, and the plain Kick. Sections pick just one of Bass, BassPulse and
    /// BassLong, and never join Kick with DrivingKick, so adding either of those to Full would
    /// break that pattern.
    /// </summary>
    private const Parts Full = Parts.Pad | Parts.Arpeggio | Parts.Bass | Parts.Kick | Parts.Snare | Parts.Hats | Parts.Doubling;

    /// <summary>
    /// Static fields are initialised from top to bottom, so the chord arrays must stay above the
    /// scores; moved below, they would still be null here. The tunes and Full are constants and may
    /// stand anywhere.
    /// </summary>
    private static readonly ThemeScore BaseScore = new("baseTheme", 96f, 65, Major,
        new(Home, HomeTune, Parts.Pad | Parts.Bass | Parts.Kick | Parts.Hats),
        new(Answer, AnswerTune, Parts.Arpeggio | Parts.BassPulse | Parts.Kick | Parts.Snare | Parts.Hats | Parts.Doubling),
        new(Home, HomeAgainTune, Full),
        new(Meadow, MeadowTune, Parts.Pad | Parts.BassLong | Parts.SoftLead),
        new(Meadow, MeadowTune, Parts.Pad | Parts.Arpeggio | Parts.Bass | Parts.Hats, Ornament: true),
        new(Bridge, BridgeTune, Parts.Pad | Parts.BassLong | Parts.BuildUp),
        new(Dance, DanceTune, Parts.Arpeggio | Parts.Bass | Parts.Kick | Parts.Snare | Parts.Hats),
        new(Home, HomeTune, Parts.Pad | Parts.Arpeggio | Parts.BassPulse | Parts.Kick | Parts.Hats, Shift: 2, Ornament: true),
        new(Answer, AnswerTune, Parts.Pad | Parts.Bass | Parts.Snare | Parts.Hats | Parts.SoftLead, Shift: 2),
        new(Dance, DanceTune, Full, Ornament: true),
        new(Bridge, BridgeTune, Parts.Pad | Parts.Arpeggio | Parts.BassLong | Parts.SoftLead, Ornament: true),
        new(Home, HomeAgainTune, Parts.Pad | Parts.Arpeggio | Parts.BassLong | Parts.BuildUp | Parts.Doubling, Ornament: true));

    /// <summary>
    /// Sections with BuildUp leave out kick and snare, here and in the other scores. In this one
    /// the fifth section thins out that way just before Full enters in the sixth.
    /// </summary>
    private static readonly ThemeScore DungeonScore = new("dungeonTheme", 104f, 62, Minor,
        new(Creep, DeepTune, Parts.Pad | Parts.BassLong | Parts.SoftLead),
        new(Creep, DeepTune, Parts.Pad | Parts.Bass | Parts.Kick | Parts.Hats),
        new(Hollow, HollowTune, Parts.Arpeggio | Parts.BassLong | Parts.Hats | Parts.SoftLead),
        new(Pulse, PulseTune, Parts.Arpeggio | Parts.BassPulse | Parts.Kick | Parts.Snare | Parts.Hats),
        new(Descent, DescentTune, Parts.Pad | Parts.BassLong | Parts.BuildUp),
        new(Creep, DeepTune, Full, Ornament: true),
        new(Hollow, HollowTune, Parts.Pad | Parts.Bass | Parts.Kick | Parts.Snare, Shift: -2),
        new(Pulse, PulseTune, Parts.Pad | Parts.BassPulse | Parts.Kick | Parts.Hats | Parts.Doubling, Shift: 3),
        new(Descent, DescentTune, Parts.Arpeggio | Parts.BassLong | Parts.SoftLead, Ornament: true),
        new(Hollow, HollowTune, Full, Ornament: true));

    /// <summary>
    /// Takes the dungeon's 62 and Minor but 138f in place of 104f. BassPulse runs through all six
    /// sections, and DrivingKick drops out only in the Descent section.
    /// </summary>
    private static readonly ThemeScore BossScore = new("bossTheme", 138f, 62, Minor,
        new(Pulse, PulseTune, Parts.BassPulse | Parts.DrivingKick | Parts.Snare | Parts.Hats),
        new(Creep, DeepTune, Parts.Arpeggio | Parts.BassPulse | Parts.DrivingKick | Parts.Snare | Parts.Hats | Parts.Doubling),
        new(Pulse, PulseTune, Parts.Pad | Parts.Arpeggio | Parts.BassPulse | Parts.DrivingKick | Parts.Snare | Parts.Hats, Shift: 2, Ornament: true),
        new(Descent, DescentTune, Parts.Pad | Parts.BassPulse | Parts.Hats | Parts.BuildUp),
        new(Hollow, HollowTune, Parts.Arpeggio | Parts.BassPulse | Parts.DrivingKick | Parts.Snare | Parts.Hats | Parts.Doubling, Shift: 2),
        new(Creep, DeepTune, Parts.Pad | Parts.Arpeggio | Parts.BassPulse | Parts.DrivingKick | Parts.Snare | Parts.Hats, Shift: 3, Ornament: true));

    /// <summary>
    /// Returns the same score object on every call, without rendering anything.
    /// </summary>
    public static ThemeScore BaseTheme => BaseScore;

    public static ThemeScore DungeonTheme => DungeonScore;

    public static ThemeScore BossTheme => BossScore;

    /// <summary>
    /// Keeps no clip here: each call goes to Render again, so a caller that needs the clip
    /// repeatedly should hold on to it.
    /// </summary>
    public static AudioClip Base(int seed, float pitch) => BaseScore.Render(seed, pitch);

    public static AudioClip Dungeon(int seed, float pitch) => DungeonScore.Render(seed, pitch);

    public static AudioClip Boss(int seed, float pitch) => BossScore.Render(seed, pitch);
}
