/*
 * Assembles a board scene from whatever data is loaded: the match parts, a title, an exit
 * component and, if there are heroes, one for each side. The summons are recorded on an action
 * stack and applied to the logic first; the same actions are then queued as animation.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation;

/// <summary>The "Board" scene: the default board of the loaded data with the two first heroes on their places.</summary>
public static class BoardViewScene
{
    public const string Name = "Board";

    public static void Register(SceneManager scenes, int columns, int rows, bool withSound = true) =>
        scenes.Register(Name, scene => Build(scene.Host, columns, rows, withSound));

    public static MatchSceneParts Build(EngineHost host, int columns, int rows, bool withSound)
    {
        var parts = MatchScene.Build(host, columns, rows, UnitsData.HasInstance ? UnitsData.Instance.allUnitData : [], withSound);
        var title = UiBuilder.Label(parts.Ui.Transform, EngineInfo.WindowTitle, 36, TextAlignment.TopLeft, "Title");
        title.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(24, 18), new Vector2(400, 48));
        if (HeroesData.HasInstance && HeroesData.Instance.allHeroData.Count > 0)
        {
            var heroes = HeroesData.Instance.allHeroData;
            var stack = parts.Board.Logic!.NewActionStack();
            parts.Board.Logic.SummonHero(stack, heroes[0], Factions.Ally);
            // With a single hero in the data, Math.Min(1, 0) picks index 0 and both sides get the
            // same hero; with two or more the enemy gets index 1.
            parts.Board.Logic.SummonHero(stack, heroes[Math.Min(1, heroes.Count - 1)], Factions.Enemy);
            parts.Board.Logic.Apply(stack);
            parts.Queue.Append(Play(parts.Board, stack.Actions));
        }
        new SceneObject("Quit On Esc", host).AddComponent<QuitOnCancel>();
        return parts;
    }

    /// <summary>
    /// An iterator, so PlayAll is not called until the queue starts to advance it.
    /// </summary>
    private static IEnumerator Play(Board board, List<Rules.Actions.Action> actions)
    {
        yield return board.Anims.PlayAll(actions);
    }
}
