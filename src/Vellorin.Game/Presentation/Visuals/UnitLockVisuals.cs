/*
 * Switches between a locked and an unlocked object and records the state in IsLocked. Show and
 * Hide activate one object, deactivate the other and play the matching clip, while
 * HideWithoutAnimation turns both off. Start calls the latter, so a Show made before Start is
 * undone.
 */
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The padlock of a hand card: shown with its lock clip, hidden with its unlock clip or at once.</summary>
public sealed class UnitLockVisuals : Component
{
    public string lockClipName = "Lock";
    public string unlockClipName = "Unlock";
    public SceneObject? lockVisuals;
    public SceneObject? unlockVisuals;
    public Animator? animator;

    public bool IsLocked { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Start() => HideWithoutAnimation();

    public void Show()
    {
        lockVisuals?.SetActive(true);
        unlockVisuals?.SetActive(false);
        Play(lockClipName);
        IsLocked = true;
    }

    public void Hide()
    {
        lockVisuals?.SetActive(false);
        unlockVisuals?.SetActive(true);
        Play(unlockClipName);
        IsLocked = false;
    }

    public void HideWithoutAnimation()
    {
        IsLocked = false;
        lockVisuals?.SetActive(false);
        unlockVisuals?.SetActive(false);
    }

    private void Play(string clip)
    {
        // Plays the clip only when the animator's controller has a state of that name; without one
        // the objects still switch, just without motion.
        if (animator?.Controller?.FindState(Animator.StringToHash(clip)) is not null) animator.Play(clip);
    }
}
