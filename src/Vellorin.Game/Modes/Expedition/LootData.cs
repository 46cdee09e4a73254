using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// A reward the player may pick after a won expedition fight. Each kind changes the player's leader for the
/// rest of the expedition (see <see cref="LootHandler"/>). Kinds are chosen in data by a fixed "type" table.
/// </summary>
public abstract class LootData
{
    public string id = string.Empty;
    /// <summary>Readable asset name (data files, diagnostics).</summary>
    public string name = string.Empty;
    public LocalizedText lootName = LocalizedText.Empty;
    public LocalizedText lootDescription = LocalizedText.Empty;
    /// <summary>The drawn emblem of the reward (one of <see cref="LootLogos"/>).</summary>
    public string lootLogo = LootLogos.Shield;
    /// <summary>Carried as data; the draw of the offer does not use it.</summary>
    public int lootWeight = 1;

    public string GetLocalizedName() => lootName.IsEmpty ? name : lootName.Resolve();

    public string GetLocalizedDescription() => lootDescription.Resolve();

    public override string ToString() => name.Length > 0 ? name : id;
}

/// <summary>More health for the leader's hero in every later fight.</summary>
public sealed class LootData_Armure : LootData
{
    public int healthBuff;
}

/// <summary>A new unit in the leader's battalion.</summary>
public sealed class LootData_Renfort : LootData
{
    public BattalionUnitData unit = new();
}

/// <summary>More attack for every unit of the battalion.</summary>
public sealed class LootData_CaissonDArmes : LootData
{
    public int attackBuff;
}

/// <summary>More health for every unit of the battalion.</summary>
public sealed class LootData_Ravitaillement : LootData
{
    public int healthBuff;
}

/// <summary>Levels for one unit of the battalion, drawn at random.</summary>
public sealed class LootData_AmuletteDoree : LootData
{
    public int levelUpgrade;
}

/// <summary>More lives, up to the most a leader may have.</summary>
public sealed class LootData_KitDeSurvie : LootData
{
    public int lives;
}

/// <summary>A list of rewards shared by several leaders.</summary>
public sealed class LootPack
{
    public string id = string.Empty;
    public string name = string.Empty;
    public List<LootData> loots = [];
}

/// <summary>The emblems a reward can show, drawn by the reward screen.</summary>
public static class LootLogos
{
    public const string Shield = "Shield";
    public const string Banner = "Banner";
    public const string Swords = "Swords";
    public const string Bread = "Bread";
    public const string Amulet = "Amulet";
    public const string Heart = "Heart";

    public static readonly string[] All = [Shield, Banner, Swords, Bread, Amulet, Heart];
}
