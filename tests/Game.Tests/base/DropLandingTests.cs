using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Navigation;
using Delvehold.Engine.Physics;

namespace Delvehold.Game.Tests.Base;

public class DropLandingTests
{
    /// <summary>
    /// An enemy killed against a wall drops its coins toward the wall as often as away from it: none may
    /// come down beyond the walkable floor, where the hero could never touch it.
    /// </summary>
    [Fact]
    public void PiecesDroppedBesideTheFloorEdgeLandOnTheFloor()
    {
        using var economy = new EconomyWorld();
        const float half = 3f;
        var floor = economy.Scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(half * 2f, 0.5f, half * 2f);
        floor.AddComponent<NavFloor>().Size = new Vector3(half * 2f, 0.5f, half * 2f);
        economy.World.GetSystem<NavigationSystem>().Bake(economy.Scene);
        economy.Step();

        var beside = new Vector3(half - 1.5f, 0f, 0f);
        for (var i = 0; i < 6; i++)
        {
            economy.Pool.RaiseSpawnDrop(ResourceType.Coin, beside, 5);
        }
        economy.StepSeconds(1f);

        var pieces = economy.Busy(ResourceType.Coin);
        Assert.Equal(30, pieces.Count);
        Assert.Contains(pieces, p => p.Transform.Position.X > beside.X + 0.5f);
        var navigation = economy.World.GetSystem<NavigationSystem>();
        foreach (var piece in pieces)
        {
            var at = piece.Transform.Position;
            Assert.True(navigation.SamplePosition(at with { Y = 0f }, 0.05f, out _), $"a piece lies off the floor at {at}");
        }
    }
}
