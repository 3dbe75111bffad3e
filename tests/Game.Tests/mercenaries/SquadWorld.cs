using System.Numerics;
using System.Reflection;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Content.Templates;
using CodeBase.Mercenaries;
using CodeBase.PlayerCode;
using CodeBase.WarCode;
using Delvehold.Engine.Core;
using Delvehold.Game.Tests.Combat;

namespace Delvehold.Game.Tests.Mercenaries;

/// <summary>
/// A fight with a hero standing on a walkable floor, its formation slots, and a squad brought from the
/// record. The hero here is only what the squad reads of it: the test sets whether it is steered, shooting
/// and at whom. Shots raised through the bullet pool are recorded instead of flown.
/// </summary>
internal sealed class SquadWorld : IDisposable
{
    public readonly record struct Shot(BulletType Type, Vector3 Muzzle, Vector3 Direction, int Power, float Spread, float Distance, bool Visible);

    public SquadWorld(int mercenaries, int mercenaryLevel = 1, int seed = 11, float floorWidth = 60f)
    {
        Fight = new CombatWorld(seed);
        Mesh = Fight.Floor(floorWidth, 60f);
        Record.PlayerMercenaries = mercenaries;
        SetLevel(mercenaryLevel);
        Bullets = Fight.Scene.CreateObject("Bullets").AddComponent<BulletPool>();
        Bullets.ShotBulletAction += (type, muzzle, direction, power, spread, distance, visible) =>
            Shots.Add(new Shot(type, muzzle, direction, power, spread, distance, visible));

        var spawn = Fight.Scene.CreateObject("HeroSpawn");
        var hero = spawn.CreateChild("Hero");
        Hero = hero.AddComponent<PlayerController>();
        Points = MercenaryTemplate.Slots(hero, Squad);
        Hero.CanAttack = true;
        Fight.Step();
        Count = MercenarySquad.Spawn(Hero, Points, Squad.Mercenary, mercenaries, Fight.Targets, Fight.Splashes, Fight.Particles, Bullets);
        foreach (var mercenary in spawn.GetComponentsInChildren<MercenaryController>())
        {
            Mercenaries.Add(mercenary);
        }
    }

    public static SquadContent Squad => CombatWorld.Content.Squad;

    public static Player Record => CombatWorld.Content.PlayerStorage.ConcretePlayer;

    public CombatWorld Fight { get; }

    public Delvehold.Engine.Navigation.NavMesh Mesh { get; }

    public PlayerController Hero { get; }

    public BulletPool Bullets { get; }

    public List<MercenaryPoint> Points { get; }

    public List<MercenaryController> Mercenaries { get; } = new();

    public List<Shot> Shots { get; } = new();

    public int Count { get; }

    /// <summary>The hero stands and shoots at this enemy (or at nobody).</summary>
    public void Shoot(ITarget? enemy)
    {
        Hero.CanAttack = true;
        Hero.CurrentEnemy = enemy;
        Hero.InOperation = enemy != null;
    }

    /// <summary>The player pushes the stick: the hero walks and stops shooting, though it still remembers its enemy.</summary>
    public void Steer()
    {
        Hero.CanAttack = false;
        Hero.InOperation = false;
    }

    /// <summary>Walks the hero along a direction at a speed for some seconds, as the stick would.</summary>
    public void Walk(Vector3 direction, float speed, float seconds)
    {
        Steer();
        var frames = (int)MathF.Ceiling(seconds / CombatWorld.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Hero.Transform.Position += Vector3.Normalize(direction) * speed * CombatWorld.FrameTime;
            Fight.Step();
        }
    }

    public static void SetLevel(int level)
    {
        var technology = Record.playerTechnologies.Find(t => t.GetTechnologyType == TechnologyType.MercenaryLevel);
        if (technology == null)
        {
            Record.AddUpgradeTechnology(TechnologyType.MercenaryLevel);
            technology = Record.playerTechnologies.Find(t => t.GetTechnologyType == TechnologyType.MercenaryLevel)!;
        }
        technology.TechnologyLevel = level;
    }

    /// <summary>Whoever still listens to the record's mercenary count.</summary>
    public static int MercenaryCountListeners()
    {
        var field = typeof(Player).GetField(nameof(Player.SetMercenariesAction), BindingFlags.Static | BindingFlags.NonPublic)!;
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    public void Dispose()
    {
        Fight.Dispose();
        Record.PlayerMercenaries = 0;
        SetLevel(1);
        Assert.Equal(0, MercenaryCountListeners());
    }
}
