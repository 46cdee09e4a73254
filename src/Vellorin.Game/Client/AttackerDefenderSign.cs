using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>The board's sign telling whether the player's side attacks or defends in the coming battle.</summary>
public sealed class AttackerDefenderSign : Component
{
    public readonly List<SceneObject> willAttackDuringNextFight = [];
    public readonly List<SceneObject> willDefendDuringNextFight = [];

    protected override bool WantsUpdate => false;

    protected override void Awake() => Hide();

    public void Hide()
    {
        foreach (var o in willAttackDuringNextFight) o.SetActive(false);
        foreach (var o in willDefendDuringNextFight) o.SetActive(false);
    }

    public void SetNextFightSign(Factions attackingFaction)
    {
        foreach (var o in willAttackDuringNextFight) o.SetActive(attackingFaction == Factions.Ally);
        foreach (var o in willDefendDuringNextFight) o.SetActive(attackingFaction == Factions.Enemy);
    }
}
