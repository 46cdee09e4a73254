using Vellorin.Game.Client;
using Vellorin.Game.Network;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Online;

/// <summary>The player's power pick goes to the host; the powers the host adds are shown (the enemy's at the battle).</summary>
public sealed class ClientHeroPowers : ClientComponent
{
    private readonly Action<string> selected;

    public ClientHeroPowers() => selected = OnHeroPowerSelected;

    /// <summary>The last pick sent: (power id, turn), for the analytics and the scripted player.</summary>
    public (string PowerId, int TurnId)? LastPick { get; private set; }

    protected override void Start() => HeroPowerInfoHud.onSelectHeroPower += selected;

    protected override void OnDestroy() => HeroPowerInfoHud.onSelectHeroPower -= selected;

    public void OnAddHeroPowers(List<Action> actions, Factions faction)
    {
        if (faction == Factions.Enemy)
        {
            Sibling<ClientRecruitment>().EnemyRecruitment.AddRange(actions);
            return;
        }
        Online.Logic.Apply(actions);
        Online.Phases.Enqueue(Play(actions));
    }

    private System.Collections.IEnumerator Play(List<Action> actions)
    {
        Online.Phases.PlayActions(actions);
        yield return Engine.Runtime.Wait.While(() => Online.Phases.IsPlayingActions);
    }

    public void OnHeroPowerSelected(string heroPowerId)
    {
        Online.Panel.DisablePowerPickers();
        Online.Send(GameEventCodes.ClientPickHeroPowerRequest, Online.Identity.allyId, heroPowerId);
        LastPick = (heroPowerId, Sibling<ClientTurnStart>().TurnId);
        if (HeroPowers.HasInstance && HeroPowers.Instance.Contains(heroPowerId)) Services.GameAnalytics.OnPickHeroPower(HeroPowers.Instance.Find(heroPowerId), LastPick.Value.TurnId);
        // The panel waits for the pick before it opens the hand.
        Online.Panel.ResumeRecruitment();
    }
}
