/*
 * Kinds of resource a ResourceUnit counts; TutorialSystem falls back to Coin for unlisted rooms.
 */
namespace CodeBase.CommonCode;

public enum ResourceType
{
    None = 0,
    Coin = 1,
    Crystal = 2,
    Cylinder = 3,
}
