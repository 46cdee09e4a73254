using System.Numerics;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Game.Presentation;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>
/// The animation speed of the match (1×, 2×, 4×, remembered as the "SpeedFactor" setting) and, during a
/// battle, "skip to result": the battle still plays out, too fast to follow, until the next recruitment.
/// </summary>
public sealed class MatchSpeedControl : Component
{
    public ActionAnims? anims;
    public Button? speedButton;
    public Text? speedLabel;
    public Button? skipButton;
    /// <summary>True while the player recruits (no battle to skip).</summary>
    public Func<bool>? isRecruiting;
    /// <summary>True once the match is over.</summary>
    public Func<bool>? isOver;

    public static string SettingKey => nameof(PlayerPrefKeys.SpeedFactor);

    /// <summary>The stored speed, or the regular one when none or an unknown value is stored.</summary>
    public static AnimationSpeed Stored
    {
        get
        {
            int stored = PlayerPrefs.GetInt(SettingKey, 0);
            return Enum.IsDefined(typeof(AnimationSpeed), stored) ? (AnimationSpeed)stored : AnimationSpeed.Regular;
        }
    }

    public AnimationSpeed Speed => anims?.StaticData.speed ?? AnimationSpeed.Regular;

    protected override void Start()
    {
        if (anims is not null) anims.StaticData.speed = Stored;
        Refresh();
    }

    public void SetSpeed(AnimationSpeed speed)
    {
        if (anims is null) return;
        anims.StaticData.speed = speed;
        PlayerPrefs.SetInt(SettingKey, (int)speed);
        PlayerPrefs.Save();
        Refresh();
    }

    public void CycleSpeed() => SetSpeed((AnimationSpeed)(((int)Speed + 1) % 3));

    public void SkipToResult()
    {
        if (anims is null || !CanSkip) return;
        anims.IsSkipping = true;
        Refresh();
    }

    private bool CanSkip => isRecruiting?.Invoke() != true && isOver?.Invoke() != true;

    protected override void Update()
    {
        // The skip ends with the battle: the next recruitment (or the result) is met at the chosen speed.
        if (anims is { IsSkipping: true } && !CanSkip) anims.IsSkipping = false;
        Refresh();
    }

    private void Refresh()
    {
        if (speedLabel is not null) speedLabel.Value = Localization.GetString("Match", "Speed", Factor(Speed));
        skipButton?.SceneObject.SetActive(CanSkip && anims is { IsSkipping: false });
    }

    public static int Factor(AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => 2,
        AnimationSpeed.LightningFast => 4,
        _ => 1,
    };

    public static MatchSpeedControl Build(Transform parent, ActionAnims anims, Func<bool> isRecruiting, Func<bool> isOver, Vector2 position)
    {
        var row = UiBuilder.Rect(parent, "Speed Control");
        row.GetComponent<RectTransform>()!.Place(Vector2.Zero, position, new Vector2(300, 40), Vector2.Zero);
        var control = row.AddComponent(new MatchSpeedControl { anims = anims, isRecruiting = isRecruiting, isOver = isOver });
        control.speedButton = FrontendUi.Button(row.Transform, "", control.CycleSpeed, Vector2.Zero, Vector2.Zero, new Vector2(120, 40), "Speed Button", 18);
        control.speedButton.Navigable = false;
        control.speedLabel = control.speedButton.GetComponentInChildren<Text>();
        control.skipButton = FrontendUi.Button(row.Transform, Localization.GetString("Match", "SkipBattle"), control.SkipToResult, Vector2.Zero, new Vector2(128, 0), new Vector2(170, 40), "Skip Button", 18);
        control.skipButton.Navigable = false;
        return control;
    }
}
