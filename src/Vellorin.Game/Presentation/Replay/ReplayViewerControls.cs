/*
 * Turns keys and button clicks into pause, speed and seek requests for a running replay, and keeps
 * the texts on screen up to date. A jump does not move the player directly: it goes through the
 * seek delegate, which the viewer scene answers by storing the place and loading itself again.
 * Build creates the widgets and wires them to one component, whose Update polls the keys and then
 * refreshes the texts. The pause state lives in the board's animations and the place in the
 * player, so keys and buttons read the same values.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;
using Action = System.Action;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// The replay viewer's controls: pause, speeds 0.5× to 4×, restart, a timeline of turns and battle columns to
/// jump to, one action forward or back, the explainer's words on the action being shown (its units marked on
/// the board) and a what-if of the battle without the unit the explainer names first. Keys: Space pause,
/// 1 2 3 4 speeds, Left/Right one action, Up/Down previous/next turn or column, Home/End, R restart, W what-if.
/// </summary>
public sealed class ReplayViewerControls : Component
{
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    public ReplayPlayer? player;
    public Text? phaseText;
    public Text? speedText;
    public Text? playText;
    public Text? explainText;
    public Text? whatIfText;
    public Action? restart;
    /// <summary>Enters the replay at a place, paused or playing (the scene is rebuilt there).</summary>
    public Action<ReplayPosition, bool>? seek;

    /// <summary>
    /// The player does not report (-1, -1), so the first Explain with a timeline runs even at (0,
    /// 0).
    /// </summary>
    private ReplayPosition shownFor = new(-1, -1);
    private readonly List<TileVisuals> marked = [];
    private int speedIndex = 1;

    private ActionAnims? Anims => player?.parts?.Board.Anims;

    public bool IsPaused => Anims?.isPaused ?? false;

    /// <summary>The words on the action shown now.</summary>
    public string Explanation => explainText?.Value ?? string.Empty;

    public void TogglePause()
    {
        if (Anims is not { } anims) return;
        if (anims.isPaused) anims.Resume(); else anims.Pause();
    }

    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        Host.Time.TimeScale = Speeds[speedIndex];
    }

    public void CycleSpeed() => SetSpeed((speedIndex + 1) % Speeds.Length);

    public void Restart() => restart?.Invoke();

    public void StepForward() => Seek(Timeline?.Next(Current) ?? Current, paused: true);

    public void StepBack() => Seek(Timeline?.Previous(Current) ?? Current, paused: true);

    /// <summary>
    /// Marks are stored in replay order, so the first one strictly after the current place is the
    /// nearest. Past the last mark the lookup gives null and nothing is sought.
    /// </summary>
    public void NextMark()
    {
        if (Timeline?.Marks.FirstOrDefault(m => Compare(m.At, Current) > 0) is { } mark) Seek(mark.At, IsPaused);
    }

    /// <summary>
    /// The comparison is strict, so inside a column this goes to its start and from there to the
    /// mark before: with marks at (4, 0) and (4, 5), place (4, 7) leads to (4, 5), then to (4, 0).
    /// </summary>
    public void PreviousMark()
    {
        if (Timeline?.Marks.LastOrDefault(m => Compare(m.At, Current) < 0) is { } mark) Seek(mark.At, IsPaused);
    }

    public void Seek(ReplayPosition at, bool paused) => seek?.Invoke(at, paused);

    private ReplayTimeline? Timeline => player?.Timeline;

    private ReplayPosition Current => player?.Position ?? default;

    private static int Compare(ReplayPosition a, ReplayPosition b) => a.Step != b.Step ? a.Step.CompareTo(b.Step) : a.Action.CompareTo(b.Action);

    /// <summary>The battle of the shown step again without the first unit the explainer names.</summary>
    public void RunWhatIf()
    {
        if (Timeline is not { } timeline || player?.file is not { } file || whatIfText is null) return;
        ReplayPosition at = Current;
        if (at.Step >= file.Steps.Count || !file.Steps[at.Step].Phase.StartsWith("Battle", StringComparison.Ordinal))
        {
            whatIfText.Value = T("WhatIf.NotABattle");
            return;
        }
        // Action 0 gives the board before the battle's first action: the whole battle is run
        // again, whichever action is on show.
        BoardState before = timeline.StateAt(new ReplayPosition(at.Step, 0));
        GameAction? action = timeline.ActionAt(at);
        // The explainer needs the board just before the action, but the unit must already stand on
        // the board the battle starts from, so ids that are not units there are passed over.
        string? unit = action is null ? null : BattleExplainer.Explain(action, timeline.StateAt(at)).SummonIds.FirstOrDefault(before.IsUnit);
        // With no action or no fitting id, the first unit on the starting board is taken; null
        // after this means the board holds none.
        unit ??= before.GetUnits().FirstOrDefault()?.SummonId;
        if (unit is null)
        {
            whatIfText.Value = T("WhatIf.NoUnit");
            return;
        }
        // The turn is the last word of the phase: "Battle 3" gives 3, and a last word that is no
        // number gives turn 1.
        int turn = int.TryParse(file.Steps[at.Step].Phase.Split(' ').LastOrDefault(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 1;
        // StateAt sets attackers only for the steps before this one, so this step's attacker is
        // passed explicitly; None means the one already on the board goes on.
        WhatIf.Result r = WhatIf.Run(before, file.Steps[at.Step].Attacker == Factions.None ? before.AttackingFaction : file.Steps[at.Step].Attacker, turn, new WhatIf.Change(WhatIf.ChangeKind.Remove, unit));
        whatIfText.Value = T("WhatIf.Result", before.GetUnit(unit).UnitData.GetLocalizedName(), r.FirstDifference < 0 ? T("WhatIf.Same") : T("WhatIf.Parts", r.FirstDifference + 1),
            r.Original.AllyHeroHealth, r.Original.EnemyHeroHealth, r.Changed.AllyHeroHealth, r.Changed.EnemyHeroHealth);
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P)) TogglePause();
        if (input.GetKeyDown(Key.Digit1)) SetSpeed(0);
        if (input.GetKeyDown(Key.Digit2)) SetSpeed(1);
        if (input.GetKeyDown(Key.Digit3)) SetSpeed(2);
        if (input.GetKeyDown(Key.Digit4)) SetSpeed(3);
        if (input.GetKeyDown(Key.S)) CycleSpeed();
        if (input.GetKeyDown(Key.W)) RunWhatIf();
        // Keys that seek return at once: at most one of them acts in a frame, and the texts of a
        // scene about to be replaced are not refreshed.
        if (input.GetKeyDown(Key.Right)) { StepForward(); return; }
        if (input.GetKeyDown(Key.Left)) { StepBack(); return; }
        if (input.GetKeyDown(Key.Down)) { NextMark(); return; }
        if (input.GetKeyDown(Key.Up)) { PreviousMark(); return; }
        if (input.GetKeyDown(Key.Home)) { Seek(default, IsPaused); return; }
        // End itself lies after the last step and has no action to explain, so the last action is
        // sought instead: with 12 steps, the last of 3 actions, (12, 0) becomes (11, 2).
        if (input.GetKeyDown(Key.End) && Timeline is { } t) { Seek(t.Previous(t.End), paused: true); return; }
        if (input.GetKeyDown(Key.R)) { Restart(); return; }
        // The counter is shown from 1 and only while a step is current: CurrentStep is -1 before
        // the first, and the closing phase stands alone.
        if (phaseText is not null && player is not null)
            phaseText.Value = player.file is { } f && player.CurrentStep >= 0 && !player.Finished
                ? player.CurrentPhase + "  (" + (player.CurrentStep + 1) + "/" + f.Steps.Count + ")"
                : player.CurrentPhase;
        if (speedText is not null) speedText.Value = T("Speed", Speeds[speedIndex].ToString("0.#", CultureInfo.InvariantCulture));
        if (playText is not null) playText.Value = IsPaused ? T("Play") : T("Pause");
        Explain();
    }

    private void Explain()
    {
        // Returning before shownFor is set lets a later frame try again once the player has made
        // its timeline.
        if (Timeline is not { } timeline || player is null || explainText is null) return;
        ReplayPosition at = player.Position;
        // StateAt runs the log from its start, so the work is done once for each new place, not in
        // each frame.
        if (at == shownFor) return;
        shownFor = at;
        foreach (TileVisuals tile in marked) tile.HideSelectedHint();
        marked.Clear();
        if (timeline.ActionAt(at) is not { } action)
        {
            explainText.Value = "";
            return;
        }
        BoardState before = timeline.StateAt(at);
        BattleExplainer.Explanation e = BattleExplainer.Explain(action, before);
        explainText.Value = e.Text;
        if (player.parts?.Board.Visuals is not { } visuals) return;
        foreach (string id in e.SummonIds)
        {
            if (!before.IsUnit(id) || !visuals.IsTile(before.GetUnit(id).Position)) continue;
            TileVisuals tile = visuals.GetTile(before.GetUnit(id).Position);
            tile.ShowSelectedHint();
            marked.Add(tile);
        }
    }

    public static string T(string key, params object?[] args) => Engine.L10n.Localization.GetString("Replays", key, args);

    public static ReplayViewerControls Build(Transform canvas, ReplayPlayer player, Action restart, Action<ReplayPosition, bool> seek)
    {
        var bar = UiBuilder.Panel(canvas, new ColorRgba(20, 22, 34, 210), "Replay controls", 10);
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(1240, 58), new Vector2(0.5f, 1f));
        var phase = UiBuilder.Label(bar.Transform, "", 20, TextAlignment.Left, "Phase");
        phase.GetComponent<RectTransform>()!.Stretch(16, 0, 840, 0);
        var controls = bar.AddComponent(new ReplayViewerControls { player = player, phaseText = phase.GetComponent<Text>(), restart = restart, seek = seek });
        Button(bar, "◀", controls.StepBack, 410, 50, "Back button");
        var play = Button(bar, T("Pause"), controls.TogglePause, 468, 110, "Play button");
        controls.playText = play.GetComponentInChildren<Text>();
        Button(bar, "▶", controls.StepForward, 586, 50, "Forward button");
        var speed = Button(bar, T("Speed", "1"), controls.CycleSpeed, 650, 190, "Speed button");
        controls.speedText = speed.GetComponentInChildren<Text>();
        Button(bar, T("WhatIf"), controls.RunWhatIf, 850, 180, "What-if button");
        Button(bar, T("Restart"), controls.Restart, 1040, 186, "Restart button");

        // The timeline: one button per turn, above the bar.
        var strip = UiBuilder.Rect(canvas, "Timeline");
        strip.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(1240, 36), new Vector2(0.5f, 1f));
        // Made from the file directly, so the turn buttons do not depend on the player having
        // started and built its own timeline.
        List<ReplayTimeline.Mark> turns = player.file is null ? [] : [.. new ReplayTimeline(player.file).Marks.Where(m => m.IsTurn)];
        // Each turn gets an equal share of 1240 less a gap of 6, at most 90: 20 turns give 62 - 6
        // = 56, while 10 turns would give 118 and are held to 90.
        float width = turns.Count == 0 ? 0 : Math.Min(90, 1240f / turns.Count - 6);
        for (int i = 0; i < turns.Count; i++)
        {
            ReplayTimeline.Mark mark = turns[i];
            var button = UiBuilder.Button(strip.Transform, mark.Label.Replace("Turn ", "T", StringComparison.Ordinal), () => controls.Seek(mark.At, controls.IsPaused), 16, "Turn " + (i + 1));
            button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(i * (width + 6), 0), new Vector2(width, 32), new Vector2(0f, 0.5f));
        }

        var explain = UiBuilder.Panel(canvas, new ColorRgba(20, 22, 34, 200), "Explainer", 10);
        explain.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(12, 120), new Vector2(330, 260));
        var words = UiBuilder.Label(explain.Transform, "", 18, TextAlignment.TopLeft, "Explanation");
        words.GetComponent<RectTransform>()!.Stretch(12, 10, 12, 120);
        controls.explainText = words.GetComponent<Text>();
        var whatIf = UiBuilder.Label(explain.Transform, "", 16, TextAlignment.TopLeft, "What-if");
        whatIf.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(12, -8), new Vector2(306, 110), new Vector2(0f, 1f));
        controls.whatIfText = whatIf.GetComponent<Text>();
        controls.whatIfText!.Color = new ColorRgba(240, 210, 140);
        return controls;
    }

    /// <summary>
    /// Offsets are fixed by hand: the first button spans 410 to 460 and the next starts at 468, so
    /// widening one means moving those after it.
    /// </summary>
    private static SceneObject Button(SceneObject bar, string label, Action onClick, float left, float width, string name)
    {
        var button = UiBuilder.Button(bar.Transform, label, onClick, 20, name);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(left, 0), new Vector2(width, 42), new Vector2(0f, 0.5f));
        return button;
    }
}
