/*
 * Keeps the name field and the stored nickname in step. Start fills the field from the stored
 * name, or from the default when that is empty. Update then polls the field and saves whenever its
 * text differs from savedUsername, which holds the last text loaded or saved, so an unchanged name
 * causes no write.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>The user name field: the stored nickname, the default name back when left blank, stored as it is typed.</summary>
public sealed class PvpUsernameInput : Component
{
    public string defaultUsername = "Newbie";
    public InputField? usernameInput;
    public SceneObject? modifyTipMessage;
    public string savedUsername = string.Empty;

    public string Username => usernameInput?.Value ?? string.Empty;

    protected override void Start()
    {
        string stored = PlayerPrefsUtil.GetString(PlayerPrefKeys.PlayerNickname);
        if (string.IsNullOrEmpty(stored)) stored = defaultUsername;
        usernameInput?.SetTextWithoutNotify(stored);
        savedUsername = stored;
    }

    protected override void Update()
    {
        if (usernameInput is null) return;
        // Waits until editing ends, so the player can clear the field and type a new name without
        // the default jumping in.
        if (!usernameInput.IsEditing && string.IsNullOrWhiteSpace(usernameInput.Value)) usernameInput.SetTextWithoutNotify(defaultUsername);
        modifyTipMessage?.SetActive(usernameInput.Value == defaultUsername);
        if (usernameInput.Value != savedUsername)
        {
            savedUsername = usernameInput.Value;
            PlayerPrefs.SetString(nameof(PlayerPrefKeys.PlayerNickname), savedUsername);
            PlayerPrefsUtil.PlayerNickname = savedUsername;
        }
    }
}
