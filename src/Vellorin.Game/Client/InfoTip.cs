/*
 * Shows one short message at a time on a tip that fades in and out. Show reaches the live
 * component through the static instance, which Awake sets and OnDestroy clears. ShowMessage then
 * starts two routines side by side, PopIn for the fade and HideLater for the wait, and HideLater
 * goes on to PopOut. The fields hideRoutine and animation hold the running routines, so that a new
 * message or a press can stop them first.
 */
using System.Collections;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Input;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>A short message that pops in, stays a moment and pops out; a press sends it away early.</summary>
public sealed class InfoTip : Component, IPointerDownHandler
{
    public const string NoTipWarning = "Trying to use InfoTip, but current scene does not have any.";

    public static InfoTip? instance;

    public SceneObject? content;
    public Text? messageText;
    public float popInSeconds = 0.2f;
    public float popOutSeconds = 0.25f;
    public float displayDuration = 2.5f;

    private RoutineHandle? hideRoutine;
    private RoutineHandle? animation;
    private CanvasGroup? group;

    public bool IsPoppingIn { get; private set; }
    public bool IsShown => content?.ActiveSelf ?? false;
    public string Message => messageText?.Value ?? "";

    protected override bool WantsUpdate => false;

    protected override void Awake() => instance = this;

    protected override void Start() => content?.SetActive(false);

    protected override void OnDestroy()
    {
        // A newer tip may already have taken over instance in its Awake, so only the current owner
        // clears it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void Show(string message)
    {
        if (instance is null || instance.IsDestroyed)
        {
            Log.Warning(NoTipWarning);
            return;
        }
        instance.ShowMessage(message);
    }

    private void ShowMessage(string message)
    {
        // Both old routines stop first; otherwise the wait of the previous message would run out
        // during the new one and hide it too soon.
        if (hideRoutine is not null) StopRoutine(hideRoutine);
        if (animation is not null) StopRoutine(animation);
        if (messageText is not null) messageText.Value = message;
        if (content is null) return;
        content.SetActive(true);
        group = content.GetComponent<CanvasGroup>() ?? content.AddComponent<CanvasGroup>();
        animation = StartRoutine(PopIn());
        // The wait starts together with the fade in, not after it: with the default times the tip
        // is gone 2.5 + 0.25 = 2.75 seconds after Show.
        hideRoutine = StartRoutine(HideLater());
    }

    private IEnumerator PopIn()
    {
        IsPoppingIn = true;
        yield return Tween.Run(Time, popInSeconds, t => group!.Alpha = t, Ease.OutQuad, unscaled: true);
        IsPoppingIn = false;
    }

    private IEnumerator HideLater()
    {
        yield return Wait.SecondsRealtime(displayDuration);
        hideRoutine = null;
        animation = StartRoutine(PopOut());
    }

    private IEnumerator PopOut()
    {
        yield return Tween.Run(Time, popOutSeconds, t => group!.Alpha = 1f - t, Ease.InQuad, unscaled: true);
        content?.SetActive(false);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (IsPoppingIn) return;
        if (hideRoutine is not null) StopRoutine(hideRoutine);
        hideRoutine = null;
        if (animation is not null) StopRoutine(animation);
        content?.SetActive(false);
    }
}
