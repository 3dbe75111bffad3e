/*
 * Member names double as scene names, since TutorialSystem finds the running scene through
 * ToString.
 */
namespace CodeBase.CommonCode;

public enum SceneType
{
    None = 0,
    PlayerBase = 1,
    Dungeon = 2,
}
