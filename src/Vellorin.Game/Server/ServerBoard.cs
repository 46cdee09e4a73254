using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Server;

/// <summary>
/// The authoritative board of this device. After the match start it changes only through the board
/// updates every device receives, so all devices hold the same board.
/// </summary>
public sealed class ServerBoard : ServerComponent
{
    /// <summary>x = columns, y = rows.</summary>
    public BoardPosition boardSize = new(5, 6);

    public BoardLogic Logic { get; private set; } = null!;

    /// <summary>The board before the last battle; set on the host when it runs a battle, none before.</summary>
    public BoardState? SavedBoardState { get; set; }

    public OrderedSlotMap<string, UnitLogic> Graveyard => Logic.BoardState.graveyard;

    protected override void Awake() => Logic = new BoardLogic(boardSize.x, boardSize.y);

    private readonly List<string> queuedIds = [];
    private ActionStack? staged;
    private int queuedFrom;

    /// <summary>Applies one board update; a list that fails leaves the board as it was.</summary>
    public void ApplyBoardUpdate(List<GameAction> actions) => Logic.Apply(actions);

    /// <summary>
    /// Keeps a board update until the event that carries it arrives. A host raises the updates and their
    /// event back to back, so a host that drops in between leaves updates without an event: applied at
    /// once, they would change this board while the clients, which apply the event, never see it, and the
    /// next host would run the step again on top of them. The update is tried at once on a copy, so one
    /// that cannot apply fails here and leaves the queue as it was.
    /// </summary>
    public void QueueBoardUpdate(int senderActorNumber, string eventId, List<GameAction> actions)
    {
        DiscardUpdatesNotFrom(senderActorNumber);
        if (queuedIds.Contains(eventId)) return;
        var next = new ActionStack((staged?.BoardState ?? Logic.BoardState).Clone());
        next.Append(actions);
        staged = next;
        queuedFrom = senderActorNumber;
        queuedIds.Add(eventId);
    }

    /// <summary>
    /// An authoritative event arrived: the updates its sender raised just before it go in first, in order.
    /// Returns the ids of the updates applied.
    /// </summary>
    public List<string> ApplyQueuedUpdates(int senderActorNumber)
    {
        DiscardUpdatesNotFrom(senderActorNumber);
        var applied = new List<string>(queuedIds);
        if (staged is not null) Logic.Apply(staged);
        staged = null;
        queuedIds.Clear();
        return applied;
    }

    private void DiscardUpdatesNotFrom(int senderActorNumber)
    {
        if (queuedIds.Count == 0 || queuedFrom == senderActorNumber) return;
        Engine.Logging.Log.Warning("Discarded " + queuedIds.Count + " board update(s) from actor " + queuedFrom + ": the event that carries them never came.");
        staged = null;
        queuedIds.Clear();
    }
}
