using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.WarCode;
using CodeBase.World;
using Delvehold.Engine.Core;

namespace CodeBase.Mercenaries;

/// <summary>How the hero brings its recruits into a dungeon.</summary>
public static class MercenarySquad
{
    /// <summary>
    /// For each of the first <paramref name="_count"/> slots: shows the slot on walkable ground, makes a
    /// mercenary from the template there (a plain copy beside the hero, not through the container) and hands it its
    /// slot, the scene's services and the hero. Returns how many came; a count beyond the slots brings
    /// one mercenary per slot and says so in the log, and a scene without the fight's services brings none.
    /// </summary>
    public static int Spawn(PlayerController _hero, IReadOnlyList<MercenaryPoint> _points, Template _mercenaryPrefab, int _count,
        TargetStorage? _targetStorage, InfoSplashPool? _infoSplashPool, ParticlePool? _particlePool, BulletPool? _bulletPool)
    {
        var count = Math.Max(0, _count);
        if (count == 0)
        {
            return 0;
        }
        if (_targetStorage == null || _infoSplashPool == null || _particlePool == null || _bulletPool == null)
        {
            _hero.Log.Warning("the scene lacks a target storage, splash, particle or bullet pool; the mercenaries stay behind");
            return 0;
        }
        if (count > _points.Count)
        {
            _hero.Log.Warning($"the hero has {_points.Count} mercenary slots for {count} mercenaries; only {_points.Count} come");
            count = _points.Count;
        }
        var scene = _hero.GameObject.Scene;
        var parent = _hero.Transform.Parent;
        for (var i = 0; i < count; i++)
        {
            var point = _points[i];
            point.GameObject.SetActive(true);
            // A slot in a wall would leave its mercenary stuck inside it.
            point.Snap();
            var mercenary = _mercenaryPrefab.Instantiate(scene, point.Transform.Position, point.Transform.Rotation, parent)
                .GetComponent<MercenaryController>();
            if (mercenary == null)
            {
                _hero.Log.Error($"mercenary template '{_mercenaryPrefab.Name}' has no {nameof(MercenaryController)}");
                return i;
            }
            mercenary.Init(point, _targetStorage, _infoSplashPool, _particlePool, _hero, _bulletPool);
        }
        return count;
    }
}
