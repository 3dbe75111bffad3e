using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.Tutorial;

/// <summary>
/// The tutorial's data and its shared state: the ordered steps and the closing message, read from the
/// data folder, plus whether the hero is in a dungeon and what the active step points at, which the
/// world's parts write and the tutorial and the hero's pointer read.
/// </summary>
public sealed class TutorialStorage
{
    public const string FileName = "tutorial.json";

    /// <summary>Where a returning player may pick the tutorial up, in the order the base opens them.</summary>
    public static readonly RoomType[] ResumeRooms =
    {
        RoomType.UpgradesRoom, RoomType.BoostersRoom, RoomType.ProcessingRoom, RoomType.RecruitmentRoom,
    };

    public readonly List<TutorialStep> tutorial = new();

    private Transform? tutorialTarget;

    /// <summary>Shown in the banner when the last step is done; empty shows nothing.</summary>
    public string LastMessage { get; set; } = "";

    /// <summary>Whether the current scene is a dungeon; written by the hero when it is set up.</summary>
    public bool InDungeon { get; set; }

    /// <summary>
    /// The object the active step points at, if any. A target whose scene has gone (the hero died on the
    /// way to it) reads as none, so nothing keeps pointing at a spot in an unloaded dungeon.
    /// </summary>
    public Transform? TutorialTarget
    {
        get => tutorialTarget != null && !tutorialTarget.GameObject.IsDestroyed ? tutorialTarget : null;
        set => tutorialTarget = value;
    }

    /// <summary>The step at that index, or none past either end of the list.</summary>
    public TutorialStep? GetTutorialStep(int _step) => _step >= 0 && _step < tutorial.Count ? tutorial[_step] : null;

    /// <summary>The index of the room-opening step for that room, or -1.</summary>
    public int IndexOfOpenRoom(RoomType room)
    {
        for (var i = 0; i < tutorial.Count; i++)
        {
            if (tutorial[i].GetTutorialType == TutorialType.OpenRoom && tutorial[i].GetRoomType == room)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Reads the steps. Every step must be one the world can finish, and the list must open each of the
    /// four rooms once, since a returning player resumes at those steps; anything else fails naming the field.
    /// </summary>
    public static TutorialStorage Load(DataReader data)
    {
        var storage = new TutorialStorage { LastMessage = data.String("lastMessage", "") };
        foreach (var entry in data.Objects("steps", minCount: 1))
        {
            var type = entry.Enum<TutorialType>("type");
            var message = entry.String("message", "tutorial message");
            var room = RoomType.None;
            if (IsRoomStep(type))
            {
                room = entry.Enum<RoomType>("room");
                if (!CanFinish(type, room))
                {
                    throw entry.Fail("room", $"is {room}: nothing in the base finishes a {type} step there");
                }
            }
            else if (entry.Has("room"))
            {
                throw entry.Fail("room", $"belongs only to room steps, not to a {type} step");
            }
            storage.tutorial.Add(new TutorialStep(type, message, room));
        }
        foreach (var room in ResumeRooms)
        {
            if (storage.IndexOfOpenRoom(room) < 0)
            {
                throw data.Fail("steps", $"has no OpenRoom step for {room}; returning players resume at the OpenRoom step of each of "
                    + string.Join(", ", ResumeRooms));
            }
        }
        foreach (var room in ResumeRooms)
        {
            var first = storage.IndexOfOpenRoom(room);
            for (var i = first + 1; i < storage.tutorial.Count; i++)
            {
                if (storage.tutorial[i].GetTutorialType == TutorialType.OpenRoom && storage.tutorial[i].GetRoomType == room)
                {
                    throw data.Fail($"steps[{i}]", $"opens {room} a second time (first at steps[{first}])");
                }
            }
        }
        return storage;
    }

    private static bool IsRoomStep(TutorialType type) =>
        type is TutorialType.OpenRoom or TutorialType.RoomInteractFirst or TutorialType.RoomInteractSecond;

    /// <summary>
    /// Which room steps something in the base reports: opening any of the four rooms, using the three
    /// shops and the factory's delivery zone, and collecting the factory's crystals.
    /// </summary>
    private static bool CanFinish(TutorialType type, RoomType room) => type switch
    {
        TutorialType.OpenRoom or TutorialType.RoomInteractFirst => Array.IndexOf(ResumeRooms, room) >= 0,
        TutorialType.RoomInteractSecond => room == RoomType.ProcessingRoom,
        _ => false,
    };
}
