/*
 * Ties a hero figure's animator, sounds, focus mark and health display together. Awake finds the
 * parts, and SetFaction then chooses which of the two displays is in use, so it has to run before
 * UpdateHealthText can draw anything. UpdateHealthText writes the number and sets pulse values on
 * the display's material, which HeroStatsHud reads in its own Update to tint the badge. The
 * Trigger methods each pair an animator trigger with a sound.
 */
using Vellorin.Engine.Animation;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The figure of a hero beside the board, with its health display.</summary>
public sealed class HeroVisuals : Component
{
    public string SummonId = "";
    public Factions Faction = Factions.None;
    public HeroStatsHud? allyStats;
    public HeroStatsHud? enemyStats;
    public ColorRgba fullHealthColor = new(255, 255, 255);
    /// <summary>
    /// Percent of maxHealth at or below which the badge pulses: with 40 and a maximum of 10, health
    /// 4 pulses and 5 does not.
    /// </summary>
    public float lowHealthPercentage = 40f;
    public float criticalHealthPercentage = 20f;
    public float lowHealthPulseFrequency = 1.2f;
    public float criticalHealthPulseFrequency = 3.5f;
    public AuraEffect? auraEffect;
    public int maxHealth = 10;
    public BoardOrientation? orientation;
    public UnitStatsHudFollow? statsFollow;
    public Transform? statsAnchor;

    /// <summary>Recolours the hero's faction parts for a side.</summary>
    public Action<HeroVisuals, Factions>? FactionPainter { get; set; }

    public HeroVisualFocus? VisualFocus { get; private set; }
    public HeroStatsHud? Stats { get; private set; }
    public Animator? HeroAnimator { get; private set; }
    public UnitSounds? SoundEffects { get; private set; }
    public bool TauntOnTap { get; private set; }

    /// <summary>When the figure last taunted (scene time), so taunts can be spaced out.</summary>
    public double? LastTauntTime { get; set; }
    public HeroData? HeroData { get; set; }

    /// <summary>
    /// Null until SetFaction has chosen a display.
    /// </summary>
    public Material? HealthMaterial => Stats?.healthMaterial;

    protected override void Awake()
    {
        VisualFocus = GetComponent<HeroVisualFocus>();
        HeroAnimator = GetComponentInChildren<Animator>(true);
        SoundEffects = GetComponentInChildren<UnitSounds>(true);
        auraEffect ??= GetComponentInChildren<AuraEffect>(true);
        orientation ??= GetComponent<BoardOrientation>();
    }

    private ActionAnims? anims;

    protected override void Update()
    {
        // The lookup repeats each frame until it finds something, then the result is kept; the
        // speed is copied every frame so that a changed SpeedFactor takes effect at once.
        anims ??= PresentationSpeed.FindAnims();
        if (HeroAnimator is not null && anims is not null) HeroAnimator.Speed = anims.SpeedFactor;
    }

    public void SetFaction(Factions faction)
    {
        Faction = faction;
        orientation?.SetOrientation(faction);
        TauntOnTap = faction == Factions.Ally;
        if (VisualFocus is not null) VisualFocus.Faction = faction;
        // Only Enemy takes the enemy display; None falls to the ally one. Stats must be set before
        // the next two lines, which show the chosen display and hide the other by comparing with
        // it.
        Stats = faction == Factions.Enemy ? enemyStats : allyStats;
        allyStats?.SceneObject.SetActive(Stats == allyStats);
        enemyStats?.SceneObject.SetActive(Stats == enemyStats);
        if (statsFollow is not null && Stats is not null) statsFollow.screenElement = Stats.GetComponent<Engine.Ui.RectTransform>();
        // Runs last, so the painter sees the new Faction and Stats.
        FactionPainter?.Invoke(this, faction);
    }

    /// <summary>
    /// Moves the pulse thresholds only for the next UpdateHealthText; the display is not refreshed
    /// here.
    /// </summary>
    public void SetMaxHealth(int health) => maxHealth = health;

    /// <summary>The health the figure shows now: it follows the battle as it plays, not the result ahead of it.</summary>
    public int? ShownHealth { get; private set; }

    public void UpdateHealthText(int health)
    {
        // Recorded before the null check, so the value is right even for a figure without a
        // display.
        ShownHealth = health;
        if (Stats is null) return;
        Stats.SetHealth(health);
        var material = Stats.healthMaterial;
        if (health > lowHealthPercentage / 100f * maxHealth)
        {
            if (Stats.healthText is not null) Stats.healthText.Color = fullHealthColor;
            material.SetFloat(Material.PulseIntensity, 0f);
        }
        else
        {
            material.SetFloat(Material.PulseIntensity, 1f);
            // Critical is strictly below its share: with 20 percent of 10, health 1 pulses fast
            // while 2 still has the slower pulse.
            material.SetFloat(Material.PulseFrequency, health < criticalHealthPercentage / 100f * maxHealth ? criticalHealthPulseFrequency : lowHealthPulseFrequency);
        }
        Stats.growShrink?.Play();
    }

    public void TriggerSummonAnimation() { HeroAnimator?.SetTrigger(AnimatorParams.Summon); SoundEffects?.PlaySummonedSound(); }
    /// <summary>
    /// A taunt uses the same trigger and sound as a summon.
    /// </summary>
    public void TriggerTauntAnimation() { HeroAnimator?.SetTrigger(AnimatorParams.Summon); SoundEffects?.PlaySummonedSound(); }
    public void TriggerDeathAnimation() { HeroAnimator?.SetTrigger(AnimatorParams.Die); SoundEffects?.PlayDeathSound(); }
    public void TriggerGetHitAnimation() { HeroAnimator?.SetTrigger(AnimatorParams.GetHit); SoundEffects?.PlayDamagedSound(); }
    public void TriggerSpellAnimation() { HeroAnimator?.SetTrigger(AnimatorParams.Spell); SoundEffects?.PlayCastSound(); }
    public void TriggerAttackAnimation() { HeroAnimator?.SetTrigger(AnimatorParams.Attack); SoundEffects?.PlayCastSound(); }
}
