using CodeBase.CommonCode;

namespace CodeBase.Tutorial;

/// <summary>One entry of the tutorial: what it asks for, the banner text it shows, and the room of a room step.</summary>
public sealed class TutorialStep
{
    public TutorialStep(TutorialType type, string message = "tutorial message", RoomType room = RoomType.None)
    {
        GetTutorialType = type;
        GetMessage = message;
        GetRoomType = room;
    }

    public TutorialType GetTutorialType { get; }

    /// <summary>Shown in the banner when the step starts; empty shows nothing.</summary>
    public string GetMessage { get; }

    public RoomType GetRoomType { get; }

    public override string ToString() => GetRoomType == RoomType.None ? GetTutorialType.ToString() : $"{GetTutorialType} {GetRoomType}";
}
