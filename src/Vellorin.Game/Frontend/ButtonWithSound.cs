using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Frontend;

/// <summary>The interface sounds a button can play: click, toggle, opening and closing a menu, a new game.</summary>
public sealed class ButtonWithSound : Component
{
    /// <summary>Below this effects volume the interface stays silent altogether.</summary>
    public const float MinimumAudibleVolume = 0.1f;

    protected override bool WantsUpdate => false;

    public void SoundClickButton() => Play(Host, SoundBank.Click, 0.6f);
    public void SoundClickToggle() => Play(Host, SoundBank.Toggle, 0.6f);
    public void SoundOpenMenu() => Play(Host, SoundBank.MenuUnwrap, 0.5f);
    public void SoundCloseMenu() => Play(Host, SoundBank.MenuWrap, 0.5f);
    public void SoundNewGame() => Play(Host, SoundBank.Fanfare, 0.5f);

    public static bool IsSoundOn => PlayerPrefs.GetFloat(nameof(PlayerPrefKeys.SFXVolume), 1f) > MinimumAudibleVolume;

    public static void Play(EngineHost host, string clip, float volume)
    {
        if (!IsSoundOn) return;
        var audio = AudioSystem.Get(host);
        // No device (headless runs, a machine without sound): skip building the clips at all.
        if (!audio.IsAudible) return;
        if (audio.Sounds.TryGet(clip, out var c) && c is not null) audio.PlayOneShot(c, volume, audio.Mixer.Sfx);
    }

    /// <summary>Every button of the game clicks (the engine's buttons ask this hook).</summary>
    public static void HookEveryButton(EngineHost host)
    {
        // Only for the host that set it: a later host (a test's, say) must not be made current by a click.
        Engine.Ui.Button.ClickSound = () =>
        {
            if (ReferenceEquals(EngineHost.Current, host)) Play(host, SoundBank.Click, 0.6f);
        };
    }
}
