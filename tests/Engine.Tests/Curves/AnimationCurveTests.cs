/*
 * Checks AnimationCurve from evaluation to loading. Expected values are worked out by hand from
 * the cubic Hermite formula, both between the keys and outside them, where a curve either holds
 * its end value or goes on along its last tangent. The rest covers the factories, the refusal of
 * bad keys, and JSON, where an error has to name the field at fault.
 */
using System.Text.Json;
using Delvehold.Engine.Curves;

namespace Delvehold.Engine.Tests.Curves;

public class AnimationCurveTests
{
    // Left key (0, 0) leaving with slope 1, right key (2, 4) arriving with slope 3, then a flat third key.
    private static readonly AnimationCurve Curve = new(
        new Keyframe(0f, 0f, 0f, 1f),
        new Keyframe(2f, 4f, 3f, -2f),
        new Keyframe(3f, 1f, 0f, 0f));

    /// <summary>
    /// A segment uses the left key's out tangent and the right key's in tangent. Both are slopes
    /// per unit of time, so they are multiplied by the segment's length: 2 in the first segment and
    /// 1 in the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.625f)] // s = 1/4: h10*2*1 + h01*4 + h11*2*3 = 0.28125 + 0.625 - 0.28125
    [InlineData(1f, 1.5f)] // s = 1/2: 0.25 + 2 - 0.75
    [InlineData(2f, 4f)]
    [InlineData(2.5f, 2.25f)] // s = 1/2 on the second segment: 2 + 0.125*(-2) + 0.5
    public void ValuesBetweenKeysFollowTheHermiteFormula(float time, float expected)
    {
        Assert.Equal(expected, Curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(1000f, 1f)]
    public void OutsideTheKeysTheCurveHoldsTheFirstOrLastValue(float time, float expected)
    {
        // Compared without rounding: outside the keys the result has to be the key's exact value.
        Assert.Equal(expected, Curve.Evaluate(time));
    }

    /// <summary>
    /// Past the last key the line is 5 + 4 * (time - 3), which gives 45 at 13. Before the first key
    /// the curve still holds 0, and 2.5 is ordinary interpolation: 2 - 0.25 + 2.5 - 0.5 = 3.75.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f)]
    [InlineData(13f, 45f)]
    [InlineData(2.5f, 3.75f)]
    [InlineData(-1f, 0f)]
    public void AContinuingCurveGoesOnAlongItsLastTangentAndKeepsItsKeysAndItsStart(float time, float expected)
    {
        var continuing = new AnimationCurve(new[]
        {
            new Keyframe(0f, 0f, 0f, 1f),
            new Keyframe(2f, 4f, 3f, -2f),
            new Keyframe(3f, 5f, 4f, 4f),
        }, continuesPastLastKey: true);
        // Built from the same keys but without the flag, so the two curves may differ only after
        // time 3, where this one stays at 5.
        var holding = new AnimationCurve(continuing.Keys);

        Assert.Equal(expected, continuing.Evaluate(time), 4);
        Assert.Equal(time > 3f ? 5f : expected, holding.Evaluate(time), 4);
    }

    [Fact]
    public void OneKeyIsAConstant()
    {
        // With a single key there is no segment to interpolate, so both sides must give that key's
        // value.
        var curve = AnimationCurve.Constant(7f);
        Assert.Equal(7f, curve.Evaluate(-3f));
        Assert.Equal(7f, curve.Evaluate(50f));
    }

    [Fact]
    public void TheLinearFactoryIsAStraightLineWithMatchingTangents()
    {
        var curve = AnimationCurve.Linear(1f, 10f, 5f, 30f);

        // The slope is (30 - 10) / (5 - 1) = 5, and both ends need it for the cubic to become a
        // straight line.
        Assert.Equal(5f, curve[0].OutTangent);
        Assert.Equal(5f, curve[1].InTangent);
        // A step of 0.25 is exact in floating point, so the loop does reach 5, the last key.
        for (var t = 1f; t <= 5f; t += 0.25f)
        {
            Assert.Equal(10f + 5f * (t - 1f), curve.Evaluate(t), 4);
        }
    }

    [Fact]
    public void EaseInOutIsFlatAtBothEndsAndSymmetric()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // With flat ends the curve is 3s² - 2s³, which gives 0.104 at 0.2 and 0.896 at 0.8; the
        // two add up to 1.
        Assert.Equal(1f - curve.Evaluate(0.8f), curve.Evaluate(0.2f), 5);
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
    }

