using Vellorin.Engine.Backends;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>Whether the player attacks or defends this turn, on screen the whole turn (the announcement only flashes it).</summary>
public sealed class AttackRoleLabel : Component
{
    public static readonly ColorRgba AttackColor = new(255, 150, 90);
    public static readonly ColorRgba DefendColor = new(130, 190, 255);

    public Text? label;

    /// <summary>The key of the role's text, or null before the first turn.</summary>
    public static string? RoleKey(Factions attacking) => attacking switch
    {
        Factions.Ally => "YouAttack",
        Factions.Enemy => "YouDefend",
        _ => null,
    };

    protected override void Update()
    {
        if (label is null) return;
        var state = MatchServices.Of(this).Locator.FindBoard()?.ActiveState;
        string? key = state is null ? null : RoleKey(state.AttackingFaction);
        label.Value = key is null ? "" : Localization.GetString("Match", key);
        label.Color = state?.AttackingFaction == Factions.Ally ? AttackColor : DefendColor;
    }
}
