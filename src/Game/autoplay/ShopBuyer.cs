using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.AutoPlay;

/// <summary>
/// Picks what to buy on an open shop panel, looking only at what the panel shows: the buy buttons that
/// can be pressed now. Upgrades go to firepower and hit points first (they keep the hero winning), then
/// range, then the squad's training once recruits are held; one coin booster per visit while none works;
/// recruits while the squad has room.
/// </summary>
public sealed class ShopBuyer
{
    /// <summary>Purchases made on one opening of a panel before the player closes it.</summary>
    public const int MostPerVisit = 12;

    // Normal boosters cost coins; crystals are kept for the barracks and every tenth technology level.
    private static readonly BoosterType[] BoosterPreference = { BoosterType.ExtraPower, BoosterType.Regeneration, BoosterType.MoveSpeed };

    private readonly List<SkillViewer> skills = new();
    private readonly List<BoosterViewer> boosters = new();

    /// <summary>Finds the shops' rows in every loaded scene.</summary>
    public void Gather(EngineWorld world)
    {
        skills.Clear();
        boosters.Clear();
        for (var i = 0; i < world.Scenes.Count; i++)
        {
            world.Scenes[i].FindComponents(skills);
            world.Scenes[i].FindComponents(boosters);
        }
    }

    /// <summary>The button to press next on <paramref name="panel"/>, or none when nothing more is wanted.</summary>
    public Button? Choose(PurchasePanel panel, Player player, UiSystem ui, BoosterManager? boosterManager, int boughtHere)
    {
        if (boughtHere >= MostPerVisit)
        {
            return null;
        }
        switch (panel)
        {
            case UpgradePanel:
                return ChooseUpgrade(player, ui);
            case BoosterPanel:
                return boughtHere > 0 || boosterManager is { CanGetBooster: false } ? null : ChooseBooster(ui);
            case MercenaryPanel recruits:
                return AutoPointer.CanPress(ui, recruits.buyButton) ? recruits.buyButton : null;
            default:
                return null;
        }
    }

    private Button? ChooseUpgrade(Player player, UiSystem ui)
    {
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < skills.Count; i++)
        {
            var row = skills[i];
            if (!AutoPointer.CanPress(ui, row.actionButton))
            {
                continue;
            }
            var score = Score(row.viewerTechnologyType, player.CheckTechnology(row.viewerTechnologyType), player.PlayerMercenaries);
            if (score < bestScore)
            {
                bestScore = score;
                best = row.actionButton;
            }
        }
        return best;
    }

    /// <summary>Lower is bought first: the level held, weighted by how much the line helps a fight.</summary>
    public static float Score(TechnologyType type, int level, int mercenaries) => type switch
    {
        TechnologyType.Weapon or TechnologyType.HealthAmount => level,
        TechnologyType.AttackDistance => level * 1.5f + 1f,
        TechnologyType.MercenaryLevel when mercenaries > 0 => level * 1.5f + 2f,
        _ => float.MaxValue,
    };

    private Button? ChooseBooster(UiSystem ui)
    {
        for (var p = 0; p < BoosterPreference.Length; p++)
        {
            for (var i = 0; i < boosters.Count; i++)
            {
                var row = boosters[i];
                if (row.boosterType == BoosterPreference[p] && AutoPointer.CanPress(ui, row.firstActionButton))
                {
                    return row.firstActionButton;
                }
            }
        }
        return null;
    }
}
