using System.Collections;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>
/// The sounds of a figure. Each plays after a short random delay so that a group of figures does not sound
/// as one, and only when the effects volume is above 0.1.
/// </summary>
public sealed class UnitSounds : Component
{
    public const float MaxDelaySeconds = 0.2f;
    public const float MinimumVolume = 0.1f;

    public AudioSource? UnitIsSummoned_Sound;
    public AudioSource? UnitMoves_Sound;
    public AudioSource? UnitAttacks_Sound;
    public AudioSource? UnitCasts_Sound;
    public AudioSource? UnitLevelUp_Sound;
    public AudioSource? UnitBuffed_Sound;
    public AudioSource? UnitDamaged_Sound;
    public AudioSource? UnitDies_Sound;

    protected override bool WantsUpdate => false;

    public void PlaySummonedSound() => PlaySound(UnitIsSummoned_Sound);
    public void PlayMoveSound() => PlaySound(UnitMoves_Sound);
    public void PlayAttackSound() => PlaySound(UnitAttacks_Sound);
    public void PlayCastSound() => PlaySound(UnitCasts_Sound);
    public void PlayLevelUpSound() => PlaySound(UnitLevelUp_Sound);
    public void PlayBuffedSound() => PlaySound(UnitBuffed_Sound);
    public void PlayDamagedSound() => PlaySound(UnitDamaged_Sound);
    public void PlayDeathSound() => PlaySound(UnitDies_Sound);

    /// <summary>Whether a sound would play now (the effects volume setting is above the threshold).</summary>
    public static bool SoundsOn => PlayerPrefs.GetFloat(nameof(PlayerPrefKeys.SFXVolume), 1f) > MinimumVolume;

    private void PlaySound(AudioSource? source)
    {
        if (source is null || source.Clip is null || !SceneObject.ActiveInHierarchy || !SoundsOn) return;
        StartRoutine(PlayLater(source));
    }

    private static IEnumerator PlayLater(AudioSource source)
    {
        float delay = RandomSource.Value() * MaxDelaySeconds;
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (source.IsActiveAndEnabled) source.Play();
    }
}
