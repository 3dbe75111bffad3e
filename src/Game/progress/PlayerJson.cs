/*
 * Converts a Player to JSON text and back without touching storage; PlayerStorage decides where
 * the text lives and what happens when it cannot be read. ToJson walks the record straight into a
 * UTF-8 writer. TryFromJson parses the text, fills a private Player member by member through the
 * typed readers at the end of the class, and hands it over once the whole text has been accepted.
 * Those readers report a wrong type by throwing FormatException with the member's path, which
 * TryFromJson turns into its error text. Writing and reading share the same name constants.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using CodeBase.CommonCode;

namespace CodeBase.PlayerCode;

/// <summary>
/// The stored form of the player record: one JSON object without whitespace, members in a fixed order,
/// named as earlier versions of the game wrote them (backing-field names in angle brackets). Saves of
/// those versions must keep loading, so the names and order here never change.
/// </summary>
public static class PlayerJson
{
    /// <summary>
    /// These must stay compile-time constants because the reader uses them as case labels. A name
    /// that no longer matches a stored member raises no error: the member counts as unknown and its
    /// value falls back to that of a new Player.
    /// </summary>
    private const string IsTutorialCompleted = "<IsTutorialCompleted>k__BackingField";
    private const string MoveTutorialCompleted = "<MoveTutorialCompleted>k__BackingField";
    private const string CurrentLevel = "<CurrentLevel>k__BackingField";
    private const string PlayerAllMission = "<PlayerAllMission>k__BackingField";
    private const string PlayerResources = "playerResources";
    private const string PlayerRooms = "playerRooms";
    private const string PlayerTechnologies = "playerTechnologies";
    private const string PlayerMercenaries = "<PlayerMercenaries>k__BackingField";
    private const string ResourcesInFactory = "<ResourcesInFactory>k__BackingField";
    private const string CrystalInFactory = "<CrystalInFactory>k__BackingField";
    private const string IsMusicOn = "<IsMusicOn>k__BackingField";
    private const string IsSoundOn = "<IsSoundOn>k__BackingField";
    private const string IsVibrationOn = "<IsVibrationOn>k__BackingField";
    /// <summary>
    /// Names used inside the entries of the three arrays. An entry that lacks one keeps the value
    /// its object was constructed with, such as type None or count 0.
    /// </summary>
    private const string ResourceTypeKey = "<GetResourceType>k__BackingField";
    private const string ResourceCountKey = "<ResourceCount>k__BackingField";
    private const string RoomTypeKey = "<GetRoomType>k__BackingField";
    private const string OpeningStatusKey = "<OpeningStatus>k__BackingField";
    private const string RoomCostKey = "<RoomCost>k__BackingField";
    private const string TechnologyTypeKey = "<GetTechnologyType>k__BackingField";
    private const string TechnologyLevelKey = "<TechnologyLevel>k__BackingField";

    // The member names contain '<' and '>', which the default encoder would escape as \u003C.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The same record gives the same text, with list entries in their current order;
    /// PlayerStorage.SavePlayer relies on this when it compares the result with the stored text to
    /// see whether anything changed.
    /// </summary>
    public static string ToJson(Player player)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        // The writer holds output back until it is flushed, and disposing it does that, so the
        // buffer must be read after this block or the end of the record could be missing.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteBoolean(IsTutorialCompleted, player.IsTutorialCompleted);
            w.WriteBoolean(MoveTutorialCompleted, player.MoveTutorialCompleted);
            w.WriteNumber(CurrentLevel, player.CurrentLevel);
            w.WriteNumber(PlayerAllMission, player.PlayerAllMission);
            w.WriteStartArray(PlayerResources);
            foreach (var unit in player.playerResources)
            {
                w.WriteStartObject();
                // Enum values go out as their numbers, here and for rooms and technologies, so
                // renumbering an enum would give the entries of existing saves another meaning.
                w.WriteNumber(ResourceTypeKey, (int)unit.GetResourceType);
                w.WriteNumber(ResourceCountKey, unit.ResourceCount);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray(PlayerRooms);
            foreach (var room in player.playerRooms)
            {
                w.WriteStartObject();
                w.WriteNumber(RoomTypeKey, (int)room.GetRoomType);
                w.WriteNumber(OpeningStatusKey, room.OpeningStatus);
                w.WriteNumber(RoomCostKey, room.RoomCost);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray(PlayerTechnologies);
            foreach (var technology in player.playerTechnologies)
            {
                w.WriteStartObject();
                w.WriteNumber(TechnologyTypeKey, (int)technology.GetTechnologyType);
                w.WriteNumber(TechnologyLevelKey, technology.TechnologyLevel);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber(PlayerMercenaries, player.PlayerMercenaries);
            w.WriteNumber(ResourcesInFactory, player.ResourcesInFactory);
            w.WriteNumber(CrystalInFactory, player.CrystalInFactory);
            w.WriteBoolean(IsMusicOn, player.IsMusicOn);
            w.WriteBoolean(IsSoundOn, player.IsSoundOn);
            w.WriteBoolean(IsVibrationOn, player.IsVibrationOn);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored record onto a fresh one: members the text lacks keep their new-record values,
    /// members the record does not know are ignored. A text that is not a JSON object, or a known
    /// member of the wrong type, fails with a message naming it; nothing is half-applied then.
    /// </summary>
    public static bool TryFromJson(string text, out Player player, out string error) => TryFromJson(text, out player, out error, out _);

    /// <summary>
    /// As <see cref="TryFromJson(string, out Player, out string)"/>; a count (resources held, runs, mercenaries,
    /// the factory's stocks) outside 0 to <see cref="int.MaxValue"/> is brought to the nearest end of that range,
    /// and <paramref name="clamped"/> says which, in words (null when none was).
    /// </summary>
    public static bool TryFromJson(string text, out Player player, out string error, out string? clamped)
    {
        // Set before anything can fail, so a caller that gets false still holds a new record and
        // not null.
        player = new Player();
        error = "";
        clamped = null;
        List<string>? changes = null;
        // Reads through WholeNumber as a long, so a value too large for int is brought into range
        // instead of failing the record. With -5 the clamp gives 0 and the note ends in "-5 became
        // 0"; 3000000000 becomes 2147483647; 12 passes without a note.
        int Count(JsonElement v, string path)
        {
            var value = WholeNumber(v, path);
            var inRange = Math.Clamp(value, 0, int.MaxValue);
            if (inRange != value)
            {
                (changes ??= new()).Add($"'{path}' {v.GetRawText()} became {inRange}");
            }
            return (int)inRange;
        }
        try
        {
            // The elements read below are views into this document and end with it, so their
            // values are copied into the Player before the method returns.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // EnumerateObject throws InvalidOperationException on any other kind, which neither
            // catch below handles, so an array, a number or a bare null is turned away here.
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the record is a JSON {root.ValueKind}, not an object";
                return false;
            }
            // Kept apart from the out parameter, so an exception halfway leaves the caller with
            // the untouched new record. Values go straight into setters and lists, not through
            // AddResource or AddUpgradeTechnology, so loading raises none of Player's change
            // events.
            var p = new Player();
            foreach (var member in root.EnumerateObject())
            {
                var v = member.Value;
                // Members may come in any order; when one occurs twice, the later value stands.
                switch (member.Name)
                {
                    case IsTutorialCompleted: p.IsTutorialCompleted = Bool(v, member.Name); break;
                    case MoveTutorialCompleted: p.MoveTutorialCompleted = Bool(v, member.Name); break;
                    // Read with Int, not Count: a level of 0 or -3 passes unchanged and
                    // PlayerStorage.KeepInRange corrects it afterwards, while one beyond the range
                    // of int fails the whole record.
                    case CurrentLevel: p.CurrentLevel = Int(v, member.Name); break;
                    case PlayerAllMission: p.PlayerAllMission = Count(v, member.Name); break;
                    case PlayerMercenaries: p.PlayerMercenaries = Count(v, member.Name); break;
                    case ResourcesInFactory: p.ResourcesInFactory = Count(v, member.Name); break;
                    case CrystalInFactory: p.CrystalInFactory = Count(v, member.Name); break;
                    case IsMusicOn: p.IsMusicOn = Bool(v, member.Name); break;
                    case IsSoundOn: p.IsSoundOn = Bool(v, member.Name); break;
                    case IsVibrationOn: p.IsVibrationOn = Bool(v, member.Name); break;
                    case PlayerResources:
                        // Makes a repeated array replace the earlier one instead of adding to it.
                        p.playerResources.Clear();
                        foreach (var (item, path) in Items(v, member.Name))
                        {
                            var unit = new ResourceUnit(ResourceType.None, 0);
                            foreach (var field in item.EnumerateObject())
                            {
                                // The cast accepts any int, so a type number the enum does not
                                // define is kept and written back unchanged by ToJson.
                                if (field.Name == ResourceTypeKey) unit.GetResourceType = (ResourceType)Int(field.Value, $"{path}.{field.Name}");
                                else if (field.Name == ResourceCountKey) unit.ResourceCount = Count(field.Value, $"{path}.{field.Name}");
                            }
                            p.playerResources.Add(unit);
                        }
                        break;
                    case PlayerRooms:
                        p.playerRooms.Clear();
                        foreach (var (item, path) in Items(v, member.Name))
                        {
                            var room = new PlayerRoom(RoomType.None, 0, 0);
                            foreach (var field in item.EnumerateObject())
                            {
                                // All three room numbers are read with Int: a negative one is kept
                                // as stored, and one beyond int fails the record where a resource
                                // count would be clamped.
                                if (field.Name == RoomTypeKey) room.GetRoomType = (RoomType)Int(field.Value, $"{path}.{field.Name}");
                                else if (field.Name == OpeningStatusKey) room.OpeningStatus = Int(field.Value, $"{path}.{field.Name}");
                                else if (field.Name == RoomCostKey) room.RoomCost = Int(field.Value, $"{path}.{field.Name}");
                            }
                            p.playerRooms.Add(room);
                        }
                        break;
                    case PlayerTechnologies:
                        p.playerTechnologies.Clear();
                        foreach (var (item, path) in Items(v, member.Name))
                        {
                            var technology = new Technology(TechnologyType.None, 0);
                            foreach (var field in item.EnumerateObject())
                            {
                                if (field.Name == TechnologyTypeKey) technology.GetTechnologyType = (TechnologyType)Int(field.Value, $"{path}.{field.Name}");
                                else if (field.Name == TechnologyLevelKey) technology.TechnologyLevel = Int(field.Value, $"{path}.{field.Name}");
                            }
                            // Entries go in as found, two of the same type included; Player's
                            // lookups then return the first.
                            p.playerTechnologies.Add(technology);
                        }
                        break;
                }
            }
            // Reached when the whole text has been read. After a failure clamped stays null, even
            // if Count had already noted changes.
            player = p;
            clamped = changes == null ? null : string.Join(", ", changes);
            return true;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return false;
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Nothing is converted: 1 or a quoted "true" throws, and the message names the kind found,
    /// such as Number or String.
    /// </summary>
    private static bool Bool(JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"'{path}' should be true or false, not {v.ValueKind}"),
    };

    /// <summary>
    /// Returns a number that parses as a 32-bit integer, negatives included: 7 is accepted, while
    /// 7.5, 3000000000 and a quoted "7" throw.
    /// </summary>
    private static int Int(JsonElement v, string path)
    {
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on
        // anything but a number, and TryFromJson does not catch that.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var value))
        {
            return value;
        }
        throw new FormatException($"'{path}' should be a whole number, not {v.GetRawText()}");
    }

    /// <summary>A whole number of any size a double can hold exactly enough, as a long (beyond it, the nearest end).</summary>
    private static long WholeNumber(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt64(out var value))
            {
                return value;
            }
            // Reached when the text does not parse as a 64-bit integer. 1e30 comes back as
            // long.MaxValue, which Count lowers to 2147483647; 2.5 differs from its floor and goes
            // on to the exception.
            if (v.TryGetDouble(out var number) && double.IsFinite(number) && Math.Floor(number) == number)
            {
                return number > 0 ? long.MaxValue : long.MinValue;
            }
        }
        throw new FormatException($"'{path}' should be a whole number, not {v.GetRawText()}");
    }

    /// <summary>
    /// As an iterator this runs while the caller loops, so its exceptions surface inside the
    /// foreach of TryFromJson, within its try. Entries before a bad one have been added by then,
    /// but to the private record that is dropped.
    /// </summary>
    private static IEnumerable<(JsonElement Item, string Path)> Items(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"'{path}' should be an array, not {v.ValueKind}");
        }
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"'{path}[{i}]' should be an object, not {item.ValueKind}");
            }
            // The third room gets the path "playerRooms[2]", to which the caller adds the field
            // name, so an error points at the exact value. The index moves on after the yield,
            // which keeps path and item in step.
            yield return (item, $"{path}[{i}]");
            i++;
        }
    }
}
