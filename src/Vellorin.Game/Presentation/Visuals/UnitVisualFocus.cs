/*
 * Eases a figure's lift up or down every frame and swaps the look of the tile under it. Focus and
 * Unfocus set the flag that Update reads for its target height. Focus also stores the tile's
 * material, which Unfocus puts back and then forgets.
 */
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>Raises a figure while it acts and gives its tile its side's look.</summary>
public sealed class UnitVisualFocus : Component
{
    public Factions Faction;
    public Transform? lift;
    public float liftHeight = 0.18f;
    private Material? rememberedMaterial;
    private bool focused;

    public bool IsFocused => focused;

    protected override void Update()
    {
        if (lift is null) return;
        float target = focused ? liftHeight : 0f;
        var p = lift.LocalPosition;
        // Closes a share of the remaining gap: at 60 frames per second that is 12/60 = 0.2, so the
        // first step towards 0.18 is 0.036. The cap of 1 keeps a frame longer than 1/12 s from
        // overshooting.
        float y = p.Y + (target - p.Y) * MathF.Min(1f, Time.DeltaTime * 12f);
        lift.LocalPosition = new System.Numerics.Vector3(p.X, y, p.Z);
    }

    protected override void OnDisable()
    {
        focused = false;
        rememberedMaterial = null;
        if (lift is not null) lift.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public void Focus()
    {
        var unit = GetComponent<UnitVisual>();
        var board = unit?.Board;
        // Set before the tile checks, so the figure rises even when it has no board or tile.
        focused = true;
        if (unit is null || board is null || !board.Visuals.IsTile(unit.Position)) return;
        var tile = board.Visuals.GetTile(unit.Position);
        // Read before SetLook, while the tile still has its earlier material.
        rememberedMaterial = tile.CurrentMaterial;
        tile.SetLook(Faction, board.Logic is null ? Factions.None : board.ActiveState.AttackingFaction);
    }

    public void Unfocus()
    {
        focused = false;
        var unit = GetComponent<UnitVisual>();
        var board = unit?.Board;
        if (unit is null || board is null || !board.Visuals.IsTile(unit.Position)) { rememberedMaterial = null; return; }
        var tile = board.Visuals.GetTile(unit.Position);
        if (rememberedMaterial is not null) tile.SetMaterial(rememberedMaterial);
        else tile.SetDefaultLook();
        rememberedMaterial = null;
    }
}
