/*
 * Checks the tiles, unit figures, hero panel and object pools of a match scene running on a
 * headless host. xUnit makes a new instance of the class for each test, so the constructor builds
 * a fresh scene and runs one frame before the test body starts. Tests put figures on the board
 * through Figure and then read or change the registry behind the Visuals property. The pool test
 * adds its pool on the scene's own pooler but takes and returns objects through static calls, so
 * both must reach the same pools.
 */
using System.Numerics;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Presentation;

public sealed class BoardVisualsTests : IDisposable
{
    private readonly PresentationHost host = new();
    private readonly MatchSceneParts parts;

    public BoardVisualsTests()
    {
        parts = host.BuildMatch();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private BoardVisuals Visuals => parts.Board.Visuals;

    /// <summary>
    /// Places a figure straight from a hand-made summon action, without asking the board's logic
    /// for a summon. First throws when no unit in the catalogue has the given name, so a misspelt
    /// name fails here and not in a later assertion.
    /// </summary>
    private UnitVisual Figure(string summonId, int x, int y, Factions faction = Factions.Ally, string unit = "Piquier", int level = 1)
    {
        var data = PresentationHost.Catalog.Units.allUnitData.First(u => u.name == unit);
        var figure = UnitFigures.Place(parts.Board, new SummonUnitAction(data, summonId, 1, faction, new BoardPosition(x, y), true, true, level, 0, 0, false));
        return figure;
    }

    [Fact]
    public void SetUp_PlacesTilesRowByRow_CentredOnTheBoard()
    {
        // The scene was built 5 by 6, so the count of 12 also shows that no tile of the earlier
        // size stays in the list.
        parts.Board.SetUp(4, 3);
        Assert.Equal((4, 3), parts.Board.GetBoardSize());
        Assert.Equal(12, Visuals.tiles.Count);
        // The index is row times columns plus column: on a board 4 wide, index 1 is (1, 0) and
        // index 4 starts the second row.
        Assert.Equal(new BoardPosition(1, 0), Visuals.tiles[1].position);
        Assert.Equal(new BoardPosition(0, 1), Visuals.tiles[4].position);
        // Centred, with the columns towards −X (the camera's right) and the rows towards +Z (away from it).
        var tile = Visuals.GetTile(new BoardPosition(3, 2)).Transform.LocalPosition;
        // With tiles one unit apart, column 3 of 4 lies at 1.5 - 3 = -1.5 and row 2 of 3 at 2 - 1
        // = 1.
        Assert.Equal(-1.5f, tile.X, 4);
        Assert.Equal(1f, tile.Z, 4);
        var first = Visuals.GetTile(new BoardPosition(0, 0)).Transform.LocalPosition;
        Assert.Equal(1.5f, first.X, 4);
        Assert.Equal(-1f, first.Z, 4);
    }

    [Fact]
    public void Lookups_OfMissingThings_RaiseTheirMessages()
    {
        // One real unit is needed so that the swap fails over its second unit, and so that the
        // graveyard case asks for a unit that exists but still stands on the board.
        Figure("u1", 0, 0);
        var cases = new (System.Action Act, string Message)[]
        {
            (() => Visuals.GetUnit("nobody"), "Can't get unit nobody from board visuals."),
            (() => Visuals.GetUnit(new BoardPosition(4, 4)), "Can't get unit at position (4, 4) from board visuals."),
            (() => Visuals.GetTile(new BoardPosition(9, 9)), "No tile visual at position (9, 9)"),
            (() => Visuals.MoveUnit("nobody", new BoardPosition(1, 1)), "Can't move unit nobody from board visuals."),
            (() => Visuals.SwapUnits("u1", new BoardPosition(1, 1), "ghost", new BoardPosition(0, 0)), "Can't move unit ghost from board visuals."),
            (() => Visuals.RemoveUnit("nobody"), "Can't remove unit nobody from board visuals."),
            (() => Visuals.RemoveFromGraveyard("u1"), "Unit with id u1 is not or no longer in the graveyard."),
        };
        foreach (var (act, message) in cases)
            Assert.Equal(message, Assert.Throws<InvalidOperationException>(act).Message);
    }

    [Fact]
    public void Registry_FollowsMovesSwapsGraveyardAndFusion()
    {
        var a = Figure("a", 0, 0);
        var b = Figure("b", 1, 0);
        // Each unit is named with its destination, so both change places in one call. Two single
        // moves would have to pass through a tile that is still taken.
        Visuals.SwapUnits("a", new BoardPosition(1, 0), "b", new BoardPosition(0, 0));
        Assert.Same(a, Visuals.GetUnit(new BoardPosition(1, 0)));
        Assert.Same(b, Visuals.GetUnit(new BoardPosition(0, 0)));
        Assert.Same(Visuals.GetTile(new BoardPosition(1, 0)).Transform, a.Transform.Parent);

        // Burying a figure clears both its id and its position, which is why sending it a second
        // time throws.
        Visuals.SendToGraveyard(b);
        Assert.False(Visuals.IsUnit("b"));
        Assert.False(Visuals.IsUnit(new BoardPosition(0, 0)));
        Assert.Equal("Can't send unit b to graveyard (visuals).", Assert.Throws<InvalidOperationException>(() => Visuals.SendToGraveyard(b)).Message);
        Assert.Same(b, Visuals.RemoveFromGraveyard("b"));

        // After a fusion the absorbed id leads to the surviving figure, so a later lookup by the
        // old id still finds something to show.
        Visuals.OnFusionMade("a", "absorbed");
        Assert.True(Visuals.IsUnit("absorbed"));
        Assert.Same(a, Visuals.GetUnit("absorbed"));
        // Only one step is followed.
        Visuals.OnFusionMade("absorbed", "older");
        // The id "older" leads to "absorbed", which is itself only a link to "a" and has no figure
        // of its own.
        Assert.False(Visuals.IsUnit("older"));

        Visuals.RemoveUnit("a");
        Assert.False(a.SceneObject.ActiveSelf);
        // Nothing is left because "b" already went out through the graveyard and "a" has just been
        // removed.
        Assert.Empty(Visuals.GetUnits());
    }

    [Fact]
    public void Pooler_RejectsForeignObjectsAndUnknownTemplates_AndGrowsAFullFixedPoolWithAWarning()
    {
        var pooler = parts.Pooler;
        var template = new Template("Fixed thing", () => new SceneObject("Fixed thing", host.Host));
        // The template must have a pool before objects are taken. Asking for one does not create
        // the pool.
        Assert.Equal("No pool defined for prefab Fixed thing", Assert.Throws<InvalidOperationException>(() => ObjectPooler.GetPooledObject(template)).Message);
        pooler.AddPool(template, startSize: 1, expandable: false);
        var first = ObjectPooler.GetPooledObject(template);
        Assert.Equal("Fixed thing", first.Name);
        using var log = Log.Capture();
        // The pool's single object is already out, so this call has to make another. A fixed pool
        // still hands one over and only logs a warning.
        var second = ObjectPooler.GetPooledObject(template);
        Assert.NotSame(first, second);
        Assert.True(log.Contains(Microsoft.Extensions.Logging.LogLevel.Warning, "Must expand pool of Fixed thing, which is marked as non expandable."));
        var stranger = new SceneObject("Stranger", host.Host);
        Assert.Equal("Returned object Stranger from prefab Fixed thing does not belong to pool.",
            Assert.Throws<InvalidOperationException>(() => ObjectPooler.ReturnToPool(stranger, "Fixed thing")).Message);
        ObjectPooler.ReturnToPool(first, "Fixed thing");
        Assert.False(first.ActiveSelf);
        // The returned object is handed out again, as the second one is still in use.
        Assert.Same(first, ObjectPooler.GetPooledObject(template));
    }

    /// <summary>
    /// Out of 10 points, 3 is 30%, under the low limit of 40%; 1 is 10%, under the critical limit
    /// of 20%; 5 is 50%, above both. An expected frequency of 0 stands for no pulse, which is
    /// checked through the intensity.
    /// </summary>
    [Theory]
    [InlineData(3, 1.2f)]
    [InlineData(1, 3.5f)]
    [InlineData(5, 0f)]
    public void HeroHealth_PulsesAtTheLowOrCriticalFrequency(int health, float expectedFrequency)
    {
        var hero = Visuals.PlaceHero(PresentationHost.Catalog.Heroes.allHeroData[0], "hero", Factions.Ally, 10);
        hero.lowHealthPercentage = 40f;
        hero.criticalHealthPercentage = 20f;
        hero.lowHealthPulseFrequency = 1.2f;
        hero.criticalHealthPulseFrequency = 3.5f;
        // The limits and frequencies are set first, because this update is what picks the pulse
        // from them.
        hero.UpdateHealthText(health);
        var material = hero.HealthMaterial!;
        Assert.Equal(expectedFrequency == 0f ? 0f : 1f, material.GetFloat(Material.PulseIntensity));
        if (expectedFrequency > 0f) Assert.Equal(expectedFrequency, material.GetFloat(Material.PulseFrequency));
        Assert.Equal(health.ToString(System.Globalization.CultureInfo.InvariantCulture), hero.Stats!.healthText!.Value);
    }

    [Fact]
    public void Figure_ShowsItsNumbersInTheirColours_AndGrowsWithItsLevel()
    {
        var unit = Figure("u", 2, 1, level: 2);
        Assert.Equal(unit.UnitData!.GetBaseHealth(2).ToString(System.Globalization.CultureInfo.InvariantCulture), unit.stats!.healthText!.Value);
        unit.UpdateUnitHealth(unit.BaseHealth - 1);
        Assert.Equal(unit.criticalHealthColor, unit.stats.healthText.Color);
        // One point lost and three added leave the figure two above its base, so the colour
        // changes from critical to extra.
        unit.UpdateUnitHealthModifier(3);
        Assert.Equal(unit.extraHealthColor, unit.stats.healthText.Color);
        unit.UpdateUnitAttackModifier(-1);
        Assert.Equal(unit.criticalHealthColor, unit.stats.attackText!.Color);
        // The image index is the level minus one, and the image of the lower level is switched
        // off.
        Assert.True(unit.stats.levelImages[1].ActiveSelf);
        Assert.False(unit.stats.levelImages[0].ActiveSelf);

        unit.body!.scaleByLevel = [1f, 2f, 3f];
        // Level 6 lies beyond the three scales given, so the last one, 3, applies.
        unit.UpdateUnitLevel(6);
        Assert.Equal(new Vector3(3f), unit.body.Transform.LocalScale);
    }

    [Fact]
    public void EnemyFigures_WearTheEnemyBaseAndColour()
    {
        var enemy = Figure("e", 2, 5, Factions.Enemy);
        var ally = Figure("a", 2, 0, Factions.Ally);
        Assert.Contains(enemy.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.SceneObject.Name == "Enemy base");
        Assert.DoesNotContain(ally.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.SceneObject.Name == "Enemy base");
        var materials = enemy.GetComponentInChildren<UnitVisualMaterials>()!;
        // The colour is looked for on the material with the faction's name, since a figure has
        // other base materials that keep their own colours.
        Assert.Contains(materials.baseMaterials, m => m.Name == FigureShapes.FactionMaterialName && m.Color == PresentationLook.EnemyColor);
    }
}