    /// <summary>
    /// NaN has a row of its own because comparing it with any number is false, so a plain check for
    /// descending times could let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 1f, "keys[2].time")] // out of order
    [InlineData(0f, 1f, 1f, 2f, "keys[1].time")] // two keys at one time
    [InlineData(0f, float.NaN, 2f, 3f, "keys[1].time")]
    public void UnsortedOrNanKeysAreRefusedNamingTheKey(float t0, float t1, float t2, float t3, string field)
    {
        var keys = new[] { new Keyframe(t0, 0f), new Keyframe(t1, 0f), new Keyframe(t2, 0f), new Keyframe(t3, 0f) };
        var error = Assert.Throws<ArgumentException>(() => new AnimationCurve(keys));
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void ANanTangentOrNoKeysIsRefused()
    {
        Assert.Contains("keys[0].outTangent", Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, 0f, 0f, float.NaN))).Message);
        Assert.Contains("at least one key", Assert.Throws<ArgumentException>(() => new AnimationCurve()).Message);
    }

    [Fact]
    public void JsonRoundTripKeepsEveryKey()
    {
        var json = JsonSerializer.Serialize(Curve);
        var back = JsonSerializer.Deserialize<AnimationCurve>(json)!;

        Assert.Equal(Curve.Keys, back.Keys);
    }

    [Fact]
    public void ACurveFieldOfADataFileLoadsWithTangentsOptional()
    {
        // The second key leaves out both tangents. They count as 0, so the curve is flat at both
        // ends and passes halfway, at (1 + 21) / 2 = 11, at time 5.
        const string file = """{"hp": {"keys":[{"time":0,"value":1,"inTangent":0,"outTangent":0},{"time":10,"value":21}]}}""";

        var data = JsonSerializer.Deserialize<Balance>(file, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;

        Assert.Equal(2, data.Hp.Length);
        Assert.Equal(11f, data.Hp.Evaluate(5f), 4);
    }

    /// <summary>
    /// Unknown names are refused as well as missing or mistyped values, so a misspelt field is
    /// reported instead of being ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"keys":[{"time":0,"value":1},{"time":"two","value":2}]}""", "keys[1].time: expected a number")]
    [InlineData("""{"keys":[{"time":0}]}""", "keys[0].value: missing")]
    [InlineData("""{"keys":[{"time":0,"value":1},{"time":2,"value":1},{"time":1,"value":1}]}""", "keys[2].time")]
    [InlineData("""{"keys":[{"time":0,"value":1,"tangent":3}]}""", "keys[0].tangent: unknown field")]
    [InlineData("""{"keys":[]}""", "at least one key")]
    [InlineData("""{"kees":[]}""", "kees: unknown field")]
    [InlineData("""[1,2]""", "curve: expected an object")]
    public void ABadCurveInAFileNamesTheField(string json, string message)
    {
        // Assert.Throws wants this exact type, so errors about key order or an empty list, which
        // are ArgumentExceptions from the constructor, have to arrive as JsonException here.
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<AnimationCurve>(json));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void TheErrorOfACurveInsideAFileAlsoSaysWhereTheCurveIs()
    {
        const string file = """{"hp": {"keys":[{"time":0,"value":"x"}]}}""";

        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Balance>(file, new JsonSerializerOptions { PropertyNameCaseInsensitive = true }));

        Assert.Contains("keys[0].value", error.Message);
        // The two parts complement each other: the message gives the place inside the curve, and
        // Path gives the curve's place in the file.
        Assert.Equal("$.hp", error.Path);
    }

    /// <summary>
    /// Stands for a data file with a curve among its fields. The files write "hp" in lower case,
    /// hence the case-insensitive option.
    /// </summary>
    private sealed record Balance(AnimationCurve Hp);
}
