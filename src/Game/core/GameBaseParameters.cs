/*
 * Holds the balance values as plain settable properties; GameStorage.Load replaces every default
 * here with a required entry from the data, and GameStorage evaluates the curves by level or world
 * progress.
 */
using Delvehold.Engine.Curves;

namespace CodeBase.CommonCode;

/// <summary>The balance of the game: curves over a level and a few constants, read from data.</summary>
public sealed class GameBaseParameters
{
    public AnimationCurve PlayerHpCurve { get; set; } = AnimationCurve.Constant(100f);
    /// <summary>
    /// Returned with its fraction, unlike hit points and power, which become whole numbers.
    /// </summary>
    public AnimationCurve PlayerAttackDistance { get; set; } = AnimationCurve.Constant(7f);
    public AnimationCurve PlayerAttackPower { get; set; } = AnimationCurve.Constant(10f);
    public int MercenariesMaximumCount { get; set; } = 3;
    public float MercenaryFactor { get; set; } = 1.2f;
    /// <summary>
    /// An evaluated 52.7 is cut to 52, then raised to 55.
    /// </summary>
    public AnimationCurve MercenaryCost { get; set; } = AnimationCurve.Constant(50f);
    public AnimationCurve MercenaryHpCurve { get; set; } = AnimationCurve.Constant(60f);
    public AnimationCurve MercenaryAttackPower { get; set; } = AnimationCurve.Constant(5f);
    /// <summary>
    /// Cut to a whole number after evaluation, so 1.9 yields 1 and 0.9 yields 0.
    /// </summary>
    public AnimationCurve CoinRewardFactor { get; set; } = AnimationCurve.Constant(1f);
    public AnimationCurve CrystalRewardFactor { get; set; } = AnimationCurve.Constant(1f);
    public AnimationCurve FlaskRewardFactor { get; set; } = AnimationCurve.Constant(1f);
    public int FactoryReward { get; set; } = 5;
    public AnimationCurve FactoryAdditionalReward { get; set; } = AnimationCurve.Constant(0f);
}
