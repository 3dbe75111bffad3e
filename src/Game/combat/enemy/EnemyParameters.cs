using CodeBase.CommonCode;
using Delvehold.Engine.Curves;

namespace CodeBase.EnemyCode;

/// <summary>The fixed combat values of one enemy kind and the curves that turn its level into hit points, damage and coins.</summary>
public sealed class EnemyParameters
{
    public float EnemySpeed;
    public float AttackDistance;
    public float DetectionRadius = 9f;
    public float AttackDuration = 1.5f;
    public float AttackRadius = 6f;
    public float AttackPreparation = 1f;
    public float ExitFromAttack = 1f;
    public AnimationCurve enemyHPCurve = AnimationCurve.Constant(1f);
    public AnimationCurve enemyPowerCurve = AnimationCurve.Constant(1f);
    public AnimationCurve enemyRewardCurve = AnimationCurve.Constant(1f);

    /// <summary>Hit points: the fraction dropped, then raised to the next multiple of 5.</summary>
    public int GetEnemyHP(int _level) => GameStorage.RoundUpToFive(enemyHPCurve.Evaluate(_level));

    public int GetEnemyPower(int _level) => GameStorage.WholePart(enemyPowerCurve.Evaluate(_level));

    public int GetEnemyReward(int _level) => GameStorage.WholePart(enemyRewardCurve.Evaluate(_level));
}
