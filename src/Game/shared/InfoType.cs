/*
 * Selects the kind of banner; the tutorial raises TextInfo along with its own message.
 */
namespace CodeBase.CommonCode;

public enum InfoType
{
    None = 0,
    NewLevel = 1,
    NewWave = 2,
    CaptureFlag = 3,
    AllFriendsDie = 4,
    TextInfo = 5,
}
