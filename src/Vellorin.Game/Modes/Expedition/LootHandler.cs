using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Applies a chosen reward to the player's leader on the map.</summary>
public sealed class LootHandler : Component
{
    public ExpeditionStage? stage;
    public PlayerLivesUi? livesUi;

    protected override bool WantsUpdate => false;

    public IEnumerator ApplyLoot(LootData? lootData)
    {
        if (stage?.Player is { } player && lootData is not null) Apply(player, lootData, livesUi);
        yield return null;
    }

    /// <summary>The effect of one reward on a leader; a reward of no known kind changes nothing.</summary>
    public static void Apply(ExpeditionLeader player, LootData lootData, PlayerLivesUi? livesUi)
    {
        switch (lootData)
        {
            case LootData_Armure armure:
                player.Health += armure.healthBuff;
                break;
            case LootData_Renfort reinforcement:
                player.Battalion.units.Add(new BattalionUnit(reinforcement.unit));
                break;
            case LootData_CaissonDArmes arms:
                foreach (BattalionUnit unit in player.Battalion.units) unit.AttackModifier += arms.attackBuff;
                break;
            case LootData_Ravitaillement food:
                foreach (BattalionUnit unit in player.Battalion.units) unit.HealthModifier += food.healthBuff;
                break;
            case LootData_AmuletteDoree amulet:
                // No unit to upgrade (an army can only grow, but a stand-in leader may have none): the amulet is spent for nothing.
                if (player.Battalion.units.Count == 0)
                {
                    Log.Warning("The golden amulet found no unit to upgrade in the battalion.");
                    break;
                }
                player.Battalion.units[RandomSource.Range(0, player.Battalion.units.Count)].Level += amulet.levelUpgrade;
                break;
            case LootData_KitDeSurvie kit:
                player.Lives = Math.Min(ExpeditionLeaderData.MaxLives, player.Lives + kit.lives);
                livesUi?.ShowLives(player.Lives);
                break;
        }
    }
}
