using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.DungeonCode;
using CodeBase.EnemyCode;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.Technologies;
using CodeBase.UserInterface;

namespace Delvehold.Game.Tests.Base;

/// <summary>
/// The whole progression played as numbers with the shipped data: each visit the policy shops at the base,
/// feeds the factory for as long as it stays there (one cylinder per factory run), fights the level's real
/// layout and brings home what that layout's enemies and chests give at the level. Fights are worked out
/// from the hero's and its squad's damage per second against the enemies' hit points and blows; a lost
/// fight keeps what the fallen enemies dropped and tries the same level again.
/// </summary>
internal sealed class EconomySimulation
{
    /// <summary>Game seconds the hero spends at the base between visits: the walk to the shops and the factory, and back to the portal.</summary>
    public const float BaseSeconds = 40f;

    /// <summary>Enemies that reach the hero together; a room's group.</summary>
    public const int GroupSize = 2;

    /// <summary>Seconds an enemy's swing takes, from the enemy animator's attack clips.</summary>
    public const float EnemySwingSeconds = 1f;

    /// <summary>Seconds of a boss fight per blow that lands: the warning circles are mostly stepped out of.</summary>
    public const float BossSecondsPerHit = 10f;

    /// <summary>
    /// Of the clip rate the squad could shoot at, the share it does: recruits run back to their slots whenever
    /// the hero walks on; counted at the full rate, a level-80 fight took under half of what the built-in player lost in it.
    /// </summary>
    public const float SquadShooting = 0.5f;

    /// <summary>Of the shotgun's pellets, the share that hits at fighting range.</summary>
    public const float PelletsHit = 0.6f;

    private static readonly TechnologyType[] Lines =
        { TechnologyType.Weapon, TechnologyType.HealthAmount, TechnologyType.AttackDistance, TechnologyType.MercenaryLevel };

    private readonly GameContent content;
    private readonly GameStorage balance;
    private readonly EnemyStorage enemies;
    private readonly List<DungeonLayout> handMade = new();
    private readonly DungeonLayout tutorial;
    private readonly Dictionary<TechnologyType, int> technology = new();
    private readonly Dictionary<ResourceType, int> wallet = new() { [ResourceType.Coin] = 0, [ResourceType.Crystal] = 0, [ResourceType.Cylinder] = 0 };
    private readonly HashSet<RoomType> rooms = new();
    private readonly bool buysBoosters;
    private readonly float broughtHome;
    private int rack;

    /// <param name="buysBoosters">Whether the policy buys a power booster before a fight when it can spare one.</param>
    /// <param name="broughtHome">
    /// The share of what a run's enemies and chests give that the player picks up: drops left lying and
    /// chests passed by make a real player's runs bring home less than the layout holds.
    /// </param>
    public EconomySimulation(GameContent content, bool buysBoosters = true, float broughtHome = 1f)
    {
        this.content = content;
        this.buysBoosters = buysBoosters;
        this.broughtHome = broughtHome;
        balance = content.GameStorage;
        enemies = content.Combat.Enemies;
        var folder = Path.Combine(GameContent.DefaultDataDirectory, CombatContent.LayoutFolder);
        var list = DataReader.Load(GameContent.DefaultDataDirectory, DungeonStorage.FileName);
        tutorial = DungeonLayout.Load(DataReader.Load(folder, list.String("tutorialDungeon") + ".json"));
        foreach (var name in list.Element.GetProperty("dungeons").EnumerateArray())
        {
            handMade.Add(DungeonLayout.Load(DataReader.Load(folder, name.GetString() + ".json")));
        }
        foreach (var line in Lines)
        {
            technology[line] = 1;
        }
    }

    public int Level { get; private set; } = 1;

    /// <summary>The share of the hero's hit points the last fight took (over 1: lost).</summary>
    public float LastMargin { get; private set; }

    public int Mercenaries { get; private set; }

    public int Technology(TechnologyType line) => technology[line];

    public int Held(ResourceType type) => wallet[type];

    public List<Visit> Visits { get; } = new();

    /// <summary>
    /// One visit: <paramref name="Margin"/> is the share of the hero's hit points its fight took (over 1: lost),
    /// <paramref name="UnboostedMargin"/> what the same fight would have taken with no booster running.
    /// </summary>
    public sealed record Visit(int Level, bool Won, float Margin, float UnboostedMargin, int Coins, int ChestCrystals, int FactoryCrystals, int Cylinders, int CoinsBefore, int CrystalsBefore,
        int NextCoinPurchase, int NextCrystalPurchase, int Bought, bool Booster, bool Premium, bool WaitedForCrystals);

