/*
 * Checks how a material stores its properties, counts its changes and is shared between renderers.
 * Named properties and the C# shortcuts are two ways to the same values, which the first test
 * shows by writing through one and reading through the other. The last test puts one material on
 * two renderers and then changes it through one of them, which must leave the other as it was.
 */
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void NamedColourAndTexturePropertiesAreTheShortcuts()
    {
        var texture = new Texture(2, 2);
        var material = new Material("m");

        material.SetColor("_Color", Color.Red);
        material.SetTexture("_BaseMap", texture);
        material.SetColor("_EmissionColor", Color.Blue);
        material.SetColor("_RimColor", Color.Green);

        Assert.Equal(Color.Red, material.Color);
        Assert.Same(texture, material.MainTexture);
        Assert.Equal(Color.Blue, material.Emission);
        Assert.Equal(Color.Green, material.GetColor("_RimColor"));
        // An unset colour reads as Clear instead of throwing, so HasProperty is the way to tell
        // unset from a colour set to Clear.
        Assert.Equal(Color.Clear, material.GetColor("_Unset"));
        Assert.True(material.HasProperty("_RimColor"));
        Assert.False(material.HasProperty("_Unset"));
    }

    [Fact]
    public void EveryChangeMovesTheVersionAndARepeatDoesNot()
    {
        var material = new Material("m");
        var v0 = material.Version;

        material.Color = Color.Red;
        var v1 = material.Version;
        // Writing the value already held must not count as a change.
        material.Color = Color.Red;

        Assert.True(v1 > v0);
        Assert.Equal(v1, material.Version);
    }

    [Theory]
    [InlineData(true, 3000)]
    [InlineData(false, 2000)]
    public void TransparencyFollowsTheRenderQueue(bool transparent, int queue)
    {
        var material = new Material("m") { Transparent = transparent };

        Assert.Equal(queue, material.RenderQueue);
        // In the false row this moves the queue from 2000 to 3100, which must turn Transparent on
        // without the flag being set.
        material.RenderQueue = 3100;
        Assert.True(material.Transparent);
    }

    [Fact]
    public void AnInstancedMaterialTintsOneObjectOnly()
    {
        var world = new EngineWorld { RethrowComponentExceptions = true };
        var scene = world.CreateScene("s");
        var shared = new Material("shared", Color.White) { GroutColor = Color.Black, GroutWidth = 0.1f };
        shared.SetFloat("_Glow", 0.5f);
        var a = scene.CreateObject("a").AddComponent<MeshRenderer>().Set(Primitives.Box(1f), shared);
        var b = scene.CreateObject("b").AddComponent<MeshRenderer>().Set(Primitives.Box(1f), shared);

        a.InstanceMaterial().Color = Color.Red;

        // A second call must hand back the copy made by the first, or earlier edits such as the
        // red tint would be lost.
        Assert.Same(a.Material, a.InstanceMaterial());
        Assert.Equal(Color.Red, a.Material!.Color);
        Assert.Equal(0.5f, a.Material.GetFloat("_Glow"));
        Assert.Equal((Color.Black, 0.1f), (a.Material.GroutColor, a.Material.GroutWidth));
        Assert.Equal(Color.White, b.Material!.Color);
    }
}
