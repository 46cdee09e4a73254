using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition.Editor;

/// <summary>One editing cell of the stage editor's grid: a click toggles a tile there (with Space held) or focuses it.</summary>
public sealed class ExpeditionStageTileMaker : Component, IPointerClickHandler
{
    public BoardPosition position;
    public ExpeditionStageMaker? maker;
    public bool IsTileInStage;
    public SceneObject? focusMark;

    protected override bool WantsUpdate => false;

    public void OnPointerClick(PointerEventData e) => maker?.OnCellClicked(this);
}