    /// <summary>Plays visits until the level is reached or a level has been lost <paramref name="patience"/> times in a row.</summary>
    public void PlayTo(int lastLevel, int patience)
    {
        var losses = 0;
        while (Level <= lastLevel && losses < patience)
        {
            var won = PlayVisit();
            losses = won ? 0 : losses + 1;
        }
    }

    private bool PlayVisit()
    {
        var factoryCrystals = RunFactory();
        var coinsBefore = wallet[ResourceType.Coin];
        var crystalsBefore = wallet[ResourceType.Crystal];
        var (bought, waited) = Shop();
        var unboosted = FightMargin();
        var (booster, premium) = buysBoosters ? BuyBooster() : (null, false);
        var cheapest = NextCoinPurchase();
        var nextCrystal = NextCrystalPurchase();
        var layout = LayoutOf(Level);
        var (won, offered, crystalsOffered, cylindersOffered) = Fight(layout, booster);
        var coins = (int)(offered * broughtHome);
        var crystals = (int)(crystalsOffered * broughtHome);
        var cylinders = (int)(cylindersOffered * broughtHome);
        wallet[ResourceType.Coin] += coins;
        wallet[ResourceType.Crystal] += crystals;
        wallet[ResourceType.Cylinder] += cylinders;
        Visits.Add(new Visit(Level, won, LastMargin, unboosted, coins, crystals, factoryCrystals, cylinders, coinsBefore, crystalsBefore, cheapest, nextCrystal, bought,
            booster != null, booster?.GetBoosterClass == BoosterClass.Premium, waited));
        if (won)
        {
            Level++;
        }
        return won;
    }

    /// <summary>The rack takes what it has room for; each factory run of its real length opens one cylinder, for as long as the hero is at the base.</summary>
    private int RunFactory()
    {
        if (!rooms.Contains(RoomType.ProcessingRoom))
        {
            return 0;
        }
        var made = 0;
        var runs = (int)(BaseSeconds / FactoryController.RunTime);
        var slots = content.BaseSettings.RackSlots;
        for (var i = 0; i < runs; i++)
        {
            var delivered = Math.Min(slots - rack, wallet[ResourceType.Cylinder]);
            rack += delivered;
            wallet[ResourceType.Cylinder] -= delivered;
            if (rack == 0)
            {
                break;
            }
            rack--;
            made += balance.GameBaseParameters.FactoryReward + balance.GetFactoryAdditionalReward(Level);
        }
        wallet[ResourceType.Crystal] += made;
        return made;
    }

    private int Price(TechnologyType line, out ResourceType currency)
    {
        var unit = content.TechnologyStorage.GetTech(line)!;
        if (unit.IsMaximal(technology[line]))
        {
            currency = ResourceType.None;
            return int.MaxValue;
        }
        var cost = unit.GetNextLevelCost(technology[line]);
        currency = cost.GetResourceType;
        return cost.ResourceCount;
    }

    private int RecruitPrice() => MercenaryPanel.MercenaryPrice(balance, technology[TechnologyType.MercenaryLevel], Mercenaries);

    /// <summary>
    /// Rooms in their order, then a recruit while the squad is short, then the technology lowest in level
    /// (the weapon and hit points first, squad training only with a squad) as long as one is affordable.
    /// </summary>
    private (int Bought, bool WaitedForCrystals) Shop()
    {
        var bought = 0;
        foreach (var room in content.BaseSettings.Rooms)
        {
            if (rooms.Contains(room.Type))
            {
                continue;
            }
            if (wallet[room.OpeningCurrency] < room.OpeningCost)
            {
                break;
            }
            wallet[room.OpeningCurrency] -= room.OpeningCost;
            rooms.Add(room.Type);
        }
        var waited = false;
        while (true)
        {
            if (rooms.Contains(RoomType.RecruitmentRoom) && Mercenaries < balance.GameBaseParameters.MercenariesMaximumCount
                && wallet[ResourceType.Coin] >= RecruitPrice())
            {
                wallet[ResourceType.Coin] -= RecruitPrice();
                Mercenaries++;
                bought++;
                continue;
            }
            if (!rooms.Contains(RoomType.UpgradesRoom))
            {
                break;
            }
            TechnologyType? pick = null;
            var pickLevel = int.MaxValue;
            foreach (var line in Lines)
            {
                if (line == TechnologyType.MercenaryLevel && Mercenaries == 0)
                {
                    continue;
                }
                var price = Price(line, out var currency);
                if (currency == ResourceType.None)
                {
                    continue;
                }
                if (wallet[currency] < price)
                {
                    waited |= currency == ResourceType.Crystal;
                    continue;
                }
                // Range matters less once it is ahead of the weapon; the lowest line otherwise.
                var weight = technology[line] * (line == TechnologyType.AttackDistance ? 2 : 1);
                if (weight < pickLevel)
                {
                    pick = line;
                    pickLevel = weight;
                }
            }
            if (pick == null)
            {
                break;
            }
            var cost = Price(pick.Value, out var paidIn);
            wallet[paidIn] -= cost;
            technology[pick.Value]++;
            bought++;
        }
        return (bought, waited);
    }

