using CodeBase.CommonCode;

namespace CodeBase.PlayerCode;

/// <summary>A room of the base as the record keeps it: how much of its price is still owed.</summary>
public sealed class PlayerRoom
{
    public PlayerRoom(RoomType roomType, int openingStatus, int roomCost)
    {
        GetRoomType = roomType;
        OpeningStatus = openingStatus;
        RoomCost = roomCost;
    }

    public RoomType GetRoomType { get; set; }

    /// <summary>The part of the price still owed; 0 means the room is open.</summary>
    public int OpeningStatus { get; set; }

    public int RoomCost { get; set; }
}
