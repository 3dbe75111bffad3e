/*
 * Checks how the tutorial's step list is read from JSON: the shipped file, small lists written in
 * the tests, and broken lists that must be refused. Read wraps a fragment of steps into a whole
 * document, and Rooms supplies the four opening steps a valid list needs, so a test adds just the
 * step it is about. The last test goes through GameContent.Load on an altered copy of the data
 * folder, to show that the same check stops the whole game from loading.
 */
using CodeBase.CommonCode;
using CodeBase.Content;
using CodeBase.Tutorial;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace Delvehold.Game.Tests.Tutorial;

public class TutorialStorageTests
{
    /// <summary>
    /// Its position in a fragment sets the indexes in the error texts: a step put before it is
    /// steps[0], one put after it is steps[4].
    /// </summary>
    private const string Rooms = """
        { "type": "OpenRoom", "room": "UpgradesRoom" },
        { "type": "OpenRoom", "room": "BoostersRoom" },
        { "type": "OpenRoom", "room": "ProcessingRoom" },
        { "type": "OpenRoom", "room": "RecruitmentRoom" }
        """;

    /// <summary>
    /// With two dollar signs the single braces are literal JSON and {{steps}} is the hole. No last
    /// message is written, so LastMessage reads as empty for these lists.
    /// </summary>
    private static TutorialStorage Read(string steps) =>
        TutorialStorage.Load(DataReader.Parse(TutorialStorage.FileName, $$"""{ "steps": [ {{steps}} ] }"""));

    [Fact]
    public void TheShippedStepsLeadFromThePortalThroughEveryRoomWithAMessageEach()
    {
        var storage = TutorialStorage.Load(DataReader.Load(GameContent.DefaultDataDirectory, TutorialStorage.FileName));
        Assert.Equal(TutorialType.Portal, storage.tutorial[0].GetTutorialType);
        Assert.All(storage.tutorial, step => Assert.InRange(step.GetMessage.Length, 10, 48));
        Assert.NotEmpty(storage.LastMessage);
        var opened = TutorialStorage.ResumeRooms.Select(storage.IndexOfOpenRoom).ToList();
        // The indexes equal their sorted copy just when they already rise, so the rooms open in
        // the order of ResumeRooms.
        Assert.Equal(opened.Order(), opened);
        // Each room's steps follow its opening, before the next room opens.
        for (var i = 0; i < opened.Count; i++)
        {
            // A room's stretch runs up to the next opening, or to the end of the list for the last
            // room. With openings at 2 and 5, the first stretch is steps 2, 3 and 4.
            var end = i + 1 < opened.Count ? opened[i + 1] : storage.tutorial.Count;
            Assert.All(storage.tutorial.Skip(opened[i]).Take(end - opened[i]), s => Assert.Equal(TutorialStorage.ResumeRooms[i], s.GetRoomType));
        }
    }

    [Fact]
    public void StepsOutsideTheListAreNoneAndAMissingMessageGetsTheDefault()
    {
        // An absent message and an empty one differ: the first step gets the default text, the
        // second keeps its empty string.
        var storage = Read("""{ "type": "Portal" }, { "type": "Enemy", "message": "" }, """ + Rooms);
        Assert.Equal("tutorial message", storage.GetTutorialStep(0)!.GetMessage);
        Assert.Equal("", storage.GetTutorialStep(1)!.GetMessage);
        Assert.Null(storage.GetTutorialStep(-1));
        Assert.Null(storage.GetTutorialStep(storage.tutorial.Count));
        Assert.Equal("", storage.LastMessage);
    }

    [Theory]
    [InlineData("""{ "type": "Portal" }""", "'steps' has no OpenRoom step for UpgradesRoom")]
    [InlineData("""{ "type": "None" }, """ + Rooms, "'steps[0].type' must not be None")]
    [InlineData("""{ "type": "OpenRoom" }, """ + Rooms, "'steps[0].room' is missing")]
    [InlineData("""{ "type": "Chest", "room": "UpgradesRoom" }, """ + Rooms, "'steps[0].room' belongs only to room steps")]
    [InlineData("""{ "type": "RoomInteractSecond", "room": "UpgradesRoom" }, """ + Rooms, "'steps[0].room' is UpgradesRoom: nothing in the base")]
    [InlineData("""{ "type": "OpenRoom", "room": "MainRoom" }, """ + Rooms, "'steps[0].room' is MainRoom")]
    [InlineData(Rooms + """, { "type": "OpenRoom", "room": "BoostersRoom" }""", "'steps[4]' opens BoostersRoom a second time (first at steps[1])")]
    public void ABrokenStepListFailsNamingTheFileAndTheField(string steps, string problem)
    {
        // Both parts of the message matter to whoever edits the data: the file name in front, then
        // the field with its index.
        var error = Assert.Throws<DataException>(() => Read(steps));
        Assert.StartsWith("tutorial.json: ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void TheGameDoesNotStartWhenTheDataLacksARoomsOpeningStep()
    {
        // The data is copied to a temporary folder because the test rewrites a file in it.
        var data = Directory.CreateTempSubdirectory("delvehold-data-").FullName;
        var save = Directory.CreateTempSubdirectory("delvehold-save-").FullName;
        try
        {
            foreach (var file in Directory.EnumerateFiles(GameContent.DefaultDataDirectory, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(data, Path.GetRelativePath(GameContent.DefaultDataDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var tutorial = Path.Combine(data, TutorialStorage.FileName);
            // If the shipped wording changes so that this text no longer matches, Replace alters
            // nothing, the load succeeds and the Throws below fails.
            var text = File.ReadAllText(tutorial).Replace("\"room\": \"ProcessingRoom\", \"message\": \"Pay", "\"room\": \"BoostersRoom\", \"message\": \"Pay");
            File.WriteAllText(tutorial, text);
            var log = new Log { WriteToConsole = false };
            var error = Assert.Throws<DataException>(() => GameContent.Load(data, KeyValueStore.Open(save, log), log));
            Assert.Equal(TutorialStorage.FileName, error.File);
            Assert.Contains("has no OpenRoom step for ProcessingRoom", error.Message);
        }
        finally
        {
            // Runs after a failed assertion as well, so no temporary folders pile up.
            Directory.Delete(data, recursive: true);
            Directory.Delete(save, recursive: true);
        }
    }
}
