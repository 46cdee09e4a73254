/*
 * Plays recorded matches through the presentation and compares what the board shows with what the
 * rules say. Play builds the scene and a ReplayPlayer, and RunUntil then drives frames until the
 * player reports that it has finished. After each step Mismatches compares figures, graveyard and
 * heroes with the board's active state. Other tests cover the reuse of pooled objects, a damage
 * group whose last victim dies, and the refusal of broken replay files.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Replay;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Presentation;

/// <summary>The recorded match of the test data, played through the whole presentation headless.</summary>
public sealed class RecordedMatchTests : IDisposable
{
    private readonly PresentationHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// No frame runs in here, so a caller can still subscribe to StepPlayed before the first step
    /// is played.
    /// </summary>
    private (ReplayPlayer Player, MatchSceneParts Parts) Play(ReplayFile file, Func<ObjectPooler, ObjectPooler>? configure = null)
    {
        var parts = host.BuildMatch();
        parts.Board.Anims.StaticData.speed = AnimationSpeed.LightningFast;
        var player = new SceneObject("Replay", host.Host).AddComponent(new ReplayPlayer { file = file, parts = parts });
        return (player, parts);
    }

    /// <summary>
    /// Collects differences as text instead of asserting, so a single run reports all of them with
    /// the step where they appeared. Units, figures and graveyards are compared in both directions,
    /// as a missing figure and a left-over one are different errors.
    /// </summary>
    internal static List<string> Mismatches(Board board)
    {
        var problems = new List<string>();
        var state = board.ActiveState;
        var visuals = board.Visuals;
        foreach (var unit in state.GetUnits())
        {
            // Without a figure there is nothing further to compare for this unit, so it goes on to
            // the next.
            if (!visuals.unitsBySummonId.TryGetValue(unit.SummonId, out var figure)) { problems.Add("no figure for " + unit.UnitData.name + " " + unit.SummonId); continue; }
            if (figure.Position != unit.Position) problems.Add(unit.SummonId + " shown at " + figure.Position + ", stands at " + unit.Position);
            // Figures are registered by id and by position. Both must lead to the same object, or
            // a later lookup by tile would find the wrong unit.
            if (!visuals.unitsByPosition.TryGetValue(unit.Position, out var there) || there != figure) problems.Add("position " + unit.Position + " not registered to " + unit.SummonId);
            if (figure.FullHealth != unit.FullHealth) problems.Add(unit.SummonId + " shows health " + figure.FullHealth + ", has " + unit.FullHealth);
            if (figure.FullAttack != unit.FullAttack) problems.Add(unit.SummonId + " shows attack " + figure.FullAttack + ", has " + unit.FullAttack);
            if (figure.Level != unit.Level) problems.Add(unit.SummonId + " shows level " + figure.Level + ", has " + unit.Level);
            // A figure can be registered and placed correctly and still be shrunk by its
            // animation. A scale below half is reported together with the state the animator is
            // in.
            if (figure.Anims?.FigureAnimator is { } animator && animator.Transform.LocalScale.X < 0.5f)
                problems.Add(unit.UnitData.name + " " + unit.SummonId + " stands unseen (" + animator.CurrentStateName + ")");
        }
        foreach (var id in visuals.unitsBySummonId.Keys) if (!state.IsUnit(id)) problems.Add("left-over figure " + id);
        foreach (var id in visuals.graveyard.Keys) if (!state.graveyard.ContainsKey(id)) problems.Add("figure " + id + " in the graveyard, unit is not");
        foreach (var id in state.graveyard.Keys) if (!visuals.graveyard.ContainsKey(id)) problems.Add("unit " + id + " in the graveyard, figure is not");
        // Counts the figures that really hang under tiles, which finds one that left the registry
        // but was never taken off the board.
        int shown = board.Visuals.GetTiles().Sum(t => t.SceneObject.GetComponentsInChildren<UnitVisual>().Count);
        if (shown != visuals.unitsBySummonId.Count) problems.Add(shown + " figures stand on tiles, " + visuals.unitsBySummonId.Count + " registered");
        foreach (var faction in (Factions[])[Factions.Ally, Factions.Enemy])
        {
            var hero = visuals.GetHero(faction);
            // A defeated hero reads 0, never below.
            if (hero.Stats?.healthText?.Value != Math.Max(0, state.GetHero(faction).CurrentHp).ToString(System.Globalization.CultureInfo.InvariantCulture))
                problems.Add(faction + " hero shows " + hero.Stats?.healthText?.Value + ", has " + state.GetHero(faction).CurrentHp);
        }
        return problems;
    }

    [Fact]
    public void VisualBoard_StaysInStepWithTheLogic_ThroughTheWholeRecordedMatch()
    {
        var file = ReplayFile.Load(PresentationHost.FixturePath);
        // Guards against a fixture that is too short to prove anything.
        Assert.True(file.ActionCount > 500);
        var (player, parts) = Play(file);
        var problems = new List<string>();
        int checkedSteps = 0;
        player.StepPlayed += i =>
        {
            checkedSteps++;
            foreach (var p in Mismatches(parts.Board)) problems.Add("after step " + i + " (" + file.Steps[i].Phase + "): " + p);
        };
        // The limit is simulated time, not waiting time. Steps of 1/20 second need a third of the
        // frames that 1/60 would.
        Assert.True(host.RunUntil(() => player.Finished, maxSeconds: 900, step: 1.0 / 20), "the replay did not end; at step " + player.CurrentStep);
        // Without this count, an empty list of problems could also mean that the check never ran.
        Assert.Equal(file.Steps.Count, checkedSteps);
        Assert.Empty(problems);
    }

    [Fact]
    public void Pools_CreateNothingDuringPlay_OnceFilled_AndReuseTheirEffects()
    {
        var file = ReplayFile.Load(PresentationHost.FixturePath);
        var (player, parts) = Play(file);
        Assert.True(host.RunUntil(() => player.Finished, maxSeconds: 900, step: 1.0 / 20));
        // The sizes the pools have reached by the end of the first run become the starting sizes
        // of the second.
        var peak = parts.Pooler.pools.ToDictionary(p => p.template.Name, p => p.pooledObjects.Count);
        // On average each object must be taken more than twice. If effects were not returned,
        // nearly every take would make a new object.
        Assert.True(parts.Pooler.TakenCount > 2 * parts.Pooler.CreatedCount, $"{parts.Pooler.TakenCount} taken for {parts.Pooler.CreatedCount} made: effects are not given back");

        // A second run whose pools start at the sizes the first one reached makes no object while it plays.
        using var second = new PresentationHost();
        // No units are passed in, so pools that exist only for units are missing here and are
        // added below from the first run.
        var parts2 = MatchScene.Build(second.Host, 5, 6, [], withSound: false);
        // The start sizes are raised before the first frame, because the pools must be full by the
        // time the created count is read after it.
        foreach (var pool in parts2.Pooler.pools) pool.startSize = Math.Max(pool.startSize, peak.GetValueOrDefault(pool.template.Name));
        foreach (var (name, size) in peak)
            if (!parts2.Pooler.poolsByPrefabName.ContainsKey(name)) parts2.Pooler.AddPool(parts.Pooler.poolsByPrefabName[name].template, size);
        parts2.Board.Anims.StaticData.speed = AnimationSpeed.LightningFast;
        second.Step();
        int filled = parts2.Pooler.CreatedCount;
        var player2 = new SceneObject("Replay", second.Host).AddComponent(new ReplayPlayer { file = file, parts = parts2 });
        Assert.True(second.RunUntil(() => player2.Finished, maxSeconds: 900, step: 1.0 / 20));
        // An unchanged count means that the whole replay was served from objects already in the
        // pools.
        Assert.Equal(filled, parts2.Pooler.CreatedCount);
    }

    [Fact]
    public void ADamageGroupWhoseLastVictimDies_DoesNotHoldTheListUp()
    {
        var parts = host.BuildMatch();
        host.Step();
        var data = PresentationHost.Catalog.Units.allUnitData.First(u => u.name == "Piquier");
        var stack = parts.Board.Logic!.NewActionStack();
        var a = parts.Board.Logic.SummonUnit(stack, data, new BoardPosition(0, 0), true, Factions.Ally, 1, 1)!;
        var b = parts.Board.Logic.SummonUnit(stack, data, new BoardPosition(1, 0), true, Factions.Ally, 1, 1)!;
        var c = parts.Board.Logic.SummonUnit(stack, data, new BoardPosition(2, 0), true, Factions.Ally, 1, 1)!;
        parts.Board.Logic.Apply(stack);
        var routine = parts.Queue.StartRoutine(parts.Board.Anims.PlayAll(stack.Actions));
        // The summons are played to their end first, so the figures that the hits refer to are
        // standing.
        Assert.True(host.RunUntil(() => !routine.IsRunning, 5));

        // Builds a group of two hits, the first always on the same unit for 1 damage, the second
        // on the given last victim. The group is applied to the logic before its animation is
        // returned, so a lethal hit has already removed the unit from the rules when the animation
        // starts.
        IEnumerator Hit(string last, int lastDamage)
        {
            var hits = new ActionStack(parts.Board.ActiveState.Clone());
            hits.Append(new DamageUnitsAction([new DamageUnitAction(Factions.Ally, a.summonId, 1), new DamageUnitAction(Factions.Ally, last, lastDamage)]));
            parts.Board.Logic.Apply(hits);
            return parts.Board.Anims.PlayAll(hits.Actions);
        }

        var lethal = parts.Queue.StartRoutine(Hit(b.summonId, 100));
        host.Step();
        // With a dying last victim the list is free after one frame.
        Assert.False(lethal.IsRunning);
        var survivable = parts.Queue.StartRoutine(Hit(c.summonId, 1));
        host.Step();
        // This is the counterpart: when the last victim survives, the group does hold the list for
        // a while, so the quick end above comes from the death.
        Assert.True(survivable.IsRunning);
        Assert.True(host.RunUntil(() => !survivable.IsRunning, 2));
    }

    /// <summary>
    /// Pairs a name, shown when the viewer does not finish, with the text of a replay. The first
    /// cases are valid JSON of the wrong shape; the last is written by the serializer itself and
    /// fails only because of what its action asks for.
    /// </summary>
    public static TheoryData<string, string> BrokenReplays()
    {
        // A well-formed action that cannot be played on the board it comes to: its unit is not there.
        var unplayable = new ReplayFile();
        unplayable.Steps.Add(new ReplayStep("Battle", false, [new MoveUnitAction("b0000000-0000-4000-8000-000000000001", new BoardPosition(0, 1))]));
        return new()
        {
            { "no actions", """{"format":1,"columns":5,"rows":6,"steps":[{"actions":null}]}""" },
            { "no steps", """{"format":1,"columns":5,"rows":6,"steps":null}""" },
            { "a null step", """{"format":1,"columns":5,"rows":6,"steps":[null]}""" },
            { "a null action", """{"format":1,"columns":5,"rows":6,"steps":[{"phase":"x","actions":[null]}]}""" },
            { "not an object", "[1, 2]" },
            { "an action that cannot be played", unplayable.ToJson() },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenReplays))]
    public void BrokenReplay_IsRefusedWithAMessageOnScreen_AndTheViewerRuns(string name, string json)
    {
        // This covers the unplayable move as well, so reading a replay has to try its actions
        // against a board and not just parse them.
        Assert.Throws<InvalidDataException>(() => ReplayFile.FromJson(json));
        // The random part keeps the cases from sharing a file, and the finally block deletes it
        // even when an assertion fails.
        string path = Path.Combine(Path.GetTempPath(), "vellorin-replay-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var output = new StringWriter();
            var player = ReplayViewerScene.Build(host.Host, new ReplayViewerScene.Options(path, Benchmark: false, output, WithSound: false));
            // A refused replay also counts as finished, so whoever waits for the viewer is not
            // left waiting.
            Assert.True(host.RunUntil(() => player.Finished, 5), name);
            var note = SceneObject.Find("Note")?.GetComponent<Vellorin.Engine.Ui.Text>();
            // Only the beginning is compared, since the reason that follows differs from case to
            // case.
            Assert.StartsWith("Can't play the replay " + path, note?.Value, StringComparison.Ordinal);
            Assert.StartsWith("Can't play the replay", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ReplayFile_RoundTripsTheWireFormat_AndRejectsBrokenFiles()
    {
        var file = ReplayFile.Load(PresentationHost.FixturePath);
        var again = ReplayFile.FromJson(file.ToJson());
        // The counts are compared step by step because the flattened comparison below would not
        // notice an action that moved to a neighbouring step. The types then show that the order
        // of actions was kept.
        Assert.Equal(file.Steps.Select(s => s.Actions.Count), again.Steps.Select(s => s.Actions.Count));
        Assert.Equal(file.Steps.SelectMany(s => s.Actions.Select(a => a.GetType())), again.Steps.SelectMany(s => s.Actions.Select(a => a.GetType())));
        Assert.Throws<InvalidDataException>(() => ReplayFile.FromJson("{ not json"));
        // Here the surrounding JSON is complete, so the refusal has to come from reading the
        // action entry.
        Assert.Throws<InvalidDataException>(() => ReplayFile.FromJson("""{"format":1,"allyId":"a","enemyId":"b","columns":5,"rows":6,"steps":[{"phase":"x","actions":["AAAA"]}]}"""));
    }
}
