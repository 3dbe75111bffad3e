/*
 * Parses small JSON texts with DataReader and checks both the values it returns and the wording of
 * its errors. One shared text serves the good reads and the failing ones; the failures come from
 * asking for a range, type or count that the text does not meet. Each message is expected to start
 * with the file name given to Parse, followed by the path of the field.
 */
using CodeBase.CommonCode;

namespace Delvehold.Game.Tests.Core;

public class DataReaderTests
{
    /// <summary>
    /// The second room has a number as its type, so reading it as an enum fails at index 1 while
    /// index 0 reads well.
    /// </summary>
    private const string Text = """
        {
          "fillingTime": 2.5,
          "count": 3,
          "name": "base",
          "rooms": [ { "type": "UpgradesRoom", "price": 50 }, { "type": 9, "price": 10 } ],
          "flag": true
        }
        """;

    [Fact]
    public void ReadsValuesAndNestedPaths()
    {
        var data = DataReader.Parse("scene.json", Text);
        Assert.Equal(2.5f, data.Float("fillingTime", min: 0f));
        Assert.Equal(3, data.Int("count", 1, 10));
        Assert.Equal("base", data.String("name"));
        Assert.True(data.Bool("flag"));
        // With four arguments the first number is the fallback for an absent field and the other
        // two are the range; with three there is only the range.
        Assert.Equal(7, data.Int("missing", 7, 0, 10));
        var rooms = data.Objects("rooms");
        Assert.Equal(RoomType.UpgradesRoom, rooms[0].Enum<RoomType>("type"));
        Assert.Equal("rooms[1]", rooms[1].Path);
    }

    [Theory]
    [InlineData("fillingTime", "scene.json: 'fillingTime' is 2.5, outside at most 1")]
    [InlineData("count", "scene.json: 'count' is 3, outside 5 to 9")]
    [InlineData("absent", "scene.json: 'absent' is missing")]
    [InlineData("name", "scene.json: 'name' must be a number, not \"base\"")]
    [InlineData("enum", "scene.json: 'rooms[1].type' must be one of None, MainRoom")]
    [InlineData("array", "scene.json: 'rooms' needs at least 3 entries, has 2")]
    public void FailuresNameTheFileAndTheField(string which, string expectedStart)
    {
        var data = DataReader.Parse("scene.json", Text);
        // Each read is wrapped in a delegate so that it runs inside Assert.Throws; "array" takes
        // the default arm.
        Action read = which switch
        {
            "fillingTime" => () => data.Float("fillingTime", max: 1f),
            "count" => () => data.Int("count", 5, 9),
            "absent" => () => data.Float("absent"),
            "name" => () => data.Float("name"),
            "enum" => () => data.Objects("rooms")[1].Enum<RoomType>("type"),
            _ => () => data.Objects("rooms", minCount: 3),
        };
        var error = Assert.Throws<DataException>(read);
        // Only the start is compared, as the enum message goes on to list further names.
        Assert.StartsWith(expectedStart, error.Message);
    }

    [Fact]
    public void BadJsonAndMissingFilesAreNamed()
    {
        Assert.StartsWith("broken.json: is not valid JSON", Assert.Throws<DataException>(() => DataReader.Parse("broken.json", "{ \"a\": ")).Message);
        // An empty array is valid JSON, so this fails on the kind of root and not on parsing.
        Assert.StartsWith("list.json: must hold a JSON object", Assert.Throws<DataException>(() => DataReader.Parse("list.json", "[]")).Message);
        var missing = Assert.Throws<DataException>(() => DataReader.Load(Path.GetTempPath(), "no-such-file-here.json"));
        Assert.Contains("is missing", missing.Message);
    }
}
