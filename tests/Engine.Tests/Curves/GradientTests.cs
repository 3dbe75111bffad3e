/*
 * Checks Gradient, which blends colour and alpha over separate key lists, each with its own times.
 * The tests evaluate blends at chosen times, try keys that must be refused, and load gradients
 * from JSON, where colours may be hex strings or objects and alpha keys may be left out.
 */
using System.Text.Json;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Tests.Curves;

public class GradientTests
{
    private static readonly Gradient RedToBlue = new(
        new[] { new GradientColorKey(0.2f, Color.Red), new GradientColorKey(0.6f, Color.Blue) },
        new[] { new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f) });

    /// <summary>
    /// At 0.4 the colour is halfway between its keys at 0.2 and 0.6, giving red and blue 0.5 each,
    /// while alpha runs from 0 to 1 and has reached 1 - 0.4 = 0.6. Times beyond the last key hold
    /// its value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.2f, 1f, 0f, 0.8f)]
    [InlineData(0.4f, 0.5f, 0.5f, 0.6f)]
    [InlineData(0.6f, 0f, 1f, 0.4f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(7f, 0f, 1f, 0f)]
    public void ColourAndAlphaBlendOnTheirOwnKeysAndClamp(float time, float r, float b, float a)
    {
        var c = RedToBlue.Evaluate(time);

        Assert.Equal(r, c.R, 5);
        Assert.Equal(0f, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(a, c.A, 5);
    }

    [Fact]
    public void WithoutAlphaKeysTheColourKeysCarryTheAlpha()
    {
        // Alpha goes from 1 to 0 through the colours themselves, so three quarters of the way
        // leaves 0.25.
        var fade = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        Assert.Equal(0.25f, fade.Evaluate(0.75f).A, 5);
    }

    [Fact]
    public void KeysOutside0To1OrOutOfOrderAreRefused()
    {
        Assert.Contains("colorKeys[0].time", Assert.Throws<ArgumentException>(() => new Gradient(new[] { new GradientColorKey(1.5f, Color.Red) })).Message);
        // Equal times are refused too, and the error names the second key of the pair.
        Assert.Contains("alphaKeys[1].time", Assert.Throws<ArgumentException>(() =>
            new Gradient(new[] { new GradientColorKey(0f, Color.Red) }, new[] { new GradientAlphaKey(0.5f, 1f), new GradientAlphaKey(0.5f, 0f) })).Message);
    }

    [Fact]
    public void JsonRoundTripKeepsColoursAndAlpha()
    {
        var back = JsonSerializer.Deserialize<Gradient>(JsonSerializer.Serialize(RedToBlue))!;

        Assert.Equal(RedToBlue.ColorKeys, back.ColorKeys);
        Assert.Equal(RedToBlue.AlphaKeys, back.AlphaKeys);
    }

    [Fact]
    public void AFileMayGiveColoursAsHexAndLeaveOutAlphaKeys()
    {
        var gradient = JsonSerializer.Deserialize<Gradient>("""{"colorKeys":[{"time":0,"color":"#FF000080"},{"time":1,"color":{"r":0,"g":0,"b":1}}]}""")!;

        // Hex 80 is 128, so the first colour's alpha is 128/255. The second gives no alpha and
        // gets 1, and the midpoint is their average.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, (128f / 255f + 1f) / 2f), gradient.Evaluate(0.5f));
    }

    /// <summary>
    /// Colour keys are required and alpha keys are not. A time outside 0 to 1 must also surface as
    /// a JsonException when it comes from a file.
    /// </summary>
    [Theory]
    [InlineData("""{"colorKeys":[{"time":0,"color":"#12"}]}""", "colorKeys[0].color")]
    [InlineData("""{"colorKeys":[{"time":0,"color":{"r":1,"g":0}}]}""", "colorKeys[0].color.b: missing")]
    [InlineData("""{"colorKeys":[{"time":0,"color":"#FFFFFF"}],"alphaKeys":[{"time":2,"alpha":1}]}""", "alphaKeys[0].time")]
    [InlineData("""{"alphaKeys":[]}""", "colorKeys: missing")]
    public void ABadGradientInAFileNamesTheField(string json, string message)
    {
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Gradient>(json));
        Assert.Contains(message, error.Message);
    }
}
