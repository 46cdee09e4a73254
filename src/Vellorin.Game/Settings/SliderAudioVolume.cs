/*
 * Keeps a slider, a stored preference, a mixer parameter and an optional percent text in step.
 * Awake loads the preference into the slider, subscribes to it, then pushes the value to the mixer
 * and text once; afterwards the listener repeats that push and saves on each change.
 */
using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Settings;

/// <summary>
/// A volume slider: shows the stored volume, and on every change sets its mixer parameter (in decibels) and
/// stores the new volume. An optional text shows the volume in percent.
/// </summary>
public sealed class SliderAudioVolume : Component
{
    public PlayerPrefKeys PlayerPrefToCheck = PlayerPrefKeys.MusicVolume;
    public Slider? slider;
    public AudioMixer? audioMixer;
    public string AudioMixerParam = "masterVolume";
    public string playerPref = "";
    public Text? valueText;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        // The enum member's name is the storage key, replacing whatever the field held, so the
        // choice must be made before Awake.
        playerPref = PlayerPrefToCheck.ToString();
        audioMixer ??= AudioSystem.Get(Host).Mixer;
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.KeyStep = 0.05f;
            // Set silently and before the listener is added, so loading never writes the
            // preference back. An unset volume reads as 1.
            slider.SetValueWithoutNotify(Math.Clamp(PlayerPrefs.GetFloat(playerPref, 1f), 0f, 1f));
            slider.OnValueChanged.AddListener(_ => { UpdateAudioVolume(); UpdatePlayerPref(); UpdateChoiceDisplay(); });
        }
        UpdateAudioVolume();
        UpdateChoiceDisplay();
    }

    public float Value => slider?.Value ?? 1f;

    public void UpdateChoiceDisplay()
    {
        // Rounding comes before the cast, which alone would truncate: 0.556 shows as 56, not 55.
        if (valueText is not null) valueText.Value = ((int)MathF.Round(Value * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    public void UpdateAudioVolume() => audioMixer?.SetFloat(AudioMixerParam, Decibels.FromLinear(Value));

    public void UpdatePlayerPref()
    {
        PlayerPrefs.SetFloat(playerPref, Value);
        PlayerPrefs.Save();
    }
}
