/*
 * Sends the local player's taunt as a network event and plays the animation only when that event
 * is received, so a tap here and a taunt from the opponent share one path through HandleGameEvent.
 * Awake hooks the network and the static click request, and OnDestroy undoes both.
 */
using Vellorin.Game.Network;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Online;

/// <summary>Taunts: a player's tap on its hero plays that hero's taunt on both devices.</summary>
public sealed class SocialEventsManager : ClientComponent
{
    private GameEventHandler? subscription;

    public int TauntsPlayed { get; private set; }

    protected override void Awake()
    {
        subscription = HandleGameEvent;
        Online.Network.AddGameEventHandler(subscription);
        taunt = Taunt;
        Client.HeroTauntOnClick.requestTaunt = taunt;
    }

    protected override void OnDestroy()
    {
        if (subscription is not null) Online.Network.RemoveGameEventHandler(subscription);
        // The slot is static and may by now hold another component's handler, which must survive;
        // it is cleared only while it still holds this one's.
        if (Client.HeroTauntOnClick.requestTaunt == taunt) Client.HeroTauntOnClick.requestTaunt = null;
    }

    private System.Action? taunt;

    private void HandleGameEvent(GameEventCodes code, EventDataExtractor data)
    {
        if (code != GameEventCodes.ClientPlayerTaunt) return;
        string playerId = data.GetString()!;
        // An id that belongs to neither player is dropped before it is turned into a faction.
        if (playerId != Online.Identity.allyId && playerId != Online.Identity.enemyId) return;
        Factions faction = Online.Identity.GetPlayerFaction(playerId);
        if (Online.Board.Visuals.GetHeroTile(faction).Hero is HeroVisuals hero)
        {
            hero.TriggerTauntAnimation();
            TauntsPlayed++;
        }
    }

    /// <summary>The local player taunts: the event goes to both devices, this one included.</summary>
    public void Taunt()
    {
        Online.Send(GameEventCodes.ClientPlayerTaunt, Online.Identity.allyId);
        Services.GameAnalytics.OnTauntEnemy();
    }
}
