/*
 * Checks that a board computed from a match log equals the board that playing the match shows, and
 * that replay files are validated, stored and explained correctly. Most tests load the recorded
 * fixture, wrap it in a ReplayTimeline and ask StateAt for the board at a ReplayPosition, a step
 * index paired with an action index inside that step. Two tests also run a ReplayPlayer on the
 * presentation host until it finishes and compare boards through Signature. The remaining ones
 * cover file checks, the replay library, and the battle explainer with its what-if runs.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Game.Data;
using Vellorin.Game.Presentation;
using Vellorin.Game.Presentation.Replay;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Presentation;

/// <summary>Replays entered anywhere: the board rebuilt from the log is the board the match had there.</summary>
public sealed class ReplaySeekTests : IDisposable
{
    private readonly PresentationHost host = new();

    /// <summary>
    /// Localization and the LocalizedText resolver are static, so they are filled before a test
    /// body runs. The explainer test needs them, since it looks for a unit's localized name inside
    /// the explanation text.
    /// </summary>
    public ReplaySeekTests()
    {
        Vellorin.Engine.L10n.Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        LocalizedText.SetResolver(static (table, key, args) => Vellorin.Engine.L10n.Localization.GetString(table, key, args));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Flattens a board to text so that two boards can be compared with one string equality, and a
    /// failure shows where they part. Units and graveyard keys are sorted ordinally, so enumeration
    /// order can't cause a difference. A missing hero leaves its health blank instead of throwing.
    /// Only the graveyard's keys take part, so a difference in its values goes unnoticed.
    /// </summary>
    private static string Signature(BoardState state) =>
        string.Join("|", state.GetUnits().OrderBy(u => u.SummonId, StringComparer.Ordinal).Select(u => $"{u.SummonId}:{u.UnitId}:{u.Faction}:{u.Position.x},{u.Position.y}:{u.Level}:{u.FullAttack}:{u.FullHealth}"))
        + "#" + state.AllyHero?.CurrentHp + "/" + state.EnemyHero?.CurrentHp + "#" + string.Join(",", state.graveyard.Keys.Order(StringComparer.Ordinal));

    [Fact]
    public void Entering_at_every_turn_shows_the_board_that_playing_up_to_it_gives()
    {
        ReplayFile file = ReplayFile.Load(PresentationHost.FixturePath);
        var timeline = new ReplayTimeline(file);
        List<ReplayTimeline.Mark> turns = [.. timeline.Marks.Where(m => m.IsTurn)];
        // Guards the fixture: with few or no turn marks the comparison loop below would pass while
        // proving little.
        Assert.True(turns.Count >= 6);
        Assert.Contains(timeline.Marks, m => !m.IsTurn); // battle columns too

        // The boards a player sees when each step starts, played from the start.
        var played = new Dictionary<int, string>();
        var parts = host.BuildMatch();
        parts.Board.Anims.StaticData.speed = AnimationSpeed.LightningFast;
        var player = new SceneObject("Replay", host.Host).AddComponent(new ReplayPlayer { file = file, parts = parts });
        // The board is turned into text at the moment the step starts, because ActiveState goes on
        // changing as the match plays. The key is the step index alone.
        player.StepStarting += i => played[i] = Signature(parts.Board.ActiveState);
        Assert.True(host.RunUntil(() => player.Finished, maxSeconds: 900, step: 1.0 / 20));

        foreach (ReplayTimeline.Mark mark in turns)
        {
            // The lookup uses only the step, so a turn mark has to stand at the start of its step
            // for the two boards to match. A step that never started would fail here with a
            // missing key.
            Assert.Equal(played[mark.At.Step], Signature(timeline.StateAt(mark.At)));
        }
        // The re-simulated end is the board the played match ended on.
        Assert.Equal(Signature(parts.Board.ActiveState), Signature(timeline.StateAt(timeline.End)));
    }

    [Fact]
    public void A_replay_entered_in_the_middle_shows_every_figure_at_once_and_plays_on_from_there()
    {
        ReplayFile file = ReplayFile.Load(PresentationHost.FixturePath);
        var timeline = new ReplayTimeline(file);
        // Needs at least eight marks that are not turns; with fewer, First throws before anything
        // is tested.
        ReplayTimeline.Mark mark = timeline.Marks.Where(m => !m.IsTurn).Skip(7).First();
        var parts = host.BuildMatch();
        var player = new SceneObject("Replay", host.Host).AddComponent(new ReplayPlayer { file = file, parts = parts, startAt = mark.At });
        host.Step();
        // One frame in the board is the log's, and its figures stand where the log puts them.
        Assert.Equal(Signature(timeline.StateAt(mark.At)), Signature(parts.Board.ActiveState));
        // Mismatches containing "stands unseen" are tolerated right after entry. Whatever else is
        // reported fails the test, with the list as its message.
        List<string> problems = [.. RecordedMatchTests.Mismatches(parts.Board).Where(p => !p.Contains("stands unseen", StringComparison.Ordinal))];
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        parts.Board.Anims.StaticData.speed = AnimationSpeed.LightningFast;
        Assert.True(host.RunUntil(() => player.Finished, maxSeconds: 900, step: 1.0 / 20));
        // Entering midway must not change the outcome: the remaining actions played from startAt
        // have to reach the same end as the whole log.
        Assert.Equal(Signature(timeline.StateAt(timeline.End)), Signature(parts.Board.ActiveState));
    }

    [Fact]
    public void Stepping_back_and_forth_by_one_action_walks_the_log_exactly()
    {
        ReplayFile file = ReplayFile.Load(PresentationHost.FixturePath);
        var timeline = new ReplayTimeline(file);
        ReplayPosition at = timeline.Marks.First(m => !m.IsTurn).At;
        ReplayPosition next = timeline.Next(at);
        Assert.Equal(at, timeline.Previous(next));
        // Rebuilds the board without StateAt, as an independent check. If the mark is step 4,
        // action 0, the logic applies what comes before it and then that one action, which must
        // give the board StateAt reports for the next position.
        var logic = new BoardLogic(file.Columns, file.Rows);
        logic.Apply(timeline.ActionsBefore(at));
        logic.Apply([timeline.ActionAt(at)!]);
        Assert.Equal(Signature(timeline.StateAt(next)), Signature(logic.BoardState));
        // Stepping stops at both ends: the first position is its own predecessor, and End is its
        // own successor.
        Assert.Equal(new ReplayPosition(0, 0), timeline.Previous(new ReplayPosition(0, 0)));
        Assert.Equal(timeline.End, timeline.Next(timeline.End));
    }

    [Fact]
    public void A_replay_recorded_on_other_data_is_refused_with_its_reason_and_an_old_replay_still_loads()
    {
        ReplayFile file = ReplayFile.Load(PresentationHost.FixturePath);
        Assert.Equal("", file.CatalogVersion); // the fixture predates the catalogue's version
        // Passes by not throwing: a replay that carries no version is accepted.
        file.CheckCatalog(CatalogVersion.Current);
        file.CatalogVersion = "0123456789ab";
        // The round trip through JSON matters, because the refusal below can only happen if the
        // version is written out and read back.
        ReplayFile again = ReplayFile.FromJson(file.ToJson());
        var e = Assert.Throws<InvalidDataException>(() => again.CheckCatalog(CatalogVersion.Current));
        Assert.Contains("other game data", e.Message, StringComparison.Ordinal);
        again.CatalogVersion = CatalogVersion.Current;
        again.CheckCatalog(CatalogVersion.Current);
        Assert.False(string.IsNullOrEmpty(CatalogVersion.Current));
    }

    /// <summary>
    /// The first two rows show that a null list is reported as invalid data, not as a null
    /// reference. The format 9 row has no player ids either, yet the message must name the format,
    /// so that check comes first. The format 2 row gets past it and fails on its ids.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,"columns":5,"rows":6,"allyId":"a0000000-0000-4000-8000-00000000a11e","enemyId":"e0000000-0000-4000-8000-0000000e0e11","steps":[{"actions":null}]}""", "no list of actions")]
    [InlineData("""{"format":1,"columns":5,"rows":6,"allyId":"a0000000-0000-4000-8000-00000000a11e","enemyId":"e0000000-0000-4000-8000-0000000e0e11","steps":null}""", "no list of steps")]
    [InlineData("""{"format":9,"columns":5,"rows":6,"steps":[]}""", "Unknown replay format")]
    [InlineData("""{"format":2,"columns":5,"rows":6,"allyId":"x","enemyId":"y","steps":[]}""", "player ids")]
    public void A_malformed_replay_is_refused_with_a_message(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.FromJson(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_library_keeps_the_newest_fifty_lists_them_newest_first_and_imports_only_readable_files()
    {
        using var folder = new TempFolder();
        // The data folder path is static and shared with other tests, so the finally block
        // restores it even when an assertion fails, before the temporary folder is disposed.
        PersistentDataFolder.Path = folder.Path;
        try
        {
            ReplayFile file = ReplayFile.Load(PresentationHost.FixturePath);
            // Keeps three replays more than the limit. With a limit of 50, i runs from 0 to 52,
            // the replays 0, 1 and 2 must drop out, and the newest has Turns 52, which is Kept +
            // 2.
            for (int i = 0; i < ReplayLibrary.Kept + 3; i++)
            {
                // One file object is reused. The rising time decides which is newest, while Turns
                // only labels the copy so it can be recognised later.
                file.RecordedAt = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).AddMinutes(i);
                file.Turns = i;
                Assert.NotNull(ReplayLibrary.Keep(file));
            }
            List<ReplayLibrary.Entry> entries = ReplayLibrary.List();
            Assert.Equal(ReplayLibrary.Kept, entries.Count);
            Assert.Equal(ReplayLibrary.Kept + 2, entries[0].Turns);
            string exported = ReplayLibrary.Export(entries[0].Path, folder.File("mine.json"));
            Assert.Equal(ReplayLibrary.Kept + 2, ReplayFile.Load(exported).Turns);
            File.WriteAllText(folder.File("broken.json"), "{\"format\": 1, \"steps\": [");
            Assert.Throws<InvalidDataException>(() => ReplayLibrary.Import(folder.File("broken.json")));
            // The library is already full, so a successful import must still leave Kept entries,
            // and the refused file must not have added one.
            ReplayLibrary.Import(exported);
            Assert.Equal(ReplayLibrary.Kept, ReplayLibrary.List().Count);
        }
        finally
        {
            PersistentDataFolder.UseDefault();
        }
    }

    [Fact]
    public void The_explainer_names_the_duellists_and_the_what_if_shows_where_the_battle_parts()
    {
        ReplayFile file = ReplayFile.Load(PresentationHost.FixturePath);
        var timeline = new ReplayTimeline(file);
        // Picks the first battle step that contains a duel, then the first duel in it. A fixture
        // without one gives -1, and indexing the steps with it throws.
        int battle = file.Steps.FindIndex(s => s.Phase.StartsWith("Battle", StringComparison.Ordinal) && s.Actions.OfType<UnitDuelAction>().Any());
        int duel = file.Steps[battle].Actions.FindIndex(a => a is UnitDuelAction);
        var at = new ReplayPosition(battle, duel);
        // StateAt gives the board before the action at that position is applied, so both duellists
        // can still be looked up.
        BoardState before = timeline.StateAt(at);
        BattleExplainer.Explanation e = BattleExplainer.Explain(timeline.ActionAt(at)!, before);
        var d = (UnitDuelAction)timeline.ActionAt(at)!;
        Assert.Contains(before.GetUnit(d.attackerSummonId).UnitData.GetLocalizedName(), e.Text, StringComparison.Ordinal);
        Assert.Equal([d.attackerSummonId, d.targetSummonId], e.SummonIds);

        BoardState start = timeline.StateAt(new ReplayPosition(battle, 0));
        // The turn number is the second word of the phase: "Battle 3" splits into "Battle" and "3"
        // and gives 3.
        int turn = int.Parse(file.Steps[battle].Phase.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // Control run: setting the attacker to the level it already has changes nothing, so the
        // two battles must agree, which FirstDifference reports as -1.
        WhatIf.Result same = WhatIf.Run(start, file.Steps[battle].Attacker, turn, new WhatIf.Change(WhatIf.ChangeKind.SetLevel, d.attackerSummonId, Level: start.GetUnit(d.attackerSummonId).Level));
        Assert.Equal(-1, same.FirstDifference);
        Assert.Equal(same.Original, same.Changed);
        WhatIf.Result without = WhatIf.Run(start, file.Steps[battle].Attacker, turn, new WhatIf.Change(WhatIf.ChangeKind.Remove, d.attackerSummonId));
        Assert.True(without.FirstDifference >= 0, "removing a duellist changes the battle");
        // The battle is run again from action 0 of its step, so FirstDifference and duel count
        // from the same start. If the duel is action 4, a difference at 0 to 4 is accepted and one
        // at 5 is not.
        Assert.True(without.FirstDifference <= duel, "the battles part no later than the duel that unit fought");
    }
}
