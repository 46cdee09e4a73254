/*
 * Deals the unit cards of a turn from a fixed table, leaving out names that the unit data lacks.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client.Preview;

/// <summary>Fixed hands for the screen preview, so its screenshots are the same from run to run.</summary>
public static class PreviewHands
{
    private static readonly string[][] Hands =
    [
        ["Piquier", "Arbaletrier", "Cavalier", "Givrier", "Mortier"],
        ["Bouclier", "Eclaireur", "Pyromancien", "Piquier"],
        ["Grenadier", "Tacticien", "Cameleon", "Devoreur", "Spectre", "Piquier"],
    ];

    public static List<UnitLogic> Deal(int turn)
    {
        // Turns 1, 2 and 3 take rows 0, 1 and 2, and turn 4 starts again at row 0. Turns below 1
        // count as 1.
        var names = Hands[(Math.Max(turn, 1) - 1) % Hands.Length];
        var hand = new List<UnitLogic>();
        int i = 0;
        foreach (var name in names)
        {
            var data = UnitsData.Instance.allUnitData.FirstOrDefault(u => u.name == name);
            if (data is null) continue;
            // Only units found advance i, so every third card dealt is level 2.
            int level = 1 + (i++ % 3 == 2 ? 1 : 0);
            hand.Add(new UnitLogic(data.unitId, IdSource.NewId(), turn, Factions.Ally, BoardPosition.UndefinedPosition, level, 0, 0));
        }
        return hand;
    }
}
