/*
 * Holds the displayed state of one unit's figure and pushes each change to its body, its numbers
 * and its hints. Init fills a figure, which may come from the pool, and must run before the update
 * methods have meaningful old values to compare with. Those methods compare new with old to decide
 * on a pulse, then store the values and redraw. Attached effects are tracked in a list so that
 * they can be destroyed before the figure is used again, and Revoke hands the figure back to the
 * pool.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// The figure of one unit on the visual board, with the numbers it shows. The action animations set it up,
/// move it and change its numbers; it reads nothing from the rules by itself.
/// </summary>
public sealed class UnitVisual : Component
{
    public UnitBody? body;
    public UnitStatsHud? stats;
    public SceneObject? immobilityHint;
    /// <summary>The point the numbers float over; it rises with the figure's size.</summary>
    public Transform? statsAnchor;
    public ColorRgba fullHealthColor = new(255, 255, 255);
    public ColorRgba criticalHealthColor = new(255, 96, 84);
    public ColorRgba extraHealthColor = new(120, 240, 120);
    public Vector3 localUnitPositionOnTile = new(0f, 0.2f, 0f);

    /// <summary>Recolours the figure's faction parts (banners, shields) for a side.</summary>
    public Action<UnitVisual, Factions>? FactionPainter { get; set; }

    /// <summary>
    /// Effects parented to the figure, without duplicates as long as they are added through
    /// AddPermanentVisualEffect. The figure owns them: RemoveAllPermanentVisualEffects destroys the
    /// objects themselves.
    /// </summary>
    public readonly List<SceneObject> PermanentVisualEffects = [];

    /// <summary>
    /// Health without the modifier. The number shown is FullHealth, so 4 here with a modifier of 2
    /// shows 6.
    /// </summary>
    private int currentHealth;
    /// <summary>
    /// Kept once the Board property has found it; as long as the search yields null, it is repeated
    /// at each access.
    /// </summary>
    private Board? board;

    public string SummonId { get; private set; } = "";
    public Factions Faction { get; private set; } = Factions.None;
    public BoardPosition Position { get; set; } = BoardPosition.UndefinedPosition;
    public UnitData? UnitData { get; private set; }
    public int Level { get; private set; }
    public int BaseHealth { get; private set; }
    public int HealthModifier { get; private set; }
    public int BaseAttack { get; private set; }
    public int AttackModifier { get; private set; }
    public bool OwnerCanWithdraw { get; set; }
    public bool OwnerCanFusion { get; set; }
    public bool IsMobile { get; private set; } = true;
    public bool IsSelected { get; private set; }

    public int FullAttack => BaseAttack + AttackModifier;
    public int FullHealth => currentHealth + HealthModifier;
    public int CurrentHealth => currentHealth;

    private UnitVisualFocus? focus;
    private UnitVisualAnims? anims;

    // Looked up at first use: the parts may be added to the object after this component.
    public UnitVisualFocus? Focus => focus ??= GetComponent<UnitVisualFocus>();
    public UnitVisualAnims? Anims => anims ??= GetComponent<UnitVisualAnims>();

    /// <summary>The board of the scene, or null outside a match scene.</summary>
    public Board? Board => board ??= SceneObject.Find("Board")?.GetComponent<Board>();

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        Transform.LocalPosition = localUnitPositionOnTile;
        body ??= GetComponentInChildren<UnitBody>(true);
        stats ??= GetComponentInChildren<UnitStatsHud>(true);
    }

    /// <summary>
    /// Writes health and attack straight to the fields instead of through the update methods, so
    /// that values left from an earlier use of the figure cannot set off a pulse. OwnerCanWithdraw
    /// is reset here, so a caller must set it after Init, as UnitFigures.Place does.
    /// </summary>
    public void Init(UnitData unitData, string summonId, Factions faction, BoardPosition position, int level, int attackModifier, int healthModifier, bool isMobile)
    {
        UnitData = unitData;
        SummonId = summonId;
        Position = position;
        OwnerCanWithdraw = false;
        if (body is not null) body.Enabled = true;
        UpdateUnitFaction(faction);
        UpdateUnitLevel(level);
        BaseHealth = unitData.GetBaseHealth(level);
        currentHealth = BaseHealth;
        HealthModifier = healthModifier;
        BaseAttack = unitData.GetBaseAttack(level);
        AttackModifier = attackModifier;
        RefreshHealth();
        RefreshAttack();
        UpdateUnitMobility(isMobile);
        Unselect();
    }

    public void UpdateUnitFaction(Factions faction)
    {
        Faction = faction;
        body?.SetFaction(faction);
        if (Focus is not null) Focus.Faction = faction;
        FactionPainter?.Invoke(this, faction);
    }

    public void UpdateUnitLevel(int level)
    {
        Level = level;
        body?.SetLevel(level);
        stats?.SetLevel(level);

    }

    /// <summary>
    /// Pulses only when the displayed total rises, so the test must come before the fields are
    /// overwritten. Going from 3 + 1 to 2 + 3 pulses, since 5 &gt; 4, although the health itself
    /// fell; an equal or lower total is only redrawn.
    /// </summary>
    public void UpdateUnitHealth(int health, int healthModifier)
    {
        if (health + healthModifier > FullHealth) stats?.healthGrowShrink?.Play();
        currentHealth = health;
        HealthModifier = healthModifier;
        RefreshHealth();
    }

    public void UpdateUnitHealth(int health) => UpdateUnitHealth(health, HealthModifier);

    /// <summary>
    /// Changes only the value the colour is judged by, not the current health: a unit showing 5 of
    /// 5 turns to the critical colour when the base becomes 6.
    /// </summary>
    public void UpdateUnitBaseHealth(int baseHealth)
    {
        BaseHealth = baseHealth;
        RefreshHealth();
    }

    public void UpdateUnitHealthModifier(int healthModifier) => UpdateUnitHealth(currentHealth, healthModifier);

    public void UpdateUnitAttack(int attack, int attackModifier)
    {
        // Only a rise of the base attack pulses here; a higher modifier alone does not, which is
        // why UpdateUnitAttackModifier makes its own test.
        if (attack > BaseAttack) stats?.attackGrowShrink?.Play();
        BaseAttack = attack;
        AttackModifier = attackModifier;
        RefreshAttack();
    }

    /// <summary>
    /// Passes the base attack on unchanged, so the test in UpdateUnitAttack fails and a higher
    /// modifier pulses once, not twice.
    /// </summary>
    public void UpdateUnitAttackModifier(int attackModifier)
    {
        if (attackModifier > AttackModifier) stats?.attackGrowShrink?.Play();
        UpdateUnitAttack(BaseAttack, attackModifier);
    }

    public void UpdateUnitMobility(bool isMobile)
    {
        IsMobile = isMobile;
        immobilityHint?.SetActive(!isMobile);
    }

    private void RefreshHealth() => stats?.SetHealth(FullHealth, GetStatColor(BaseHealth, FullHealth));

    /// <summary>
    /// Colours by the sign of the modifier alone, unlike health, which is compared with its base. A
    /// base attack raised by a level therefore keeps the normal colour.
    /// </summary>
    private void RefreshAttack()
    {
        var color = AttackModifier > 0 ? extraHealthColor : AttackModifier < 0 ? criticalHealthColor : fullHealthColor;
        stats?.SetAttack(FullAttack, color);
    }

    public ColorRgba GetStatColor(int maxStat, int currentStat) =>
        currentStat > maxStat ? extraHealthColor : currentStat == maxStat ? fullHealthColor : criticalHealthColor;

    public void AddPermanentVisualEffect(SceneObject visual)
    {
        if (HasVisualEffect(visual)) return;
        // Read before the change of parent and written back after it, so that the same offset now
        // counts from the figure.
        var local = visual.Transform.LocalPosition;
        visual.Transform.SetParent(Transform);
        visual.Transform.LocalPosition = local;
        PermanentVisualEffects.Add(visual);
    }

    /// <summary>
    /// Empties the caller's list, because the figure takes over the effects. Those it already holds
    /// are left as they are.
    /// </summary>
    public void TransferPermanentVisualEffects(List<SceneObject> newVisuals)
    {
        newVisuals.RemoveAll(HasVisualEffect);
        foreach (var v in newVisuals) AddPermanentVisualEffect(v);
        newVisuals.Clear();
    }

    public void RemoveAllPermanentVisualEffects()
    {
        foreach (var v in PermanentVisualEffects) SceneObject.Destroy(v);
        PermanentVisualEffects.Clear();
    }

    public bool HasVisualEffect(SceneObject visual) => PermanentVisualEffects.Contains(visual);

    public void Select()
    {
        IsSelected = true;
        body?.ShowHighlight();
    }

    public void Unselect()
    {
        IsSelected = false;
        body?.HideHighlight();
    }

    public void ShowStats(bool shown) => stats?.SceneObject.SetActive(shown);

    /// <summary>
    /// Drops the focus while the figure is still in use, then returns it to the pool. Permanent
    /// effects are not removed here; UnitFigures.Take does that when the figure is used again.
    /// </summary>
    public void Revoke()
    {
        Focus?.Unfocus();
        ObjectPooler.ReturnToPool(SceneObject);
    }
}
