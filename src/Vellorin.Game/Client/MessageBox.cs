using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>The mentor's plain message: a speaker picture, a name and a text that stay up while the player acts.</summary>
public sealed class MessageBox : Component
{
    public SceneObject? content;
    public Image? speakerPicture;
    public Text? speakerName;
    public Text? message;

    public bool IsShown => content is { ActiveSelf: true };
    public string Message => message?.Value ?? "";

    protected override bool WantsUpdate => false;

    protected override void Awake() => content?.SetActive(false);

    public void Show(TextureHandle avatar, string name, string text)
    {
        MentorSpeaker.Fill(speakerPicture, speakerName, message, avatar, name, text);
        content?.SetActive(true);
    }

    public void Hide()
    {
        content?.SetActive(false);
        if (content is not null) ViewSwitcher.DontShowAgain(content);
    }
}
