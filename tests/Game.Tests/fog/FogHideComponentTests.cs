/*
 * Checks that an enemy's body and bar follow the fog at its position, and stay visible when no
 * manager exists. Enemy builds the object, while the tests move a vision source and step time past
 * FogHideComponent's check interval.
 */
using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Fog;

public sealed class FogHideComponentTests : IDisposable
{
    private readonly FogWorld fog = new();

    public void Dispose() => fog.Dispose();

    [Fact]
    public void AnObjectInFogVanishesWithinATenthOfASecondAndComesBackOnTheTickAfterTheFogClears()
    {
        var manager = fog.Manager(configure: m =>
        {
            m.m_MapWidth = 32;
            m.m_MapHeight = 32;
            m.m_Resolution = 64;
        });
        // The source reaches from x -14 to -6, so the enemy at 8 starts in fog.
        var source = fog.Source(new Vector3(-10f, 0f, 0f), 4f);
        var (hide, body, bar) = Enemy(new Vector3(8f, 0f, 0f));

        fog.StepSeconds(FogHideComponent.CheckInterval);
        fog.Step();
        Assert.False(body.Enabled);
        Assert.False(bar.ActiveSelf);
        Assert.True(hide.IsHidden);

        source.Transform.Position = new Vector3(6f, 0f, 0f);
        var frames = 0;
        // The source now stands 2 units away with a range of 4. The frame limit turns fog that
        // never lifts into a failure instead of an endless loop.
        while (manager.IsPositionInFog(hide.Transform.Position))
        {
            fog.Step();
            Assert.True(++frames < 120, "the fog never cleared");
        }
        Assert.False(body.Enabled && bar.ActiveSelf);
        fog.StepSeconds(FogHideComponent.CheckInterval);

        Assert.True(body.Enabled);
        Assert.True(bar.ActiveSelf);
        // Only the renderer and the bar are switched; the root stays active.
        Assert.True(hide.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAManagerNothingIsHidden()
    {
        var (hide, body, bar) = Enemy(Vector3.Zero);

        fog.StepSeconds(0.3f);

        Assert.True(body.Enabled);
        Assert.True(bar.ActiveSelf);
        Assert.False(hide.IsHidden);
    }

    /// <summary>
    /// The bar is passed to AddTo separately, so the renderer list must hold just the body.
    /// </summary>
    private (FogHideComponent Hide, MeshRenderer Body, GameObject Bar) Enemy(Vector3 at)
    {
        var root = fog.Scene.CreateObject("Enemy");
        root.Transform.Position = at;
        var body = root.CreateChild("Body").AddComponent<MeshRenderer>().Set(Primitives.Get(PrimitiveShape.Capsule), new Material("Body"));
        var bar = root.CreateChild("Bar");
        var hide = FogHideComponent.AddTo(root, bar);
        Assert.Equal(new[] { body }, hide.m_RenderersToHide);
        return (hide, body, bar);
    }
}
