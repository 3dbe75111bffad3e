/*
 * Keys single sounds, from clicks and level results to tools, creatures and the train; zero means
 * none.
 */
namespace CodeBase.CommonCode;

public enum SoundType
{
    None = 0,
    ButtonClick = 1,
    Win = 2,
    Defeat = 3,
    Start = 4,
    MainMelody = 5,
    Upgrade = 6,
    Hammer = 7,
    Axe = 8,
    Pick = 9,
    Spear = 10,
    Knife = 11,
    Unload = 12,
    BoarDeath = 13,
    TrainExplosion = 14,
    TrainRun = 15,
    BeastStep = 16,
}
