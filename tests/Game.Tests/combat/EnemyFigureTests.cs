using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Combat;

/// <summary>The enemy figures: whole rigs for the animation, a look of their own per kind, and the boss's mark on top.</summary>
public sealed class EnemyFigureTests : IDisposable
{
    private readonly EngineWorld world = new(1) { RethrowComponentExceptions = true };
    private readonly Delvehold.Engine.Scenes.Scene scene;

    public EnemyFigureTests()
    {
        world.Log.WriteToConsole = false;
        scene = world.CreateScene("figures");
    }

    public void Dispose() => world.Shutdown();

    private static readonly EnemyType[] AllKinds = { EnemyType.Gloomcap, EnemyType.Stilter, EnemyType.Lurcher, EnemyType.Imp, EnemyType.Brute };

    public static TheoryData<EnemyType> Kinds => new(AllKinds);

    private EnemyFigure Build(EnemyType type) => EnemyLooks.Build(type, scene.CreateObject(type.ToString()));

    /// <summary>The colour covering the most of the figure: what the kind reads as from afar.</summary>
    private static Color MainColour(EnemyFigure figure) => figure.Renderers
        .GroupBy(r => r.Material!.Color)
        .OrderByDescending(g => g.Sum(r => Volume(r.Transform.LossyScale)))
        .First().Key;

    private static float Volume(Vector3 scale) => MathF.Abs(scale.X * scale.Y * scale.Z);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindHasTheJointsTheRigMovesAndStandsOnTheGround(EnemyType type)
    {
        var figure = Build(type);
        Assert.NotNull(figure.Head);
        Assert.NotNull(figure.ArmLeft);
        Assert.NotNull(figure.ArmRight);
        Assert.NotNull(figure.LegLeft);
        Assert.NotNull(figure.LegRight);
        Assert.Equal(0f, figure.StepLeft!.Position.Y, 3);
        Assert.Equal(0f, figure.StepRight!.Position.Y, 3);
        Assert.InRange(figure.ChestHeight, 0.5f, figure.TopHeight - 0.3f);
        // Nothing of the figure reaches far above the head, where the health bar hangs.
        Assert.All(figure.Renderers, r => Assert.True(r.Transform.Position.Y < figure.TopHeight + 0.2f, $"{r.GameObject.Name} sticks up"));
    }

    [Fact]
    public void TheKindsAreToldApartByTheirMainColourAndTheirHeight()
    {
        var figures = AllKinds.Select(Build).ToList();
        var colours = figures.Select(MainColour).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());
        var heights = figures.Select(f => f.TopHeight).OrderBy(h => h).ToList();
        // The smallest and the tallest differ plainly, so the line-up is not five of one size.
        Assert.True(heights[^1] - heights[0] > 0.6f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABossWearsAGlowingMarkOverItsHead(EnemyType type)
    {
        var figure = Build(type);
        var before = figure.Renderers.Count;
        EnemyLooks.Mark(figure);
        var mark = figure.Renderers.Skip(before).ToList();
        Assert.NotEmpty(mark);
        Assert.All(mark, r => Assert.Equal(EnemyLooks.BossMark, r.Material!.Color));
        var halo = mark.Single(r => r.GameObject.Name == "Halo");
        Assert.True(halo.Transform.Position.Y > figure.TopHeight, "the halo floats over the head");
    }
}
