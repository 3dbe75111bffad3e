using Delvehold.Engine.Curves;

namespace CodeBase.CommonCode;

/// <summary>
/// The balance asset: turns a level into hit points, power, range, prices and reward factors. Hit points
/// and prices are rounded up to a multiple of 5 after dropping the fraction; power and factors only
/// drop the fraction.
/// </summary>
public sealed class GameStorage
{
    public const string FileName = "balance.json";

    public GameStorage(GameBaseParameters parameters)
    {
        GameBaseParameters = parameters;
    }

    public GameBaseParameters GameBaseParameters { get; }

    public int GetPlayerHP(int skillLevel) => RoundUpToFive(Eval(GameBaseParameters.PlayerHpCurve, skillLevel));

    public int GetPlayerPower(int skillLevel) => WholePart(Eval(GameBaseParameters.PlayerAttackPower, skillLevel));

    public float GetPlayerAttackDistance(int skillLevel) => Eval(GameBaseParameters.PlayerAttackDistance, skillLevel);

    public int GetMercenaryCost(int skillLevel) => RoundUpToFive(Eval(GameBaseParameters.MercenaryCost, skillLevel));

    public int GetMercenaryHP(int skillLevel) => RoundUpToFive(Eval(GameBaseParameters.MercenaryHpCurve, skillLevel));

    public int GetMercenaryPower(int skillLevel) => WholePart(Eval(GameBaseParameters.MercenaryAttackPower, skillLevel));

    public int GetResourceFactor(ResourceType resourceType, int worldProgress) => resourceType switch
    {
        ResourceType.Coin => WholePart(Eval(GameBaseParameters.CoinRewardFactor, worldProgress)),
        ResourceType.Crystal => WholePart(Eval(GameBaseParameters.CrystalRewardFactor, worldProgress)),
        ResourceType.Cylinder => WholePart(Eval(GameBaseParameters.FlaskRewardFactor, worldProgress)),
        _ => 1,
    };

    public int GetFactoryAdditionalReward(int worldProgress) => WholePart(Eval(GameBaseParameters.FactoryAdditionalReward, worldProgress));

    /// <summary>The whole part of a value (fraction dropped toward zero).</summary>
    public static int WholePart(float value) => (int)value;

    /// <summary>The whole part raised to the next multiple of 5: 101 → 105, 100 → 100, 1 → 5, 0 → 0.</summary>
    public static int RoundUpToFive(float value) => (WholePart(value) + 4) / 5 * 5;

    /// <summary>Reads the balance file; every curve and constant must be present.</summary>
    public static GameStorage Load(DataReader data)
    {
        var p = new GameBaseParameters
        {
            PlayerHpCurve = Curve(data, nameof(GameBaseParameters.PlayerHpCurve)),
            PlayerAttackDistance = Curve(data, nameof(GameBaseParameters.PlayerAttackDistance)),
            PlayerAttackPower = Curve(data, nameof(GameBaseParameters.PlayerAttackPower)),
            MercenariesMaximumCount = data.Int(nameof(GameBaseParameters.MercenariesMaximumCount), 0, 20),
            MercenaryFactor = data.Float(nameof(GameBaseParameters.MercenaryFactor), 1f, 10f),
            MercenaryCost = Curve(data, nameof(GameBaseParameters.MercenaryCost)),
            MercenaryHpCurve = Curve(data, nameof(GameBaseParameters.MercenaryHpCurve)),
            MercenaryAttackPower = Curve(data, nameof(GameBaseParameters.MercenaryAttackPower)),
            CoinRewardFactor = Curve(data, nameof(GameBaseParameters.CoinRewardFactor)),
            CrystalRewardFactor = Curve(data, nameof(GameBaseParameters.CrystalRewardFactor)),
            FlaskRewardFactor = Curve(data, nameof(GameBaseParameters.FlaskRewardFactor)),
            FactoryReward = data.Int(nameof(GameBaseParameters.FactoryReward), 0, 1000),
            FactoryAdditionalReward = Curve(data, nameof(GameBaseParameters.FactoryAdditionalReward)),
        };
        return new GameStorage(p);
    }

    /// <summary>
    /// A curve written as its keys: {"keys":[{"time":1,"value":100,"inTangent":0,"outTangent":0}, ...]}, tangents
    /// optional, and optionally "pastLastKey": "continue" (go on along the last key's out tangent, so a value by
    /// level keeps growing past the last key) or "hold" (the default: stay at the last key's value).
    /// </summary>
    public static AnimationCurve Curve(DataReader data, string name)
    {
        var curve = data.Object(name);
        var keys = curve.Objects("keys", minCount: 1);
        var frames = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            frames[i] = new Keyframe(key.Float("time"), key.Float("value"), key.Float("inTangent", 0f, float.MinValue, float.MaxValue), key.Float("outTangent", 0f, float.MinValue, float.MaxValue));
            if (i > 0 && frames[i].Time <= frames[i - 1].Time)
            {
                throw key.Fail("time", $"is {frames[i].Time}; key times must rise ({frames[i - 1].Time} came before)");
            }
        }
        var past = curve.String("pastLastKey", "hold");
        if (past is not ("hold" or "continue"))
        {
            throw curve.Fail("pastLastKey", $"is \"{past}\"; use \"hold\" or \"continue\"");
        }
        if (past == "continue" && frames[^1].OutTangent < 0f)
        {
            // A level value that falls forever would reach nonsense (negative prices) at some level.
            throw curve.Fail("pastLastKey", $"continues along a falling last tangent ({frames[^1].OutTangent}); make it 0 or more, or hold");
        }
        return new AnimationCurve(frames, past == "continue");
    }

    private static float Eval(AnimationCurve curve, int level) => curve.Evaluate(level);
}
