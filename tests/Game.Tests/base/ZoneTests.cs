/*
 * Checks the floor zones that act while the hero stands in them: payment zones, the cylinder
 * rack's zone and menu zones. Each test builds a zone at the origin of an EconomyWorld, moves the
 * hero onto it or Away, and steps time by hand. A zone first charges for a second; a payment or
 * storage zone then acts every 0.2 s, and a menu zone opens its panel once. Step times are
 * therefore written as 1 s plus a number of intervals, often with a small margin so that the last
 * one has surely happened.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;

namespace Delvehold.Game.Tests.Base;

public class ZoneTests
{
    /// <summary>
    /// Far outside the zones, which the tests build at or near the origin.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -30f);

    /// <summary>
    /// Bundles a payment zone with its room record and with counts of what the zone reported, so a
    /// test can check the order, times and number of events after stepping.
    /// </summary>
    private sealed class PaymentRig
    {
        public required TakeZone Zone { get; init; }

        public required PlayerRoom Room { get; init; }

        /// <summary>
        /// One entry for each take request the pool announces, with the world time in seconds.
        /// </summary>
        public List<(float Time, int Amount)> Steps { get; } = new();

        /// <summary>
        /// A count and not a flag, so that a zone which completes twice is noticed.
        /// </summary>
        public int Paid { get; set; }

        public int NoMoney { get; set; }
    }

    private static PaymentRig Payment(EconomyWorld world, int price, int owed)
    {
        var zone = world.Build("Zone", root => ZoneTemplate.Payment(root, "OpeningZone", Vector3.Zero, EconomyWorld.Content, EconomyWorld.Content.BaseSettings));
        var rig = new PaymentRig { Zone = zone, Room = new PlayerRoom(RoomType.UpgradesRoom, owed, price) };
        // Subscribed before Init, so no step can be missed. The event belongs to the pool, not the
        // zone, so it would record other payments in the same world too.
        world.Pool.TakeResourceAction += (_, _, _, count) => rig.Steps.Add(((float)world.World.Time.Time, count));
        zone.Init(rig.Room, ResourceType.Coin, () => rig.Paid++);
        return rig;
    }

    /// <summary>
    /// The event is static and outlives the test's world, so the handler is removed even when the
    /// body throws; otherwise it would stay attached during later tests.
    /// </summary>
    private static void CountNoMoney(PaymentRig rig, Action body)
    {
        void Count() => rig.NoMoney++;
        GameManager.PlayerNoMoneyAction += Count;
        try
        {
            body();
        }
        finally
        {
            GameManager.PlayerNoMoneyAction -= Count;
        }
    }

    [Fact]
    public void PaymentStepsDoubleEveryFifthOfASecondAfterTheChargeAndStopAtThePrice()
    {
        using var world = new EconomyWorld();
        world.Player.AddResource(ResourceType.Coin, 1000);
        var rig = Payment(world, 100, 100);
        world.MoveHero(Vector3.Zero);
        world.Step();
        var entered = (float)world.World.Time.Time;
        world.StepSeconds(4f);

        // The first six steps add up to 63 of 100. Doubling again would take 64, so the last step
        // is cut to the 37 still owed.
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32, 37 }, rig.Steps.Select(s => s.Amount).ToArray());
        // The first coin comes one interval after the charge of a second: about 1.2 s after
        // entering.
        Assert.InRange(rig.Steps[0].Time - entered, 1.1f, 1.3f);
        for (var i = 1; i < rig.Steps.Count; i++)
        {
            Assert.Equal(0.2f, rig.Steps[i].Time - rig.Steps[i - 1].Time, 0.02f);
        }
        // The last step falls at about 2.4 s, so the rest of the 4 s shows that the hero standing
        // there pays nothing more and completes the room only once.
        Assert.Equal(1, rig.Paid);
        Assert.Equal(0, rig.Zone.Counter);
        Assert.Equal(0, rig.Room.OpeningStatus);
        Assert.Equal(900, world.Player.HaveResources(ResourceType.Coin));
        Assert.False(rig.Zone.zoneCollider!.Enabled);
        Assert.False(rig.Zone.zoneUI!.ActiveSelf);
    }

    [Fact]
    public void APlayerShortOfCoinsPaysWhatHeHasThenHearsNoMoneyEveryFifthOfASecond()
    {
        using var world = new EconomyWorld();
        world.Player.AddResource(ResourceType.Coin, 5);
        var rig = Payment(world, 100, 100);
        CountNoMoney(rig, () =>
        {
            world.MoveHero(Vector3.Zero);
            world.Step();
            // Covers the charge and three steps. With 5 coins the third step takes the 2 that are
            // left instead of 4, and that shortened step does not yet count as having no money.
            world.StepSeconds(1f + 0.2f * 3 + 0.05f);
            Assert.Equal(new[] { 1, 2, 2 }, rig.Steps.Select(s => s.Amount).ToArray());
            Assert.Equal(0, rig.NoMoney);
            world.StepSeconds(1f);
        });
        Assert.Equal(new[] { 1, 2, 2 }, rig.Steps.Select(s => s.Amount).ToArray());
        // One second at 0.2 s apart makes about five reports; one more or less is allowed for
        // frame rounding.
        Assert.InRange(rig.NoMoney, 4, 6);
        Assert.Equal(95, rig.Zone.Counter);
        Assert.Equal(0, world.Player.HaveResources(ResourceType.Coin));
        Assert.Equal(0, rig.Paid);
    }

    [Fact]
    public void LeavingMidwayKeepsTheRestOwedAndANewVisitStartsAgainFromOne()
    {
        using var world = new EconomyWorld();
        world.Player.AddResource(ResourceType.Coin, 1000);
        var rig = Payment(world, 100, 100);
        world.MoveHero(Vector3.Zero);
        world.Step();
        // Covers the charge and five steps, which pay 1 + 2 + 4 + 8 + 16 = 31 and leave 69 owed.
        world.StepSeconds(1f + 0.2f * 5 + 0.05f);
        world.MoveHero(Away);
        world.StepSeconds(1f);
        Assert.Equal(new[] { 1, 2, 4, 8, 16 }, rig.Steps.Select(s => s.Amount).ToArray());
        Assert.Equal(69, rig.Zone.Counter);
        Assert.Equal(69, rig.Room.OpeningStatus);
        Assert.Equal("69", rig.Zone.priceText!.Value);
        Assert.Equal(0f, rig.Zone.border!.FillAmount);

        rig.Steps.Clear();
        world.MoveHero(Vector3.Zero);
        world.Step();
        world.StepSeconds(1f + 0.2f * 2 + 0.05f);
        // A new visit charges again and restarts the doubling, so it takes 1 and 2 and does not go
        // on with 32.
        Assert.Equal(new[] { 1, 2 }, rig.Steps.Select(s => s.Amount).ToArray());
    }

    [Fact]
    public void LeavingDuringTheChargeTakesNothingAndEmptiesTheRing()
    {
        using var world = new EconomyWorld();
        world.Player.AddResource(ResourceType.Coin, 50);
        var rig = Payment(world, 100, 100);
        world.MoveHero(Vector3.Zero);
        world.StepSeconds(0.6f);
        // After 0.6 s of the one-second charge the ring is about 0.6 full, and the zone has grown
        // while the hero stands in it.
        Assert.InRange(rig.Zone.border!.FillAmount, 0.4f, 0.7f);
        Assert.True(rig.Zone.Transform.LocalScale.X > 1.1f);
        world.MoveHero(Away);
        // Steps well past the time when the charge would have ended, so a charge that went on
        // without the hero would show up as a payment.
        world.StepSeconds(1.5f);
        Assert.Empty(rig.Steps);
        Assert.Equal(0f, rig.Zone.border.FillAmount);
        Assert.Equal(1f, rig.Zone.Transform.LocalScale.X, 3);
        Assert.Equal(50, world.Player.HaveResources(ResourceType.Coin));
    }

    [Fact]
    public void OnlyTheHeroStartsAZone()
    {
        using var world = new EconomyWorld();
        world.Player.AddResource(ResourceType.Coin, 50);
        var rig = Payment(world, 100, 100);
        // Uses the same object with another tag, so the tag alone decides. Two seconds would be
        // enough for the charge and several steps.
        world.Hero.GameObject.Tag = Tags.Mercenary;
        world.MoveHero(Vector3.Zero);
        world.StepSeconds(2f);
        Assert.Empty(rig.Steps);
        Assert.False(rig.Zone.InProcess);
    }

    [Fact]
    public void TheCylinderZoneFillsTheRackOneCylinderAFifthOfASecondApartUntilItIsFull()
    {
        using var world = new EconomyWorld();
        world.Player.AddResource(ResourceType.Cylinder, 5);
        // Set before the rack is built, because its label must read 2/4 before the hero arrives.
        world.Player.ResourcesInFactory = 2;
        var rack = world.Build("Rack", root =>
        {
            var storage = root.AddComponent<CylindersStorage>();
            storage.playerStorage = EconomyWorld.Content.PlayerStorage;
            for (var i = 0; i < 4; i++)
            {
                var slot = root.CreateChild($"Slot{i}");
                slot.Transform.LocalPosition = new Vector3(3f + i, 0f, 0f);
                storage.cylinders.Add(slot.Transform);
            }
            storage.storageZone = ZoneTemplate.Storage(root, "Zone", Vector3.Zero, EconomyWorld.Content, EconomyWorld.Content.BaseSettings);
            return storage;
        });
        var zone = rack.storageZone!;
        var finished = new List<(TutorialType, RoomType)>();
        world.Tutorial.FinishTutorialRoomStepAction += (type, room) => finished.Add((type, room));
        Assert.Equal("2/4", zone.priceText!.Value);

        world.MoveHero(Vector3.Zero);
        world.Step();
        // Covers the charge and one interval, so exactly one cylinder has moved: the player goes
        // from 5 to 4 and the factory from 2 to 3.
        world.StepSeconds(1f + 0.2f + 0.02f);
        Assert.Equal(4, world.Player.HaveResources(ResourceType.Cylinder));
        Assert.Equal(3, world.Player.ResourcesInFactory);
        world.StepSeconds(0.2f);
        Assert.Equal(3, world.Player.HaveResources(ResourceType.Cylinder));
        Assert.Equal(4, rack.CurrentCount);
        Assert.Equal(4, world.Player.ResourcesInFactory);
        // Ten more intervals pass with 3 cylinders still in hand; a full rack must take none of
        // them.
        world.StepSeconds(2f);
        Assert.Equal(3, world.Player.HaveResources(ResourceType.Cylinder));
        Assert.Equal("4/4", zone.priceText.Value);
        Assert.All(rack.cylinders, slot => Assert.True(slot.GameObject.ActiveSelf));
        // Looks for this one step only, since the list records every room step the tutorial
        // finishes.
        Assert.Contains((TutorialType.RoomInteractFirst, RoomType.ProcessingRoom), finished);
    }

    [Fact]
    public void AMenuZoneOpensItsPanelOnceAfterASecondAndLeavingAsksForTheGameDisplay()
    {
        using var world = new EconomyWorld();
        var shown = new List<UIPanelType>();
        void Record(UIPanelType type) => shown.Add(type);
        // A static event, so the handler must be removed in the finally block below or it would go
        // on recording in later tests.
        UIController.ShowUIPanelAloneAction += Record;
        try
        {
            var zone = world.Build("Menu", root => ZoneTemplate.Menu(root, "UpgradeZone", Vector3.Zero, UIPanelType.Upgrade, "Upgrades",
                CodeBase.Content.Palette.Accent, EconomyWorld.Content.BaseSettings));
            world.MoveHero(Vector3.Zero);
            // Stops short of the one-second charge, so leaving asks for the game display without
            // the panel having opened.
            world.StepSeconds(0.8f);
            world.MoveHero(Away);
            world.Step(2);
            Assert.Equal(new[] { UIPanelType.Game }, shown);
            // Passes the moment when the charge would have ended, 0.8 s + 0.5 s, to prove that
            // leaving cancelled it.
            world.StepSeconds(0.5f);
            Assert.Equal(new[] { UIPanelType.Game }, shown);
            Assert.Equal(0f, zone.zoneBorder!.FillAmount);

            shown.Clear();
            world.MoveHero(Vector3.Zero);
            // Stays three times as long as the charge, so a zone that charged again under a
            // standing hero would open its panel twice.
            world.StepSeconds(3f);
            Assert.Equal(new[] { UIPanelType.Upgrade }, shown);
            world.MoveHero(Away);
            world.Step(2);
            Assert.Equal(new[] { UIPanelType.Upgrade, UIPanelType.Game }, shown);
        }
        finally
        {
            UIController.ShowUIPanelAloneAction -= Record;
        }
    }
}
