/*
 * Builds a pair of flags, one with a sword for attacking and one with a round emblem for
 * defending, and switches them by faction. Build creates the object, fills the two lists and hides
 * their flags; later SetNextFightSign shows the flag that fits the attacker, and Hide clears the
 * sign while a new phase is announced. The component runs no update, so the flags change only
 * through these calls.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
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
        // Both lists are set on each call, so the previous sign needs no Hide first. Ally shows
        // the attack flag and Enemy the defence flag; a value that is neither would hide both.
        foreach (var o in willAttackDuringNextFight) o.SetActive(attackingFaction == Factions.Ally);
        foreach (var o in willDefendDuringNextFight) o.SetActive(attackingFaction == Factions.Enemy);
    }

    /// <summary>The flags beside the board that tell whether the player attacks or defends next.</summary>
    public static AttackerDefenderSign Build(Transform board, Vector3 localPosition)
    {
        var signObj = new SceneObject("Attacker Defender Sign", board);
        signObj.Transform.LocalPosition = localPosition;
        var sign = signObj.AddComponent<AttackerDefenderSign>();
        sign.willAttackDuringNextFight.Add(Flag(signObj, "Will Attack", Settings.GameColorManager.GetColor(Settings.GameColor.Red), sword: true));
        sign.willDefendDuringNextFight.Add(Flag(signObj, "Will Defend", Settings.GameColorManager.GetColor(Settings.GameColor.Blue), sword: false));
        // The flags join the lists only after AddComponent, so a Hide run from Awake at that point
        // would find nothing to switch off.
        sign.Hide();
        return sign;
    }

    private static SceneObject Flag(SceneObject parent, string name, ColorRgba color, bool sword)
    {
        var obj = new SceneObject(name, parent.Transform);
        var mat = new Material(color, name);
        mat.SetFloat(Material.Emission, 0.3f);
        var pole = new SceneObject("Pole", obj.Transform);
        pole.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        pole.AddComponent(new MeshRenderer { Mesh = Meshes.Cylinder(0.03f, 1f), Material = new Material(new ColorRgba(200, 190, 170), "Pole") });
        var cloth = new SceneObject("Cloth", obj.Transform);
        cloth.Transform.LocalPosition = new Vector3(-0.22f, 0.82f, 0);
        cloth.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(0.42f, 0.3f, 0.03f)), Material = mat });
        var emblem = new SceneObject("Emblem", obj.Transform);
        // The emblem shares the cloth's x and y but sits 0.03 along negative z, beyond half the
        // cloth's thickness (0.015), so that it is not buried in it.
        emblem.Transform.LocalPosition = new Vector3(-0.22f, 0.82f, -0.03f);
        emblem.AddComponent(new MeshRenderer { Mesh = sword ? Meshes.Box(new Vector3(0.05f, 0.24f, 0.02f)) : Meshes.Cylinder(0.1f, 0.02f), Material = new Material(new ColorRgba(250, 240, 210), "Emblem") });
        return obj;
    }
}
