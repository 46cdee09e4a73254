using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>A weighted pool of units that hands are drawn from (solo, tutorial, expedition, hero battalions).</summary>
public sealed class Battalion
{
    public List<BattalionUnit> units = [];

    public Battalion() { }

    public Battalion(BattalionData data)
    {
        foreach (BattalionUnitData entry in data.units) units.Add(new BattalionUnit(entry));
    }
}
