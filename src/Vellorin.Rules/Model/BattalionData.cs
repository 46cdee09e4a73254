namespace Vellorin.Rules.Model;

/// <summary>A weighted pool of recruitable units (a hero's battalion, or a mode's).</summary>
public sealed class BattalionData
{
    public string id = string.Empty;
    /// <summary>Readable asset name (data files, diagnostics).</summary>
    public string name = string.Empty;
    public List<BattalionUnitData> units = [];

    public override string ToString() => name.Length > 0 ? name : id;
}
