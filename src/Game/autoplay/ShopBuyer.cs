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
/// range, then the squad's training once recruits are held; one booster per visit while none works, for
/// coins, and after a lost run one that helps a fight, for crystals when the coins do not reach one;
/// recruits while the squad has room.
/// </summary>
public sealed class ShopBuyer
{
    /// <summary>Purchases made on one opening of a panel before the player closes it.</summary>
    public const int MostPerVisit = 12;

    // Normal boosters cost coins; crystals are kept for the barracks and every tenth technology level.
    private static readonly BoosterType[] BoosterPreference = { BoosterType.ExtraPower, BoosterType.Regeneration, BoosterType.MoveSpeed };

    // After a lost run only a booster that helps the next fight is worth its price (more speed would not
    // have won it); crystals go on one only then.
    private static readonly BoosterType[] FightPreference = { BoosterType.ExtraPower, BoosterType.Regeneration };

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

    /// <summary>
    /// The button to press next on <paramref name="panel"/>, or none when nothing more is wanted.
    /// <paramref name="afterLoss"/>: the last run was lost, so a booster must help the next fight, and may be paid in crystals.
    /// </summary>
    public Button? Choose(PurchasePanel panel, Player player, UiSystem ui, BoosterManager? boosterManager, int boughtHere, bool afterLoss)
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
                return boughtHere > 0 || boosterManager is { CanGetBooster: false } ? null : ChooseBooster(ui, afterLoss);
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

    /// <summary>Whether a booster of this kind helps win a fight, the only kind bought after a lost run.</summary>
    public static bool HelpsAFight(BoosterType type) => Array.IndexOf(FightPreference, type) >= 0;

    /// <summary>
    /// After a lost run the power booster, for coins or else for crystals, before regeneration (a few hit
    /// points a minute rarely turn a fight); otherwise the preference above, for coins.
    /// </summary>
    private Button? ChooseBooster(UiSystem ui, bool afterLoss)
    {
        var preference = afterLoss ? FightPreference : BoosterPreference;
        for (var p = 0; p < preference.Length; p++)
        {
            var button = Pressable(ui, preference[p], premium: false) ?? (afterLoss ? Pressable(ui, preference[p], premium: true) : null);
            if (button != null)
            {
                return button;
            }
        }
        return null;
    }

    private Button? Pressable(UiSystem ui, BoosterType type, bool premium)
    {
        for (var i = 0; i < boosters.Count; i++)
        {
            var row = boosters[i];
            var button = premium ? row.secondActionButton : row.firstActionButton;
            if (row.boosterType == type && AutoPointer.CanPress(ui, button))
            {
                return button;
            }
        }
        return null;
    }
}
