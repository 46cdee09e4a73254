/*
 * Checks that the shipped tutorial script loads and is consistent, that a script with one bad
 * field is rejected with a precise error, and that the third turn's fusion range is computed
 * correctly. The broken cases all start from the shipped text, change one field in the parsed tree
 * and load the result again, so the error can only come from that change.
 */
using System.Text.Json.Nodes;
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Tutorial;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Tutorial;

public sealed class TutorialDataLoaderTests
{
    private static readonly string ShippedText = File.ReadAllText(Path.Combine(DataFolder.DefaultPath, TutorialDataLoader.DefaultFile));

    private static GameCatalog Catalog => TutorialRig.Shipped.Value.Catalog;

    [Fact]
    public void The_shipped_tutorial_loads_and_fits_the_board()
    {
        TutorialData data = TutorialRig.Shipped.Value.Data;
        Assert.Equal(2, data.allyHeroNbOfRecruits);
        Assert.NotEmpty(data.turn2.enemyFusions);
        Assert.Contains(data.turn3.allyHand, e => e.unitData == data.turn3.unitToFusionWith);
        // The unit to fuse with in turn 3 must be in that turn's hand, and in turn 4's hand at
        // level 2.
        Assert.Contains(data.turn4.allyHand, e => e.unitData == data.turn3.unitToFusionWith && e.level == 2);
        Assert.Equal(1, data.turn5.enemyPowerPick!.tier);
    }

    /// <summary>
    /// Each row gives the turn, the field to replace, its new JSON and a piece of the expected
    /// message. In the neighbours row, for example, (0, 4) and (2, 4) are two columns apart. The
    /// last row adds a field instead of replacing one.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "turn1", "firstRecruitSummonRange", "[]", "at least one tile" },
        { "turn1", "firstRecruitSummonRange", "[[2, 4]]", "outside the player's summon rows" },
        { "turn1", "firstRecruitSummonRange", "[[9, 0]]", "not a tile of the board" },
        { "turn1", "firstRecruitMsgBox", "\"Tutorial/NoSuchText\"", "missing in locale" },
        { "turn1", "allyHand", "[]", "1 to 8 cards" },
        { "turn1", "enemyRecruitment", "[{\"unit\": \"35e3fb6d-b008-4859-af68-a6c856956029\", \"position\": [1, 1]}]", "outside the enemy's summon rows" },
        { "turn2", "enemyFusions", "[]", "at least one is needed" },
        { "turn2", "enemyFusions", "[{\"main\": [0, 4], \"absorbed\": [2, 4]}]", "must be neighbours" },
        { "turn3", "unitToFusionWith", "\"00000000-0000-0000-0000-000000000000\"", "no unit with id" },
        { "turn5", "enemyPowerPick", "\"00000000-0000-0000-0000-000000000000\"", "has no power with id" },
        { "turn4", "surprise", "1", "unknown field" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_script_names_the_file_the_turn_and_the_field(string turn, string field, string json, string problem)
    {
        // Parsed anew for each case, so no change carries over to the next. Comments are skipped
        // because the parser rejects them by default.
        var root = JsonNode.Parse(ShippedText, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        root["tutorial"]![turn]![field] = JsonNode.Parse(json);
        var e = Assert.Throws<GameDataException>(() => TutorialDataLoader.Load("tutorial/tutorial.json", root.ToJsonString(), Catalog));
        Assert.Equal("tutorial/tutorial.json", e.FileName);
        Assert.Equal(turn, e.Asset);
        // Only the start is compared, so the reported field may go on to name a place inside it,
        // such as a list entry.
        Assert.StartsWith(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_fusion_range_of_the_third_turn_lists_free_neighbours_of_the_kind_left_up_down_right_once()
    {
        using var scope = Catalog.Use();
        var logic = new BoardLogic(5, 6);
        var stack = logic.NewActionStack();
        UnitData piquier = Catalog.Units.allUnitData.First(u => u.name == "Piquier");
        UnitData bouclier = Catalog.Units.allUnitData.First(u => u.name == "Bouclier");
        logic.SummonUnit(stack, piquier, new BoardPosition(0, 2), true, Factions.Ally, 2, 1);
        logic.SummonUnit(stack, piquier, new BoardPosition(2, 2), true, Factions.Ally, 1, 1);
        logic.SummonUnit(stack, bouclier, new BoardPosition(2, 1), true, Factions.Ally, 1, 1);
        // The summons are only collected on the stack until this call, so the range has to be
        // asked for afterwards.
        logic.Apply(stack);
        // From (0, 2), the left neighbour is off the board, which leaves (0, 1) and (1, 2); from
        // (2, 2), only (3, 2) is new. The Bouclier is of another kind: it blocks its own tile, but
        // its free neighbours, such as (1, 1), are not listed.
        List<BoardPosition> range = TutorialTurn3.FusionSummonRange(logic.BoardState, piquier, 3);
        // (0, 3) is the enemy's row and (2, 1) is taken; (1, 2) lies between both Pikemen and is listed once.
        Assert.Equal([new BoardPosition(0, 1), new BoardPosition(1, 2), new BoardPosition(3, 2)], range);
    }
}
