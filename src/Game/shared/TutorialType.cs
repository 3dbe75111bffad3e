/*
 * Kinds of tutorial goal; a step of type None makes CheckTutorialStep mark the tutorial completed.
 */
namespace CodeBase.CommonCode;

public enum TutorialType
{
    None = 0,
    Portal = 1,
    Enemy = 2,
    Chest = 3,
    OpenRoom = 4,
    RoomInteractFirst = 5,
    RoomInteractSecond = 6,
}
