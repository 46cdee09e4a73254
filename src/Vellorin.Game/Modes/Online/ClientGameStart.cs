/*
 * Brings this device into the match. Start begins a repeated ready notice, Update keeps it going,
 * and OnSummonHeroes stops it once the host has answered, then queues the announcement and the
 * summoning.
 */
using System.Collections;
using Vellorin.Game.Network;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Online;

/// <summary>Says this device is ready until the host summons the heroes, then announces and summons them.</summary>
public sealed class ClientGameStart : ClientComponent
{
    public RepeatedClientNotification? emitReadyToStartGame;

    protected override bool WantsUpdate => true;

    protected override void Start()
    {
        // Repeated at the configured interval because the host may not be listening yet when the
        // first notice goes out.
        emitReadyToStartGame = new RepeatedClientNotification(Online.Params.intervalBetweenClientNotifications,
            () => Online.Send(GameEventCodes.ClientReadyToStartGame, Online.Identity.allyId));
        emitReadyToStartGame.Start(Now, sendAtOnce: true);
        Services.GameAnalytics.OnGameStart();
        if (Online.Identity.allyHero is { } hero) Services.GameAnalytics.OnPickHero(hero);
    }

    protected override void Update() => emitReadyToStartGame?.Update(Now);

    public void OnSummonHeroes(List<Action> actions, BoardPosition boardSize)
    {
        emitReadyToStartGame?.Stop();
        // Done at once rather than in the phase, so the board has the host's size before the
        // queued summoning plays on it. A board that already fits is kept.
        if (Online.Board.GetBoardSize() != (boardSize.x, boardSize.y)) Online.Board.SetUp(boardSize.x, boardSize.y);
        Online.Phases.Enqueue(SummonHeroes(actions));
        Online.Status?.SetPlayerName(Online.Identity.enemyUsername);
    }

    private IEnumerator SummonHeroes(List<Action> actions)
    {
        StaticData who = Online.Identity;
        // The announcement needs both heroes; if either is unknown it is skipped, and the music
        // and the summoning still follow.
        if (who.allyHero is { } ally && who.enemyHero is { } enemy) yield return Online.Screen.AnnounceHeroes(ally, who.allyUsername, enemy, who.enemyUsername);
        Online.Screen.PlayGameMusic();
        yield return Online.ApplyAndPlay(actions);
    }
}