    /// <summary>
    /// A power booster for the visit: the premium one when the crystals would still cover the next crystal
    /// level, else the normal one when the coins cover it twice over (the rest goes to technologies next time).
    /// </summary>
    private (BoosterUnit? Booster, bool Premium) BuyBooster()
    {
        if (!rooms.Contains(RoomType.BoostersRoom))
        {
            return (null, false);
        }
        var premium = content.BoosterStorage.GetBooster(BoosterClass.Premium, BoosterType.ExtraPower)!;
        var normal = content.BoosterStorage.GetBooster(BoosterClass.Normal, BoosterType.ExtraPower)!;
        var premiumCost = premium.CostAt(Level).ResourceCount;
        var reserve = NextCrystalPurchase();
        if (wallet[ResourceType.Crystal] >= premiumCost + (reserve == int.MaxValue ? 0 : reserve))
        {
            wallet[ResourceType.Crystal] -= premiumCost;
            return (premium, true);
        }
        var normalCost = normal.CostAt(Level).ResourceCount;
        if (wallet[ResourceType.Coin] >= normalCost * 2)
        {
            wallet[ResourceType.Coin] -= normalCost;
            return (normal, false);
        }
        return (null, false);
    }

    /// <summary>What the next coin purchases cost on average: each line's next level paid in coins, and the next recruit while the squad is short.</summary>
    public int NextCoinPurchase()
    {
        var sum = 0L;
        var count = 0;
        foreach (var line in Lines)
        {
            var price = Price(line, out var currency);
            if (currency == ResourceType.Coin && (line != TechnologyType.MercenaryLevel || Mercenaries > 0))
            {
                sum += price;
                count++;
            }
        }
        if (rooms.Contains(RoomType.RecruitmentRoom) && Mercenaries < balance.GameBaseParameters.MercenariesMaximumCount)
        {
            sum += RecruitPrice();
            count++;
        }
        return count == 0 ? int.MaxValue : (int)(sum / count);
    }

    /// <summary>The cheapest tenth technology level still to come on a line the policy buys.</summary>
    public int NextCrystalPurchase()
    {
        var next = int.MaxValue;
        foreach (var line in Lines)
        {
            var unit = content.TechnologyStorage.GetTech(line)!;
            var at = (technology[line] / TechnologyUnit.CrystalLevelStep + 1) * TechnologyUnit.CrystalLevelStep;
            if (at <= unit.MaximumTechnologyLevel && (line != TechnologyType.MercenaryLevel || Mercenaries > 0))
            {
                next = Math.Min(next, unit.GetSkillCrystalCost(at));
            }
        }
        return next;
    }

    private DungeonLayout LayoutOf(int at)
    {
        var storage = content.Combat.Dungeons;
        return at == 1 ? tutorial : storage.IsGenerated(at) ? storage.Generator!.Generate(at) : handMade[at % handMade.Count];
    }

    /// <summary>An enemy of a level: hit points, blow, coins and speed, averaged over the levels it may roll and the kinds it may be.</summary>
    private (float Hp, float Power, float Coins, float Reach, float Speed) Common(int at)
    {
        var kinds = new List<EnemyType>();
        if (at > enemies.CounterForOneEnemyLevels * enemies.EnemyOrder.Count)
        {
            kinds.AddRange(enemies.EnemyOrder);
        }
        else
        {
            kinds.Add(enemies.EnemyOrder[enemies.SelectCommonEnemyType(at, new Random(0))]);
        }
        float hp = 0, power = 0, coins = 0, reach = 0, speed = 0;
        var rolls = 0;
        foreach (var kind in kinds)
        {
            var p = enemies.GetConcreteEnemy(EnemyClass.Common, kind)!.GetEnemyParameters;
            for (var rolled = at == 1 ? 1 : at - 1; rolled <= (at == 1 ? 1 : at + 2); rolled++)
            {
                hp += p.GetEnemyHP(rolled);
                power += p.GetEnemyPower(rolled);
                coins += p.GetEnemyReward(rolled);
                reach += p.AttackDistance;
                speed += p.EnemySpeed;
                rolls++;
            }
        }
        return (hp / rolls, power / rolls, coins / rolls, reach / rolls, speed / rolls);
    }

