/*
 * Checks the online match settings from two sides: the settings in the data folder have to fit the
 * units, heroes and board loaded with them, and broken JSON has to be refused with a message that
 * names the source and the problem. The first test loads the whole folder, because the settings
 * refer to units by id; the second needs only strings and one made-up unit.
 */
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Server;

public sealed class OnlineMatchSettingsTests
{
    private static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "data");

    [Fact]
    public void ShippedSettings_NameShippedUnits_AndFitTheBoard()
    {
        Rules.Powers.HeroPowerTypes.Register();
        // Names are relative to the data folder and use forward slashes, so the loader sees the
        // same ones on every platform.
        GameCatalog catalog = GameDataLoader.Load(Directory.EnumerateFiles(DataFolder, "*.json", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(DataFolder, path).Replace('\\', '/'), File.ReadAllText(path))));
        OnlineMatchSettings settings = OnlineMatchSettings.Load(Path.Combine(DataFolder, OnlineMatchSettings.FileName), catalog.Units);
        Assert.NotEmpty(settings.unitOptions);
        Assert.Equal(settings.unitOptions.Count, settings.unitOptions.Distinct().Count());
        Assert.InRange(settings.guaranteedDifferentUnits, 0, (int)settings.handSize);
        // A whole hand can always be placed: the summon rows hold more tiles than a hand has units.
        Assert.True((int)settings.handSize <= catalog.Board.numberOfColumns * catalog.Heroes.allHeroData.Min(h => h.defaultSummonRange));
        // Counting back from a first awakening on turn 4 in steps of 3 reaches turn 1, which is
        // too early; from turn 3 it reaches 0, which is no turn.
        Assert.True(catalog.Board.firstHeroAwakeningTurn <= catalog.Board.heroAwakeningInterval, "an awakening before the first one would have a tier below 1");
    }

    /// <summary>
    /// Size 7 lies between two allowed sizes, so a plain range check would let it pass, and
    /// 'handsize' shows that setting names are matched by case.
    /// </summary>
    [Theory]
    [InlineData("{}", "'onlineMatch' is missing")]
    [InlineData("{\"onlineMatch\": {\"handSize\": 7, \"unitOptions\": [\"U\"]}}", "'handSize' must be 3, 4, 5, 6 or 8")]
    [InlineData("{\"onlineMatch\": {\"handSize\": \"five\"}}", "'handSize' must be an integer")]
    [InlineData("{\"onlineMatch\": {\"unitOptions\": [\"nope\"]}}", "'unitOptions' names no unit with id nope")]
    [InlineData("{\"onlineMatch\": {\"unitOptions\": []}}", "'unitOptions' must name at least one unit")]
    [InlineData("{\"onlineMatch\": {\"guaranteedDifferentUnits\": -1}}", "'guaranteedDifferentUnits' must not be negative")]
    [InlineData("{\"onlineMatch\": {\"handsize\": 5}}", "'handsize' is not a setting")]
    [InlineData("{\"onlineMatch\": ", "not valid JSON")]
    public void BrokenSettings_NameTheFileAndTheField(string json, string expected)
    {
        // The unit U has to exist so that the row with size 7 fails on its size and not on an
        // unknown unit.
        var units = new UnitsData([new UnitData { unitId = "U", name = "U" }]);
        var error = Assert.Throws<InvalidDataException>(() => OnlineMatchSettings.FromJson(json, units, "match.json"));
        Assert.StartsWith("match.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
