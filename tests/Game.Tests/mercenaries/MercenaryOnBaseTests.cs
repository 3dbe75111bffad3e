/*
 * Checks that a yard at the base shows as many mercenary figures as the player's record counts,
 * filling its places from the first. The Yard helper builds the component on an inactive object,
 * and each test sets the record before activating it, so that showing the yard is what first
 * brings the figures in line. The record and its listeners are reached through static members of
 * SquadWorld, so the tests reset the count when they end.
 */
using System.Numerics;
using CodeBase.Mercenaries;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Game.Tests.Combat;

namespace Delvehold.Game.Tests.Mercenaries;

public class MercenaryOnBaseTests
{
    private static (MercenaryOnBase Yard, List<GameObject> Figures) Yard(CombatWorld fight, int places)
    {
        var yard = fight.Scene.CreateObject("Recruits");
        // Kept inactive until the storage and figures are assigned, so the component does not
        // start on empty fields.
        yard.SetActive(false);
        var onBase = yard.AddComponent<MercenaryOnBase>();
        onBase.playerStorage = CombatWorld.Content.PlayerStorage;
        for (var i = 0; i < places; i++)
        {
            onBase.mercenaries.Add(fight.Container.Instantiate(SquadWorld.Squad.MercenaryFigure, new Vector3(i * 2f, 0f, 0f), Quaternion.Identity,
                yard.Transform));
        }
        // Returns the component's own list, so the tests see the figures it switches.
        return (onBase, onBase.mercenaries);
    }

    /// <summary>
    /// Covers none, some, exactly all and too many: 5 recruits for 3 places show 3 figures.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(5, 3, 3)]
    public void AsManyFiguresShowInOrderAsTheRecordCountsMercenaries(int saved, int places, int shown)
    {
        // Disposed by hand in the finally block, not with using, because the listener count below
        // has to be taken after the world is gone.
        var fight = new CombatWorld();
        SquadWorld.Record.PlayerMercenaries = saved;
        try
        {
            var (yard, figures) = Yard(fight, places);
            yard.GameObject.SetActive(true);

            for (var i = 0; i < places; i++)
            {
                Assert.Equal(i < shown, figures[i].ActiveSelf);
            }
        }
        finally
        {
            SquadWorld.Record.PlayerMercenaries = 0;
            fight.Dispose();
        }
        Assert.Equal(0, SquadWorld.MercenaryCountListeners());
    }

    [Fact]
    public void TheFiguresFollowEveryRecruitmentAndEveryDeathWhileTheYardIsShown()
    {
        using var fight = new CombatWorld();
        var record = SquadWorld.Record;
        record.PlayerMercenaries = 2;
        try
        {
            var (yard, figures) = Yard(fight, 3);
            yard.GameObject.SetActive(true);

            // 2 recruits become 3 and fill the yard; the two deaths then leave 1, so only the
            // first figure stays on.
            record.AddMercenary();
            Assert.All(figures, f => Assert.True(f.ActiveSelf));

            record.MercenaryDeath();
            record.MercenaryDeath();
            Assert.Equal(new[] { true, false, false }, figures.ConvertAll(f => f.ActiveSelf));

            // Hidden, the yard stops listening; shown again, it catches up with the record.
            yard.GameObject.SetActive(false);
            Assert.Equal(0, SquadWorld.MercenaryCountListeners());
            // Recruited while nothing listens: 1 becomes 3, which the figures can only learn when
            // the yard is shown again.
            record.AddMercenary();
            record.AddMercenary();
            yard.GameObject.SetActive(true);
            Assert.All(figures, f => Assert.True(f.ActiveSelf));
        }
        finally
        {
            record.PlayerMercenaries = 0;
        }
    }
}
