using CodeBase.CommonCode;

namespace CodeBase.PlayerCode;

/// <summary>
/// Everything the player has achieved, kept as one record and saved as one JSON text. Operations change
/// it in place and announce changes through the static events; nothing here saves.
/// </summary>
public sealed class Player
{
    internal readonly List<ResourceUnit> playerResources = new();
    internal readonly List<PlayerRoom> playerRooms = new();
    internal readonly List<Technology> playerTechnologies = new();

    /// <summary>A resource count changed: the type and its new count.</summary>
    public static event Action<ResourceType, int>? ChangeResCountAction;

    /// <summary>A technology went up a level.</summary>
    public static event Action<TechnologyType>? ChangeTechAction;

    /// <summary>The number of mercenaries changed: the new count.</summary>
    public static event Action<int>? SetMercenariesAction;

    /// <summary>
    /// The highest dungeon level a record can reach: far beyond any real play, low enough that the
    /// level arithmetic of enemies and curves never overflows.
    /// </summary>
    public const int MaxLevel = 1_000_000;

    public bool IsTutorialCompleted { get; set; }

    public bool MoveTutorialCompleted { get; set; }

    public int CurrentLevel { get; internal set; } = 1;

    public int PlayerAllMission { get; internal set; }

    public int PlayerMercenaries { get; internal set; }

    public int ResourcesInFactory { get; set; }

    public int CrystalInFactory { get; set; }

    public bool IsMusicOn { get; set; } = true;

    public bool IsSoundOn { get; set; } = true;

    public bool IsVibrationOn { get; set; } = true;

    public IReadOnlyList<ResourceUnit> Resources => playerResources;

    public IReadOnlyList<PlayerRoom> Rooms => playerRooms;

    public IReadOnlyList<Technology> Technologies => playerTechnologies;

    /// <summary>
    /// Adds to a holding (a negative count pays out). The sum stops at the ends of a whole number instead of
    /// wrapping round, so a huge pickup never turns a fortune into a debt.
    /// </summary>
    public void AddResource(ResourceType _resType, int _count)
    {
        var unit = FindResource(_resType);
        if (unit != null)
        {
            unit.ResourceCount = SaturatingAdd(unit.ResourceCount, _count);
            ChangeResCountAction?.Invoke(_resType, unit.ResourceCount);
            return;
        }
        playerResources.Add(new ResourceUnit(_resType, _count));
        ChangeResCountAction?.Invoke(_resType, _count);
    }

    /// <summary>Takes up to <paramref name="_count"/> of a resource and returns what was taken.</summary>
    public int GetResource(ResourceType _resType, int _count)
    {
        var unit = FindResource(_resType);
        if (unit == null)
        {
            unit = new ResourceUnit(_resType, 0);
            playerResources.Add(unit);
        }
        if (unit.ResourceCount >= _count)
        {
            unit.ResourceCount -= _count;
            ChangeResCountAction?.Invoke(_resType, unit.ResourceCount);
            return _count;
        }
        var held = unit.ResourceCount;
        unit.ResourceCount = 0;
        ChangeResCountAction?.Invoke(_resType, 0);
        return held;
    }

    public void GetResource(ResourceUnit _resourceUnit) => GetResource(_resourceUnit.GetResourceType, _resourceUnit.ResourceCount);

    /// <summary>How much of a resource is held; a debt reads as none.</summary>
    public int HaveResources(ResourceType _resType) => Math.Max(0, FindResource(_resType)?.ResourceCount ?? 0);

    public bool HaveResources(ResourceUnit _resourceUnit) => HaveResources(_resourceUnit.GetResourceType) >= _resourceUnit.ResourceCount;

    public PlayerRoom? GetRoom(RoomType _roomType)
    {
        foreach (var room in playerRooms)
        {
            if (room.GetRoomType == _roomType)
            {
                return room;
            }
        }
        return null;
    }

    public bool IsRoomOpened(RoomType _roomType) => GetRoom(_roomType)?.OpeningStatus == 0;

    public void AddRoom(PlayerRoom _playerRoom)
    {
        if (!playerRooms.Contains(_playerRoom))
        {
            playerRooms.Add(_playerRoom);
        }
    }

    /// <summary>The entry of a technology, made at level 0 if the record has none yet.</summary>
    public Technology GetPlayerTechnology(TechnologyType _technologyType)
    {
        foreach (var technology in playerTechnologies)
        {
            if (technology.GetTechnologyType == _technologyType)
            {
                return technology;
            }
        }
        var created = new Technology(_technologyType, 0);
        playerTechnologies.Add(created);
        return created;
    }

    /// <summary>
    /// The level of a technology. Every loaded record holds all four; a type the record lacks reads as
    /// level 0 without adding an entry, so a query never changes the record.
    /// </summary>
    public int CheckTechnology(TechnologyType _technologyType)
    {
        foreach (var technology in playerTechnologies)
        {
            if (technology.GetTechnologyType == _technologyType)
            {
                return technology.TechnologyLevel;
            }
        }
        return 0;
    }

    public void AddUpgradeTechnology(TechnologyType _technologyType)
    {
        GetPlayerTechnology(_technologyType).TechnologyLevel++;
        ChangeTechAction?.Invoke(_technologyType);
    }

    public void AddMercenary()
    {
        PlayerMercenaries = SaturatingAdd(PlayerMercenaries, 1);
        SetMercenariesAction?.Invoke(PlayerMercenaries);
    }

    public void MercenaryDeath()
    {
        if (PlayerMercenaries > 0)
        {
            PlayerMercenaries--;
        }
        SetMercenariesAction?.Invoke(PlayerMercenaries);
    }

    /// <summary>Counts one more dungeon run; called when a dungeon has finished loading.</summary>
    public void StartNewLevel() => PlayerAllMission = SaturatingAdd(PlayerAllMission, 1);

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Raises the dungeon level, up to <see cref="MaxLevel"/>; called when a dungeon is won.</summary>
    public void CompleteDungeon()
    {
        if (CurrentLevel < MaxLevel)
        {
            CurrentLevel++;
        }
    }

    private ResourceUnit? FindResource(ResourceType type)
    {
        foreach (var unit in playerResources)
        {
            if (unit.GetResourceType == type)
            {
                return unit;
            }
        }
        return null;
    }
}
