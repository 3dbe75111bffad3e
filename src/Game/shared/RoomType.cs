/*
 * Names the rooms; the tutorial can resume at four of them, not at MainRoom.
 */
namespace CodeBase.CommonCode;

public enum RoomType
{
    None = 0,
    MainRoom = 1,
    RecruitmentRoom = 2,
    ProcessingRoom = 3,
    BoostersRoom = 4,
    UpgradesRoom = 5,
}
