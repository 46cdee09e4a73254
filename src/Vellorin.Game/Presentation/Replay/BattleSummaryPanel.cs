using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Modes;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// After a battle of a live match, says in a few lines why it went as it did: who reached a hero and how hard,
/// who fell and what brought them down. Built from the match's own recording, so the words are those of the
/// replay viewer's explainer. Shown once the battle's animations are done, until the next turn begins.
/// </summary>
public sealed class BattleSummaryPanel : Component
{
    public const int MaxLines = 6;

    public ReplayFile? recording;
    public IPhaseQueue? phases;
    public SceneObject? panel;
    public Text? text;

    private int shownFor = -1;
    private int stepsSeen;

    public bool IsShown => panel is { ActiveSelf: true };

    protected override void Update()
    {
        if (recording is null || panel is null || text is null) return;
        int count = recording.Steps.Count;
        if (count != stepsSeen)
        {
            stepsSeen = count;
            // A new step that is not a battle: the next turn has begun, the summary goes.
            if (count > 0 && !IsBattle(recording.Steps[count - 1])) panel.SetActive(false);
        }
        int last = count - 1;
        if (last < 0 || last == shownFor || !IsBattle(recording.Steps[last]) || phases?.IsPlayingActions == true) return;
        shownFor = last;
        text.Value = Summarize(recording, last);
        panel.SetActive(text.Value.Length > 0);
    }

    private static bool IsBattle(ReplayStep step) => step.Phase.StartsWith("Battle", StringComparison.Ordinal);

    /// <summary>The lines for the battle at step <paramref name="battle"/> of the recording.</summary>
    public static string Summarize(ReplayFile recording, int battle)
    {
        var timeline = new ReplayTimeline(recording);
        var lines = new List<string>();
        List<GameAction> actions = recording.Steps[battle].Actions;
        for (int i = 0; i < actions.Count && lines.Count < MaxLines; i++)
        {
            if (actions[i] is not (UnitAttacksHeroAction or UnitDieAction or UnitsDieAction or HeroDieAction or DamageUnitsAction or BombThrowAction)) continue;
            BoardState before = timeline.StateAt(new ReplayPosition(battle, i));
            lines.Add("• " + BattleExplainer.Explain(actions[i], before).Text);
        }
        return string.Join("\n", lines);
    }

    /// <summary>Adds the panel to a match screen: left of the board, under the player's hero plate.</summary>
    public static BattleSummaryPanel Build(LocalMatchScreen screen, ReplayFile recording, IPhaseQueue phases)
    {
        SceneObject box = UiBuilder.Panel(screen.Canvas.Transform, new ColorRgba(20, 22, 34, 215), "Battle Summary", 10);
        box.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(12, 190), new Vector2(330, 280));
        SceneObject title = UiBuilder.Label(box.Transform, ReplayViewerControls.T("Summary"), 18, TextAlignment.Left, "Summary Title");
        title.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(12, 8), new Vector2(306, 24));
        title.GetComponent<Text>()!.Color = new ColorRgba(230, 170, 60);
        SceneObject words = UiBuilder.Label(box.Transform, "", 15, TextAlignment.TopLeft, "Summary Text");
        words.GetComponent<RectTransform>()!.Stretch(12, 36, 12, 10);
        box.SetActive(false);
        return screen.Canvas.AddComponent(new BattleSummaryPanel { recording = recording, phases = phases, panel = box, text = words.GetComponent<Text>() });
    }
}
