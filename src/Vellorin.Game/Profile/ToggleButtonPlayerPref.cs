using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Profile;

/// <summary>Shows one of two objects after an on/off setting, and flips the setting when chosen.</summary>
public sealed class ToggleButtonPlayerPref : Component
{
    public PlayerPrefKeys PlayerPrefToCheck;
    public SceneObject? choiceTrue;
    public SceneObject? choiceFalse;

    protected override bool WantsUpdate => false;

    protected override void Start() => Show();

    public void ToggleChoice()
    {
        PlayerPrefsUtil.Toggle(PlayerPrefToCheck);
        Show();
    }

    private void Show()
    {
        bool on = PlayerPrefsUtil.IsOn(PlayerPrefToCheck);
        choiceTrue?.SetActive(on);
        choiceFalse?.SetActive(!on);
    }
}
