using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>
/// The show, hide and focus motions of a picker card (hand cards, hero power slots, loot). Each clip is a
/// short tween of the card's opacity and lift; playing the clip that played last does nothing.
/// </summary>
public sealed class PickerAnims : Component
{
    public const string ShowClip = "Show";
    public const string HideClip = "Hide";
    public const string HideInstantlyClip = "HideInstantly";
    public const string FocusClip = "Focus";
    public const string UnfocusClip = "Unfocus";
    public const float ClipSeconds = 0.18f;
    public const float FocusLift = 14f;

    public readonly List<SceneObject> canPickVisuals = [];
    public readonly List<SceneObject> focusVisuals = [];

    private CanvasGroup? group;
    private RectTransform? rect;
    private Vector2 restPosition;
    private RoutineHandle? running;
    private bool started;

    public string? LastClip { get; private set; }

    protected override void Awake()
    {
        Bind();
        // Cards start hidden, and the hide clip counts as played so that the first Show plays. A clip asked
        // for before the card woke up (its panel was just switched on) is kept.
        if (started) return;
        started = true;
        Play(HideInstantlyClip);
        LastClip = HideClip;
    }

    private void Bind()
    {
        if (group is not null) return;
        group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        rect = GetComponent<RectTransform>();
        restPosition = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    public void Show() => Play(ShowClip);

    public void Hide()
    {
        HideFocusVisuals();
        Play(HideClip);
    }

    public void Focus()
    {
        ShowFocusVisuals();
        Play(FocusClip);
    }

    public void Unfocus()
    {
        HideFocusVisuals();
        Play(UnfocusClip);
    }

    public void ShowFocusVisuals() => SetAll(focusVisuals, true);
    public void HideFocusVisuals() => SetAll(focusVisuals, false);
    public void ShowCanPickVisuals() => SetAll(canPickVisuals, true);
    public void HideCanPickVisuals() => SetAll(canPickVisuals, false);

    private static void SetAll(List<SceneObject> objects, bool active)
    {
        foreach (var o in objects) if (!o.IsDestroyed) o.SetActive(active);
    }

    public void Play(string clipName)
    {
        if (clipName == LastClip) return;
        LastClip = clipName;
        started = true;
        Bind();
        if (group is null) return;
        (float alpha, float lift, bool instant) = clipName switch
        {
            ShowClip => (1f, 0f, false),
            HideClip => (0f, 0f, false),
            HideInstantlyClip => (0f, 0f, true),
            FocusClip => (1f, FocusLift, false),
            UnfocusClip => (1f, 0f, false),
            _ => throw new ArgumentException("No picker clip named " + clipName + ".", nameof(clipName)),
        };
        group.BlocksRaycasts = alpha > 0f;
        group.Interactable = alpha > 0f;
        if (running is not null) StopRoutine(running);
        running = null;
        if (instant || !SceneObject.ActiveInHierarchy)
        {
            Apply(alpha, lift, 1f, group.Alpha, CurrentLift());
            return;
        }
        running = StartRoutine(Run(alpha, lift));
    }

    /// <summary>The padlock of a card that is unlocked with animation shrinks away before it goes.</summary>
    public void PlayUnlock(SceneObject lockVisuals)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            lockVisuals.SetActive(false);
            return;
        }
        StartRoutine(FadeOut(lockVisuals));
    }

    private IEnumerator FadeOut(SceneObject lockVisuals)
    {
        var g = lockVisuals.GetComponent<CanvasGroup>() ?? lockVisuals.AddComponent<CanvasGroup>();
        yield return Tween.Run(Time, ClipSeconds, t => g.Alpha = 1f - t, unscaled: true);
        lockVisuals.SetActive(false);
        g.Alpha = 1f;
    }

    private float CurrentLift() => rect is null ? 0f : restPosition.Y - rect.AnchoredPosition.Y;

    private IEnumerator Run(float alpha, float lift)
    {
        float fromAlpha = group!.Alpha, fromLift = CurrentLift();
        yield return Tween.Run(Time, ClipSeconds, t => Apply(alpha, lift, t, fromAlpha, fromLift), Ease.OutQuad, unscaled: true);
        running = null;
    }

    private void Apply(float alpha, float lift, float t, float fromAlpha, float fromLift)
    {
        group!.Alpha = fromAlpha + (alpha - fromAlpha) * t;
        if (rect is not null) rect.AnchoredPosition = restPosition - new Vector2(0, fromLift + (lift - fromLift) * t);
    }

    /// <summary>Where the card rests when not lifted; set by whoever lays the cards out.</summary>
    public void SetRestPosition(Vector2 position)
    {
        restPosition = position;
        if (rect is not null) rect.AnchoredPosition = position - new Vector2(0, CurrentLiftFor(LastClip));
    }

    private static float CurrentLiftFor(string? clip) => clip == FocusClip ? FocusLift : 0f;
}
