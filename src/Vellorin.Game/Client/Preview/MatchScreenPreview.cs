using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Game.Presentation;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client.Preview;

/// <summary>
/// The debug scene "MatchScreenPreview": a board with units, a hand, the recruitment panel and the banners,
/// driven by a stand-in controller. "MatchScreenPreview:" followed by a view name holds one view still for a
/// screenshot (recruits, powers, enemy, drag, details, attacking, defending, battle, awakening, heroes).
/// </summary>
public static class MatchScreenPreview
{
    public const string SceneName = "MatchScreenPreview";

    public static readonly string[] Views = ["recruits", "powers", "enemy", "drag", "details", "attacking", "defending", "battle", "awakening", "heroes"];

    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneName, scene => Build(scene, null));
        foreach (var view in Views) scenes.Register(SceneName + ":" + view, scene => Build(scene, view));
    }

    public static void Build(Scene scene, string? view)
    {
        // Game data texts read through the localization tables.
        LocalizedText.SetResolver(Localization.GetString);
        var host = scene.Host;
        var portraits = new SceneObject("Portraits", host).AddComponent<PortraitRenderer>();
        new MatchServices(new EngineMatchSounds(host), portraits, MatchBoardLocator.Tagged).HandTo(scene);
        var parts = MatchScene.Build(host, 5, 6, UnitsData.Instance.allUnitData, withSound: true, unitPoolSize: 2);
        var board = parts.Board;
        // Framed a little higher than a bare board, so the panel at the bottom leaves it clear.
        var camera = SceneObject.FindWithTag(CameraComponent.MainCameraTag)!;
        camera.Transform.LocalPosition = new Vector3(0f, 8.9f, -6.3f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -1.1f));
        var input = board.SceneObject.AddComponent<BoardInput>();
        // Beside the ally hero, at the player's left.
        MatchScreenWorld.BuildSign(board.Transform, new Vector3(3.2f, 0.05f, -2.7f)).Transform.LocalScale = new Vector3(1.4f);
        board.SceneObject.AddComponent<UnselectAllOnPointerDown>();
        var opening = FillBoard(board.Logic!);
        var ui = MatchScreenBuilder.Build(host);
        var controllerObj = new SceneObject("Preview Controller", host);
        var controller = controllerObj.AddComponent(new PreviewMatchController { board = input, ui = ui, show = stack => board.Anims.PlayAll(stack) });
        controllerObj.AddComponent(new PreviewDirector { controller = controller, ui = ui, board = input, view = view, opening = board.Anims.PlayAll(opening), dayNight = parts.DayNight });
    }

    /// <summary>Both heroes and a few units on each side; the stack is played as the screen opens.</summary>
    private static ActionStack FillBoard(BoardLogic logic)
    {
        var stack = logic.NewActionStack();
        logic.SummonHero(stack, Hero("Brasseur"), Factions.Ally);
        logic.SummonHero(stack, Hero("Coryphee"), Factions.Enemy);
        Summon(logic, stack, "Piquier", Factions.Ally, 1, 1, 2);
        Summon(logic, stack, "Piquier", Factions.Ally, 2, 1, 2);
        Summon(logic, stack, "Arbaletrier", Factions.Ally, 3, 0, 1);
        Summon(logic, stack, "Bouclier", Factions.Ally, 0, 1, 3);
        Summon(logic, stack, "Cavalier", Factions.Enemy, 1, 4, 2);
        Summon(logic, stack, "Mortier", Factions.Enemy, 3, 5, 1);
        Summon(logic, stack, "Givrier", Factions.Enemy, 2, 4, 3);
        var shield = stack.BoardState.FindUnit(new BoardPosition(0, 1));
        if (shield is not null) stack.Append(new ModifyAttackAction(stack.BoardState.AllyHero!.SummonId, [shield.SummonId], -2));
        logic.Apply(stack);
        logic.BoardState.AttackingFaction = Factions.Ally;
        logic.BoardState.AllyHero!.ResetRecruits();
        return stack;
    }

    private static HeroData Hero(string name) => HeroesData.Instance.allHeroData.FirstOrDefault(h => h.name == name) ?? HeroesData.Instance.allHeroData[0];

    private static void Summon(BoardLogic logic, ActionStack stack, string unit, Factions faction, int x, int y, int level)
    {
        var data = UnitsData.Instance.allUnitData.FirstOrDefault(u => u.name == unit);
        if (data is not null) logic.SummonUnit(stack, data, new BoardPosition(x, y), ownerCanWithdraw: true, faction, level, 0);
    }
}
