/*
 * Loads the base's data file into one settings object and rejects bad data at load time rather
 * than in play. Load checks the rooms first, then the zones and the factory's storage grid, and
 * finally looks up four room types through For. That last pass makes a missing entry fail here, so
 * later For calls for those types find their room.
 */
using System.Numerics;
using CodeBase.CommonCode;

namespace CodeBase.Content;

/// <summary>The base's tuning from its data file: each room's price and what blocks it, the zones' timing, the factory's rack and grid.</summary>
public sealed class BaseSettings
{
    public const string FileName = "base.json";

    /// <summary>
    /// Empty unless Load fills it, so For throws for any type on a settings object built with the
    /// defaults.
    /// </summary>
    public IReadOnlyList<Room> Rooms { get; init; } = Array.Empty<Room>();

    public float PeriodTime { get; init; } = 0.2f;

    public float ActiveSize { get; init; } = 1.2f;

    public float ActiveTextSize { get; init; } = 1.2f;

    public float ActiveTextTime { get; init; } = 0.1f;

    public float ActiveBorderTime { get; init; } = 1f;

    public int RackSlots { get; init; } = 6;

    /// <summary>
    /// Cells along each axis rather than world units; the default 4 x 2 x 3 gives 24 cells.
    /// </summary>
    public Vector3 StorageSize { get; init; } = new(4f, 2f, 3f);

    public float CellsDistance { get; init; } = 0.7f;

    /// <summary>
    /// Scans in file order and throws instead of returning null, so callers need no null check.
    /// </summary>
    public Room For(RoomType type)
    {
        for (var i = 0; i < Rooms.Count; i++)
        {
            if (Rooms[i].Type == type)
            {
                return Rooms[i];
            }
        }
        throw new DataException(FileName, "rooms", $"has no entry for {type}");
    }

    public static BaseSettings Load(string dataDirectory)
    {
        var data = DataReader.Load(dataDirectory, FileName);
        var rooms = new List<Room>();
        foreach (var entry in data.Objects("rooms", minCount: 1))
        {
            var room = new Room
            {
                Type = entry.Enum<RoomType>("room"),
                BlockRoom = entry.Enum<RoomType>("blockRoom", allowNone: true),
                OpeningCost = entry.Int("openingCost", 0, 1_000_000),
                OpeningCurrency = entry.Enum<ResourceType>("openingCurrency"),
            };
            // Only this room's own type is compared; a room that nothing blocks passes because the
            // field may be none.
            if (room.BlockRoom == room.Type)
            {
                throw entry.Fail("blockRoom", $"is the room itself ({room.Type}); it could never be opened");
            }
            // For returns the first match, so a second entry for the same room would be ignored
            // silently without this check.
            foreach (var earlier in rooms)
            {
                if (earlier.Type == room.Type)
                {
                    throw entry.Fail("room", $"is {room.Type} a second time; each room has one entry");
                }
            }
            rooms.Add(room);
        }
        var zones = data.Object("zones");
        var factory = data.Object("factory");
        var size = HeroSettings.VectorOf(factory, "storageSize");
        // Bounds each side as well as the product: 10 x 5 x 4 is exactly 200 and passes, 10 x 5 x
        // 5 is 250 and throws.
        if (size.X < 1f || size.Y < 1f || size.Z < 1f || size.X * size.Y * size.Z > 200f)
        {
            throw factory.Fail("storageSize", $"is {size}; every side needs at least one cell and the grid at most 200");
        }
        var settings = new BaseSettings
        {
            Rooms = rooms,
            PeriodTime = zones.Float("periodTime", 0.01f, 5f),
            ActiveSize = zones.Float("activeSize", 0.5f, 3f),
            ActiveTextSize = zones.Float("activeTextSize", 0.5f, 3f),
            ActiveTextTime = zones.Float("activeTextTime", 0.01f, 2f),
            ActiveBorderTime = zones.Float("activeBorderTime", 0.01f, 10f),
            RackSlots = factory.Int("rackSlots", 1, 12),
            StorageSize = size,
            CellsDistance = factory.Float("cellsDistance", 0.2f, 5f),
        };
        // Called only for the exception For throws on a missing room; the result is dropped.
        foreach (var type in new[] { RoomType.UpgradesRoom, RoomType.BoostersRoom, RoomType.ProcessingRoom, RoomType.RecruitmentRoom })
        {
            settings.For(type);
        }
        return settings;
    }

    /// <summary>One room: its price, its currency, and the room that must be open before it can be paid.</summary>
    public sealed class Room
    {
        public RoomType Type { get; init; }

        public RoomType BlockRoom { get; init; }

        public int OpeningCost { get; init; }

        public ResourceType OpeningCurrency { get; init; }
    }
}
