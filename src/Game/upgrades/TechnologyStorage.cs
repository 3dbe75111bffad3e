/*
 * Holds the technologies on sale in the order of the data file and finds one by its type. Load
 * builds the catalogue: it walks the "technologies" entries, makes a unit from each, attaches its
 * icons and throws at the first entry that breaks a rule. When the walk is done it checks that no
 * type but None was left out, so a lookup in a loaded catalogue finds a unit for each of those
 * types.
 */
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.UI;

namespace CodeBase.Technologies;

/// <summary>The technology catalogue: one entry per technology the upgrades room sells, read from its data file.</summary>
public sealed class TechnologyStorage
{
    public const string FileName = "technologies.json";

    private readonly List<TechnologyUnit> technologies;

    /// <summary>
    /// Copies the sequence into a list of its own, so entries the caller adds or removes later do
    /// not reach the catalogue; the units themselves are shared.
    /// </summary>
    public TechnologyStorage(IEnumerable<TechnologyUnit> technologies) => this.technologies = new List<TechnologyUnit>(technologies);

    public IReadOnlyList<TechnologyUnit> Technologies => technologies;

    /// <summary>The first entry of the type, or none.</summary>
    public TechnologyUnit? GetTech(TechnologyType type)
    {
        for (var i = 0; i < technologies.Count; i++)
        {
            if (technologies[i].GetTechnologyType == type)
            {
                return technologies[i];
            }
        }
        return null;
    }

    public TechnologyUnit? GetTech(Technology? technology) => technology == null ? null : GetTech(technology.GetTechnologyType);

    /// <summary>
    /// Reads the catalogue; every technology type must appear exactly once, and icons are named and
    /// looked up by <paramref name="icons"/> (an unknown name fails naming the field).
    /// </summary>
    public static TechnologyStorage Load(DataReader data, Func<string, Sprite?> icons)
    {
        var units = new List<TechnologyUnit>();
        foreach (var entry in data.Objects("technologies", minCount: 1))
        {
            var type = entry.Enum<TechnologyType>("type");
            // Checked before the entry's other fields are read, so a repeated type is reported
            // ahead of any error further on in the same entry.
            foreach (var other in units)
            {
                if (other.GetTechnologyType == type)
                {
                    throw entry.Fail("type", $"{type} is listed twice");
                }
            }
            var unit = new TechnologyUnit(type, GameStorage.Curve(entry, "coinCost"), GameStorage.Curve(entry, "crystalCost"))
            {
                MaximumTechnologyLevel = entry.Int("maximumLevel", TechnologyUnit.DefaultMaximumLevel, 1, 10000),
                TechnologyName = entry.String("name"),
                TechnologyDescription = entry.String("description", ""),
            };
            // GetProperty below throws an exception that knows nothing of the data file when the
            // property is absent, so absence is reported here first.
            if (!entry.Has("icons"))
            {
                throw entry.Fail("icons", "is missing");
            }
            var names = entry.Element.GetProperty("icons");
            if (names.ValueKind != System.Text.Json.JsonValueKind.Array || names.GetArrayLength() == 0)
            {
                throw entry.Fail("icons", "must be a non-empty array of icon names");
            }
            var i = 0;
            foreach (var name in names.EnumerateArray())
            {
                // An element that is not a string never reaches the lookup; it becomes null and
                // fails below like an unknown name, with its raw JSON quoted.
                var sprite = name.ValueKind == System.Text.Json.JsonValueKind.String ? icons(name.GetString()!) : null;
                if (sprite == null)
                {
                    throw entry.Fail($"icons[{i}]", $"names no known icon: {name.GetRawText()}");
                }
                unit.TechnologyIcons.Add(sprite);
                i++;
            }
            units.Add(unit);
        }
        // A value added to TechnologyType makes loading fail here until the data file has an entry
        // for it.
        foreach (var type in Enum.GetValues<TechnologyType>())
        {
            if (type != TechnologyType.None && units.Find(u => u.GetTechnologyType == type) == null)
            {
                throw data.Fail("technologies", $"has no entry for {type}");
            }
        }
        return new TechnologyStorage(units);
    }
}
