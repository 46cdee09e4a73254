using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// One tile of the visual board: the material of its top (regular, emphasis, attacker, defender) and its
/// hints. Each hint has its own shape, so that none is told apart by colour alone.
/// </summary>
public sealed class TileVisuals : Component
{
    public BoardPosition position;
    public SceneObject? duelHint;
    public SceneObject? spellHint;
    public SceneObject? duelAndSpellHint;
    public SceneObject? canDropHint;
    public SceneObject? cannotDropHint;
    public SceneObject? selectedHint;
    public SceneObject? mustSummonHereHint;
    public Material? regularMaterial;
    public Material? emphasisMaterial;
    public Material? attackerMaterial;
    public Material? defenderMaterial;
    public MeshRenderer? topRenderer;

    public Material? BaseMaterial { get; set; }

    /// <summary>Called by the board once the tile has its position (the halves of the board differ in shade).</summary>
    public Action<TileVisuals>? Placed { get; set; }

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        BaseMaterial = regularMaterial;
        HideAllHints();
    }

    internal void OnPlaced()
    {
        Placed?.Invoke(this);
        BaseMaterial = regularMaterial;
        SetDefaultLook();
        HideAllHints();
        HideCanDropHints();
        HideHighlight();
    }

    public Material? CurrentMaterial => topRenderer?.Material;

    public void SetMaterial(Material? material)
    {
        if (topRenderer is not null && material is not null) topRenderer.Material = material;
    }

    public void SetDefaultLook()
    {
        SetMaterial(BaseMaterial ?? regularMaterial);
        HideCanDropHints();
    }

    public void SetLook(Factions unitFaction, Factions attackingFaction)
    {
        HideCanDropHints();
        SetMaterial(unitFaction == attackingFaction ? attackerMaterial : defenderMaterial);
    }

    public void SetCanSummonHereLook() => canDropHint?.SetActive(true);

    public void SetCannotSummonHereLook() => cannotDropHint?.SetActive(true);

    public void Emphasize() => SetMaterial(emphasisMaterial);

    public void ShowDuelHint() => duelHint?.SetActive(true);
    public void HideDuelHint() => duelHint?.SetActive(false);
    public void ShowSpellHint() => spellHint?.SetActive(true);
    public void HideSpellHint() => spellHint?.SetActive(false);
    public void ShowDuelAndSpellHint() => duelAndSpellHint?.SetActive(true);
    public void HideDuelAndSpellHint() => duelAndSpellHint?.SetActive(false);
    public void ShowSelectedHint() => selectedHint?.SetActive(true);
    public void HideSelectedHint() => selectedHint?.SetActive(false);
    public void ShowHighlightHint() => mustSummonHereHint?.SetActive(true);
    public void HideHighlight() => mustSummonHereHint?.SetActive(false);

    /// <summary>Hides the duel, spell, both and selected hints (not the drop hints nor the must-summon-here hint).</summary>
    public void HideAllHints()
    {
        duelHint?.SetActive(false);
        spellHint?.SetActive(false);
        duelAndSpellHint?.SetActive(false);
        selectedHint?.SetActive(false);
    }

    private void HideCanDropHints()
    {
        canDropHint?.SetActive(false);
        cannotDropHint?.SetActive(false);
    }
}
