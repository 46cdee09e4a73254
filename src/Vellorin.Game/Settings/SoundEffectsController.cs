using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Client;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Settings;

/// <summary>
/// The interface sounds of every screen (buttons, toggles, menus, the recruitment panel and board input),
/// played on the effects channel. A match scene is handed this controller as its interface sounds. All of them stay silent while the stored effects volume is 0.1 or less.
/// </summary>
public sealed class SoundEffectsController : Singleton<SoundEffectsController>, IMatchSounds
{
    public const float MinAudibleVolume = 0.1f;

    public AudioClip? buttonClickSound, toggleClickSound, menuUnwrapSound, menuWrapSound, newGameSound, panelUnwrapSound, panelWrapSound,
        unitPickSound, wrongUnitPositionSound, goodUnitPositionSound, moveUnitCellSound, showAttackHintsSound, hideAttackHintsSound;

    /// <summary>Sounds started since the controller exists (tests read it; the device may be silent).</summary>
    public int PlayedCount { get; private set; }
    public string? LastPlayed { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void OnAwake()
    {
        var bank = AudioSystem.Get(Host).Sounds;
        buttonClickSound = bank[SoundBank.Click];
        toggleClickSound = bank[SoundBank.Toggle];
        menuUnwrapSound = bank[SoundBank.MenuUnwrap];
        menuWrapSound = bank[SoundBank.MenuWrap];
        newGameSound = bank[SoundBank.Summon];
        panelUnwrapSound = bank[SoundBank.MenuUnwrap];
        panelWrapSound = bank[SoundBank.MenuWrap];
        unitPickSound = bank[SoundBank.Pick];
        wrongUnitPositionSound = bank[SoundBank.Wrong];
        goodUnitPositionSound = bank[SoundBank.Good];
        moveUnitCellSound = bank[SoundBank.Move];
        showAttackHintsSound = bank[SoundBank.MenuUnwrap];
        hideAttackHintsSound = bank[SoundBank.MenuWrap];
        clickSound = PlayButtonClickSound;
        Engine.Ui.Button.ClickSound = clickSound;
    }

    private System.Action? clickSound;

    protected override void OnDestroy()
    {
        if (Engine.Ui.Button.ClickSound == clickSound) Engine.Ui.Button.ClickSound = null;
    }

    /// <summary>The controller of the host, made on a persistent object when there is none yet.</summary>
    public static SoundEffectsController Get(EngineHost host)
    {
        host.MakeCurrent();
        return Instance ?? new SceneObject("Sound Effects", host).AddComponent<SoundEffectsController>();
    }

    public void PlayButtonClickSound() => PlaySound(buttonClickSound);
    public void PlayToggleClickSound() => PlaySound(toggleClickSound);
    public void PlayMenuUnwrapSound() => PlaySound(menuUnwrapSound);
    public void PlayMenuWrapSound() => PlaySound(menuWrapSound);
    public void PlayNewGameSound() => PlaySound(newGameSound);
    public void PlayRecruitmentPanelUnwrapSound() => PlaySound(panelUnwrapSound);
    public void PlayRecruitmentPanelWrapSound() => PlaySound(panelWrapSound);
    public void PlayUnitPickSound() => PlaySound(unitPickSound, 0.7f);
    public void PlayWrongUnitPositionSound() => PlaySound(wrongUnitPositionSound, 0.7f);
    public void PlayGoodUnitPositionSound() => PlaySound(goodUnitPositionSound, 0.7f);
    public void PlayMoveUnitCellSound() => PlaySound(moveUnitCellSound, 0.35f);
    public void PlayShowUnitDescriptionSound() => PlaySound(showAttackHintsSound, 0.4f);
    public void PlayHideUnitDescriptionSound() => PlaySound(hideAttackHintsSound, 0.4f);

    public void PlaySound(AudioClip? sound, float volume = 0.6f)
    {
        if (sound is null) return;
        if (!(PlayerPrefs.GetFloat(nameof(PlayerPrefKeys.SFXVolume), 1f) > MinAudibleVolume)) return;
        AudioSystem.Get(Host).PlayOneShot(sound, volume, AudioSystem.Get(Host).Mixer.Sfx);
        PlayedCount++;
        LastPlayed = sound.Name;
    }
}
