using CodeBase.CommonCode;
using CodeBase.PlayerCode;

namespace Delvehold.SaveStress;

/// <summary>
/// The records the saver writes, one per step: each step changes many members at once (levels, coins,
/// a new room now and then, a setting), so a record stitched from two saves would show.
/// </summary>
public static class StressRecord
{
    /// <summary>The record after <paramref name="steps"/> steps from a new player, as a game run would make it.</summary>
    public static Player After(int steps)
    {
        var player = new Player();
        player.AddUpgradeTechnology(TechnologyType.Weapon);
        player.AddUpgradeTechnology(TechnologyType.AttackDistance);
        player.AddUpgradeTechnology(TechnologyType.HealthAmount);
        player.AddUpgradeTechnology(TechnologyType.MercenaryLevel);
        for (var step = 1; step <= steps; step++)
        {
            Advance(player, step);
        }
        return player;
    }

    /// <summary>The number of steps a record has taken: every step counts one dungeon run.</summary>
    public static int Steps(Player player) => player.PlayerAllMission;

    /// <summary>Changes the record by step number <paramref name="step"/> (the first step is 1).</summary>
    public static void Advance(Player player, int step)
    {
        player.StartNewLevel();
        player.AddResource(ResourceType.Coin, 5);
        player.AddResource(ResourceType.Crystal, step % 3 - 1);
        if (step % 4 == 0)
        {
            player.CompleteDungeon();
            player.AddUpgradeTechnology((TechnologyType)(1 + step / 4 % 4));
        }
        if (step % 25 == 0)
        {
            player.AddRoom(new PlayerRoom((RoomType)(1 + step / 25 % 5), step, step * 10));
        }
        if (step % 7 == 0)
        {
            player.AddMercenary();
        }
        player.IsMusicOn = step % 2 == 0;
        player.CrystalInFactory = step % 11;
        player.ResourcesInFactory = step % 13;
    }
}
