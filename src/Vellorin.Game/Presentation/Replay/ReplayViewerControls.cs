using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>Play, pause, speed and restart of a replay, by buttons and by keys (Space, 1 2 3 or S, R).</summary>
public sealed class ReplayViewerControls : Component
{
    public ReplayPlayer? player;
    public Text? phaseText;
    public Text? speedText;
    public Text? playText;
    public Action? restart;

    private ActionAnims? Anims => player?.parts?.Board.Anims;

    public bool IsPaused => Anims?.isPaused ?? false;

    public void TogglePause()
    {
        if (Anims is not { } anims) return;
        if (anims.isPaused) anims.Resume(); else anims.Pause();
    }

    public void SetSpeed(AnimationSpeed speed)
    {
        if (Anims is { } anims) anims.StaticData.speed = speed;
    }

    public void CycleSpeed()
    {
        if (Anims is not { } anims) return;
        SetSpeed((AnimationSpeed)(((int)anims.StaticData.speed + 1) % 3));
    }

    public void Restart() => restart?.Invoke();

    protected override void Update()
    {
        var input = Host.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P)) TogglePause();
        if (input.GetKeyDown(Key.Digit1)) SetSpeed(AnimationSpeed.Regular);
        if (input.GetKeyDown(Key.Digit2)) SetSpeed(AnimationSpeed.Fast);
        if (input.GetKeyDown(Key.Digit3)) SetSpeed(AnimationSpeed.LightningFast);
        if (input.GetKeyDown(Key.S)) CycleSpeed();
        if (input.GetKeyDown(Key.R)) { Restart(); return; }
        if (phaseText is not null && player is not null)
            phaseText.Value = player.file is { } f && player.CurrentStep >= 0 && !player.Finished
                ? player.CurrentPhase + "  (" + (player.CurrentStep + 1) + "/" + f.Steps.Count + ")"
                : player.CurrentPhase;
        if (speedText is not null && Anims is { } anims) speedText.Value = T("SpeedIs", SpeedName(anims.StaticData.speed));
        if (playText is not null) playText.Value = IsPaused ? T("Play") : T("Pause");
    }

    public static string SpeedName(AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => T("SpeedFast"),
        AnimationSpeed.LightningFast => T("SpeedLightning"),
        _ => T("SpeedRegular"),
    };

    public static ReplayViewerControls Build(Transform canvas, ReplayPlayer player, Action restart)
    {
        var bar = UiBuilder.Panel(canvas, new ColorRgba(20, 22, 34, 210), "Replay controls", 10);
        bar.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, -10), new System.Numerics.Vector2(860, 58), new System.Numerics.Vector2(0.5f, 1f));
        var phase = UiBuilder.Label(bar.Transform, "", 22, TextAlignment.Left, "Phase");
        phase.GetComponent<RectTransform>()!.Stretch(16, 0, 520, 0);
        var controls = bar.AddComponent(new ReplayViewerControls { player = player, phaseText = phase.GetComponent<Text>(), restart = restart });
        var play = UiBuilder.Button(bar.Transform, T("Pause"), controls.TogglePause, 20, "Play button");
        play.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-360, 0), new System.Numerics.Vector2(110, 42), new System.Numerics.Vector2(1f, 0.5f));
        controls.playText = play.GetComponentInChildren<Text>();
        var speed = UiBuilder.Button(bar.Transform, T("Speed"), controls.CycleSpeed, 20, "Speed button");
        speed.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-130, 0), new System.Numerics.Vector2(220, 42), new System.Numerics.Vector2(1f, 0.5f));
        controls.speedText = speed.GetComponentInChildren<Text>();
        var again = UiBuilder.Button(bar.Transform, T("Restart"), controls.Restart, 20, "Restart button");
        again.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-10, 0), new System.Numerics.Vector2(110, 42), new System.Numerics.Vector2(1f, 0.5f));
        return controls;
    }

    private static string T(string key, params object?[] args) => Engine.L10n.Localization.GetString("Replay", key, args);
}
