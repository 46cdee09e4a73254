/*
 * Poses and scales the animated body of a figure, passing requests for facing, pulse, highlight
 * and sound on to other components. Awake keeps an orientation, pulse or sound component that is
 * already assigned, but looks up the materials and the animator among the children in any case. A
 * request whose component is missing does nothing.
 */
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The animated body of a figure: faces its side's way, grows with its level.</summary>
public sealed class UnitBody : Component
{
    public List<float> scaleByLevel = [1.15f, 1.35f, 1.55f, 1.78f];
    public BoardOrientation? orientation;
    public GrowShrinkAnimation? growShrink;
    public UnitSounds? sounds;

    public UnitVisualMaterials? VisualMaterials { get; private set; }
    public Animator? Animator { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        orientation ??= GetComponent<BoardOrientation>();
        growShrink ??= GetComponent<GrowShrinkAnimation>();
        sounds ??= GetComponent<UnitSounds>();
        VisualMaterials = GetComponentInChildren<UnitVisualMaterials>(true);
        Animator = GetComponentInChildren<Animator>(true);
    }

    public void SetFaction(Factions faction) => orientation?.SetOrientation(faction);

    /// <summary>
    /// Levels count from 1 and are clamped to the list: with the default entries level 1 gives
    /// 1.15, level 4 gives 1.78 and level 9 also 1.78. The test for an empty list keeps Math.Clamp
    /// from getting a maximum below its minimum, which throws.
    /// </summary>
    public float ScaleForLevel(int level) => scaleByLevel.Count == 0 ? 1f : scaleByLevel[Math.Clamp(level - 1, 0, scaleByLevel.Count - 1)];

    public void SetLevel(int level)
    {
        // Stopped before the scale is written, so that a pulse still running cannot overwrite the
        // level's scale.
        growShrink?.Stop();
        Transform.LocalScale = new Vector3(ScaleForLevel(level));
    }

    public void ShowHighlight() => VisualMaterials?.SetSelectedMaterial();

    public void HideHighlight() => VisualMaterials?.SetBaseMaterial();

    public void PlayFusionAnim(Vector3 target)
    {
        orientation?.LookAt(target);
        Animator?.SetBool(AnimatorParams.IsMoving, true);
    }

    /// <summary>
    /// Restores the side's facing, because PlayFusionAnim left the body turned to its target.
    /// </summary>
    public void StopFusionAnim(Factions faction)
    {
        SetFaction(faction);
        Animator?.SetBool(AnimatorParams.IsMoving, false);
    }

    public void StartGrowShrinkAnim() => growShrink?.Play();

    public void StopGrowShrinkAnim() => growShrink?.Stop();

    public void PlayLevelUpAnim() => sounds?.PlayLevelUpSound();
}
