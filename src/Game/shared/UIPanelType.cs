/*
 * Identifies a panel by kind; BoosterPanel, for one, sets Booster in its constructor.
 */
namespace CodeBase.CommonCode;

public enum UIPanelType
{
    None = 0,
    LevelResult = 1,
    Promo = 2,
    Main = 3,
    Game = 4,
    Upgrade = 5,
    Booster = 6,
    Mercenary = 7,
}