    /// <summary>Bullets' damage a second: the gun of the weapon's tier fires once a loop of its attack clip in the hero's animator.</summary>
    public float HeroDamagePerSecond(BoosterUnit? booster)
    {
        var weapon = technology[TechnologyType.Weapon];
        var power = balance.GetPlayerPower(weapon) + (booster?.GetBoosterType == BoosterType.ExtraPower ? booster.IndexAt(Level) : 0f);
        return (weapon / 10) switch
        {
            0 => power / ClipSeconds("SubmachineGunAttack"),
            1 => power / ClipSeconds("AssaultRifleAttack"),
            2 => power * CodeBase.PlayerCode.PlayerAttack.ShotgunPellets * PelletsHit / ClipSeconds("ShotgunAttack"),
            _ => power / ClipSeconds("FlamethrowerAttack"),
        };
    }

    private float ClipSeconds(string state)
    {
        var found = content.Hero.Animator.FindState(state) ?? throw new InvalidOperationException($"the hero's animator has no state {state}");
        return found.Clip.Length / found.Speed;
    }

    /// <summary>
    /// Seconds the first shot takes to reach an enemy at the hero's range: a bullet flies ten times the
    /// distance to its aim in 2 s, the flamethrower's flame only its reach and a unit.
    /// </summary>
    private float FirstShotSeconds(float range) => technology[TechnologyType.Weapon] / 10 >= 3 ? 2f * range / (range + 1f) : 0f;

    /// <summary>The share of the hero's hit points the present level's fight would take without a booster, with what is held now.</summary>
    public float FightMargin()
    {
        Fight(LayoutOf(Level), null);
        return LastMargin;
    }

    private (bool Won, int Coins, int Crystals, int Cylinders) Fight(DungeonLayout layout, BoosterUnit? booster)
    {
        var at = Level;
        var required = layout.Count(DungeonCell.RequiredSpawn);
        var optional = layout.Count(DungeonCell.OptionalSpawn);
        var cap = Math.Min(enemies.GetMaximumEnemyCount(at), required + optional + 1);
        var count = required + Math.Min(optional, Math.Max(0, cap + 1 - required));
        var enemy = Common(at);
        var squadLevel = technology[TechnologyType.MercenaryLevel];
        var squadDps = SquadShooting * Mercenaries * balance.GetMercenaryPower(squadLevel) / 0.55f;
        var dps = HeroDamagePerSecond(booster) + squadDps;
        var range = balance.GetPlayerAttackDistance(technology[TechnologyType.AttackDistance]);
        // Shot at from the hero's range while closing in, once the first shot has reached them: those seconds cost it nothing.
        var approach = MathF.Max(0f, MathF.Max(0f, range - enemy.Reach) / enemy.Speed - FirstShotSeconds(range));
        var share = 1f / (1f + Mercenaries * 0.5f);
        var hp = (float)balance.GetPlayerHP(technology[TechnologyType.HealthAmount]);
        var taken = 0f;
        var seconds = 0f;
        var killed = 0;
        var coins = 0f;
        for (var first = 0; first < count && taken < hp; first += GroupSize)
        {
            var group = Math.Min(GroupSize, count - first);
            var clock = 0f;
            for (var i = 0; i < group; i++)
            {
                clock += enemy.Hp / dps;
                // Every enemy of the group still standing swings at the hero or a mercenary.
                taken += enemy.Power * MathF.Max(0f, clock - approach) / EnemySwingSeconds * share;
                if (taken < hp)
                {
                    killed++;
                    coins += enemy.Coins;
                }
            }
            seconds += clock;
        }
        var boss = enemies.GetConcreteEnemy(EnemyClass.Boss, enemies.GetBossType(at))!.GetEnemyParameters;
        var bossHp = boss.GetEnemyHP(at == 1 ? 1 : at + 1);
        var bossSeconds = bossHp / dps;
        taken += boss.GetEnemyPower(at == 1 ? 1 : at + 1) * bossSeconds / BossSecondsPerHit * share;
        seconds += bossSeconds;
        if (booster?.GetBoosterType == BoosterType.Regeneration)
        {
            taken -= booster.IndexAt(at) * seconds / 60f;
        }
        LastMargin = taken / hp;
        if (taken >= hp)
        {
            return (false, (int)coins, 0, 0);
        }
        coins += boss.GetEnemyReward(at == 1 ? 1 : at + 1);
        var crystals = 0;
        var cylinders = 0;
        var chests = layout.Count(DungeonCell.Chest) + layout.Count(DungeonCell.BossChest);
        foreach (var unit in layout.ChestReward)
        {
            var amount = chests * unit.ResourceCount * balance.GetResourceFactor(unit.GetResourceType, at);
            switch (unit.GetResourceType)
            {
                case ResourceType.Coin: coins += amount; break;
                case ResourceType.Crystal: crystals += amount; break;
                case ResourceType.Cylinder: cylinders += amount; break;
            }
        }
        return (true, (int)coins, crystals, cylinders);
    }
}
