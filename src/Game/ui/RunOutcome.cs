using CodeBase.CommonCode;

namespace CodeBase.UserInterface;

/// <summary>
/// What the last dungeon visit came to, as the outcome screen shows it: won or lost, what was brought
/// home, how many enemies fell, and the level the player is at now.
/// </summary>
public sealed class RunOutcome
{
    public LevelResult Result;
    public int Coins;
    public int Crystals;
    public int Cylinders;
    public int EnemiesBeaten;
    public int Level;

    public bool IsWin => Result == LevelResult.Win;
}
