/*
 * Tests the expedition's stages and rewards as shipped, then with single faults put into their
 * text, and also covers stage writing and the save format. The shipped files are read once and
 * shared; the fault tests swap one altered file into a new list and expect
 * ExpeditionDataLoader.Load to throw a GameDataException that locates the fault. The round-trip
 * tests write data, read it back and compare.
 */
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Expedition;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

public class ExpeditionDataTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, so nothing taken from it may be changed.
    /// The rules come first because the expedition loader needs that catalog to resolve its
    /// references.
    /// </summary>
    private static readonly Lazy<(GameCatalog Rules, ExpeditionCatalog Expedition, List<DataFile> Files)> Shipped = new(() =>
    {
        List<DataFile> files = DataFolder.ReadFiles(DataFolder.DefaultPath);
        GameCatalog rules = GameDataLoader.Load(files);
        return (rules, ExpeditionDataLoader.Load(files, rules), files);
    });

    [Fact]
    public void Shipped_stages_rise_in_difficulty_and_their_rewards_cover_every_kind()
    {
        (_, ExpeditionCatalog expedition, _) = Shipped.Value;
        Assert.True(expedition.Stages.Count >= 3);
        Assert.All(expedition.Stages, s => Assert.True(s.EnemyCount >= 4, s.name));
        // Rising difficulty: the enemies' total health grows from stage to stage.
        List<int> strength = [.. expedition.Stages.Select(s => s.tiles.Where(t => t.IsLeader()).Sum(t => t.leader!.health * t.leader.recruitPoints))];
        // Each leader counts health times recruit points, so 10 health with 2 points adds 20 to
        // its stage. Comparing with the sorted list lets two stages tie but fails if a later one
        // is weaker.
        Assert.Equal(strength.Order(), strength);
        // Rewards come from a leader's own list and from its loot pack, which may be null. The set
        // keeps one entry per kind, so the comparison below fails on a kind that no leader offers.
        var offered = expedition.Stages.SelectMany(s => s.tiles).Where(t => t.IsLeader())
            .SelectMany(t => t.leader!.loots.Concat(t.leader.lootPack?.loots ?? [])).Select(ExpeditionDataLoader.LootKindName).ToHashSet();
        Assert.Equal(ExpeditionDataLoader.LootKindNames.Order(), offered.Order());
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and a part of the expected message. The
    /// find text must match the shipped file exactly, and its first occurrence is the one that gets
    /// broken.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "\"type\": \"Armure\"", "\"type\": \"Potion\"", "field 'type': unknown type \"Potion\"" },
        { "\"healthBuff\": 2", "\"healthBuff\": 0", "loot 'ArmureLegere'" },
        { "\"lootLogo\": \"Shield\"", "\"lootLogo\": \"Crown\"", "field 'lootLogo'" },
        { "\"lootName\": \"Expedition/Loot.ArmureLegere.Name\"", "\"lootName\": \"Expedition/Loot.Missing\"", "is missing in locale" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_reward_file_names_the_file_the_asset_and_the_field(string find, string replace, string expected)
    {
        (GameCatalog rules, _, List<DataFile> files) = Shipped.Value;
        // The with expression makes a changed copy of the one record, so the shared list and its
        // files stay intact for the other tests.
        List<DataFile> broken = [.. files.Select(f => f.FileName == "expedition/loots.json" ? f with { Text = ReplaceFirst(f.Text, find, replace) } : f)];
        var e = Assert.Throws<GameDataException>(() => ExpeditionDataLoader.Load(broken, rules));
        Assert.StartsWith("expedition/loots.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first match decides which field the message names: the first "health": 10 and "speed": 3
    /// belong to the player, the first "recruitPoints": 2 to a tile. The loot pack row puts extra
    /// characters in front of the existing id, which makes it too long to be valid. The line breaks
    /// and indents in the first row are part of the match.
    /// </summary>
    public static TheoryData<string, string, string> BrokenStages() => new()
    {
        { "\"playerStartPosition\": [\n      0,\n      0\n    ]", "\"playerStartPosition\": [\n      40,\n      40\n    ]", "field 'playerStartPosition': there is no tile" },
        { "\"recruitPoints\": 2", "\"recruitPoints\": 0", "field 'tiles[" },
        { "\"lootPack\": \"", "\"lootPack\": \"00000000-0000-0000-0000-00000000000", "lootPack" },
        { "\"health\": 10", "\"health\": \"ten\"", "field 'player.health': expected an integer" },
        { "\"speed\": 3", "\"speed\": 3, \"mood\": 1", "field 'player.mood': unknown field" },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void A_broken_stage_names_the_file_the_stage_and_the_field(string find, string replace, string expected)
    {
        (GameCatalog rules, _, List<DataFile> files) = Shipped.Value;
        List<DataFile> broken = [.. files.Select(f => f.FileName == "expedition/stages/stage1.json" ? f with { Text = ReplaceFirst(f.Text, find, replace) } : f)];
        var e = Assert.Throws<GameDataException>(() => ExpeditionDataLoader.Load(broken, rules));
        // The message must also name the stage, since a field such as player.health exists in
        // every stage file.
        Assert.StartsWith("expedition/stages/stage1.json: stage 'Meadows'", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_written_stage_reads_back_the_same()
    {
        (GameCatalog rules, ExpeditionCatalog expedition, _) = Shipped.Value;
        foreach (ExpeditionStageData stage in expedition.Stages)
        {
            string text = ExpeditionStageWriter.Write(stage);
            ExpeditionStageData back = ExpeditionDataLoader.LoadStage("copy.json", text, rules, expedition);
            // Comparing the texts of two writes covers every field the writer puts out without
            // listing them. The enemy count is checked against the loaded stage as well.
            Assert.Equal(text, ExpeditionStageWriter.Write(back));
            Assert.Equal(stage.EnemyCount, back.EnemyCount);
        }
    }

    [Fact]
    public void A_save_file_of_the_first_format_loads_with_no_stage_won_and_saves_in_the_current_one()
    {
        var old = new PlayerData { gamesWon = 3, numberOfGamesPlayed = 5 };
        old.heroesPlayerData.MarkHeroAsUnlocked("16fd2706-8baf-433b-82eb-8c7fada847da");
        old.PrepareSerialization();
        // The first format had no expedition field at all.
        old.expeditionPlayerData = null!;
        // The 1 asks for the first format. The field is set to null after PrepareSerialization and
        // before this call, so the encoded bytes hold no expedition progress.
        byte[] bytes = SaveFile.Encode(old, 1);

        PlayerData loaded = SaveFile.Decode(bytes);
        Assert.Equal(3, loaded.gamesWon);
        Assert.True(loaded.heroesPlayerData.IsHeroUnlocked("16fd2706-8baf-433b-82eb-8c7fada847da"));
        // Decoding must replace the missing part with an empty one; if it stayed null, this call
        // would throw.
        Assert.False(loaded.expeditionPlayerData.IsStageWon("any"));

        loaded.expeditionPlayerData.MarkStageAsWon("stage-1");
        loaded.PrepareSerialization();
        PlayerData again = SaveFile.Decode(SaveFile.Encode(loaded));
        Assert.True(again.expeditionPlayerData.IsStageWon("stage-1"));
        // Pins the version number, so raising the format fails here and reminds whoever does it to
        // check that older saves still load.
        Assert.Equal(2, SaveFile.CurrentFormatVersion);
    }

    /// <summary>
    /// Replaces the first match only, and fails with the searched text when there is none, so a
    /// change in the shipped data shows up as a stale fixture and not as a range error.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "fixture text not found: " + find);
        return text[..at] + replace + text[(at + find.Length)..];
    }
}
