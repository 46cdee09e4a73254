using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>
/// The mentor's important message: it pops in over a veil that holds back every other input, and the
/// script waits until the player confirms it (its button, Space or Enter) and it has popped out.
/// </summary>
public sealed class ImportantMessageBox : Component
{
    public SceneObject? content;
    public SceneObject? window;
    public Image? speakerPicture;
    public Text? speakerName;
    public Text? message;
    public Button? confirmButton;
    public float popInSeconds = 0.25f;
    public float popOutSeconds = 0.2f;

    private bool confirmed;
    private CanvasGroup? group;

    public bool IsShown => content is { ActiveSelf: true };
    public bool IsWaitingForConfirm { get; private set; }
    public string Message => message?.Value ?? "";

    protected override void Awake()
    {
        confirmButton?.OnClick.AddListener(OnConfirm);
        content?.SetActive(false);
    }

    protected override void Update()
    {
        // The match screen's Space and Enter end the turn; while this box waits they confirm it instead.
        if (!IsWaitingForConfirm) return;
        var input = Host.Input;
        if (input.GetKeyDown(Key.Space) || (input.GetKeyDown(Key.Enter) && Host.Ui.Focused is not ISubmitHandler)) OnConfirm();
    }

    public IEnumerator Show(TextureHandle avatar, string name, string text)
    {
        MentorSpeaker.Fill(speakerPicture, speakerName, message, avatar, name, text);
        if (content is null) yield break;
        content.SetActive(true);
        group = content.GetComponent<CanvasGroup>() ?? content.AddComponent<CanvasGroup>();
        var scaled = window?.Transform;
        yield return Tween.Run(Time, popInSeconds, t =>
        {
            group.Alpha = t;
            if (scaled is not null) scaled.LocalScale = new Vector3(0.85f + 0.15f * t);
        }, Ease.OutQuad);
        confirmed = false;
        IsWaitingForConfirm = true;
        if (confirmButton is not null) Host.Ui.SetFocus(confirmButton);
        yield return Wait.Until(() => confirmed);
        IsWaitingForConfirm = false;
        yield return Hide();
    }

    public void OnConfirm()
    {
        if (IsWaitingForConfirm) confirmed = true;
    }

    public IEnumerator Hide()
    {
        if (content is null || !content.ActiveSelf) yield break;
        group ??= content.GetComponent<CanvasGroup>() ?? content.AddComponent<CanvasGroup>();
        yield return Tween.Run(Time, popOutSeconds, t => group.Alpha = 1f - t, Ease.InQuad);
        if (ReferenceEquals(Host.Ui.Focused, confirmButton)) Host.Ui.SetFocus(null);
        content.SetActive(false);
    }
}
