using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.WarCode;

/// <summary>
/// The scene's registry of everything that can be shot: the hero and its mercenaries on one side, the
/// enemies on the other. Registered per scene by the scene installer. Units find each other and deal
/// damage only through it, addressed by the victim's root transform.
/// </summary>
/// <remarks>
/// Both sides keep the order of registration, which decides ties in the nearest search. Enemies stay in
/// the registry after they die (a corpse still counts in the alive fraction); allies are removed when a
/// mercenary dies.
/// </remarks>
public sealed class TargetStorage : Component
{
    private readonly TargetSide enemies = new();
    private readonly TargetSide allies = new();

    /// <summary>Every enemy registered in this scene, dead ones included, in registration order.</summary>
    public IReadOnlyList<ITarget> Enemies => enemies.Targets;

    /// <summary>The hero and the living mercenaries, in registration order.</summary>
    public IReadOnlyList<ITarget> Allies => allies.Targets;

    public void RegisterEnemy(ITarget _target) => enemies.Add(_target);

    /// <summary>A dying enemy reports here: the entry stays, and the share of enemies still alive goes out.</summary>
    public void UnregisterEnemy(ITarget _target)
    {
        if (!enemies.Contains(_target.TargetTransform))
        {
            return;
        }
        GameManager.RaiseEnemyDie(enemies.AliveFraction());
    }

    public ITarget? GetNearestEnemy(Vector3 _position, float _distance) => enemies.Nearest(_position, _distance);

    public bool IsAliveEnemy(Transform _transform) => enemies.IsAlive(_transform);

    public void AttackEnemy(Transform _transform, int _power) => enemies.Attack(_transform, _power);

    public void AreaAttackEnemy(Vector3 _attackPosition, float _explosionDistance, int _power) =>
        enemies.AreaAttack(_attackPosition, _explosionDistance, _power);

    public void RegisterAlly(ITarget _target) => allies.Add(_target);

    public void UnregisterAlly(ITarget _target) => allies.Remove(_target.TargetTransform);

    public bool IsAlly(Transform _transform) => allies.Contains(_transform);

    public ITarget? GetNearestAlly(Vector3 _position, float _distance) => allies.Nearest(_position, _distance);

    public bool IsAliveAlly(Transform _transform) => allies.IsAlive(_transform);

    public void AttackAlly(Transform _transform, int _power) => allies.Attack(_transform, _power);

    public void AttackAllies(Vector3 _attackPosition, float _explosionDistance, int _power) =>
        allies.AreaAttack(_attackPosition, _explosionDistance, _power);
}
