/*
 * Gives the tests a complete match screen and the means to play on it. The constructor opens the
 * data scope, clears the static hooks, makes the host current and fills the board logic, then
 * loads a scene whose callback builds the board world and the interface. Tests change the game
 * with Place and Deal and act with Press, DragTo and Release; these pointer helpers run frames
 * through Step, so components have seen the input when they return. Hooks are static, which is why
 * they are cleared at both ends and the collection below forbids parallel runs.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Client.Preview;
using Vellorin.Game.Data;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Client;

/// <summary>
/// A match screen run headless: the shipped data, a board with both heroes, the simple board world and the
/// real interface, driven frame by frame with a scripted pointer and a manual clock.
/// </summary>
internal sealed class MatchScreenFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Files and locales are read once, on first use, and shared by later fixtures; only the scope
    /// opened by Use belongs to one fixture.
    /// </summary>
    private static readonly Lazy<GameCatalog> Catalog = new(() =>
    {
        var catalog = GameDataLoader.Load(DataFolder.ReadFiles(DataFolder.DefaultPath));
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        return catalog;
    });

    private readonly Rules.Model.SeamScope data;

    public MatchScreenFixture(Factions attacking = Factions.Ally)
    {
        // The scope comes first because Hero and Unit look names up in the static data tables.
        data = Catalog.Value.Use();
        ClearHooks();
        Backend = new HeadlessBackend();
        // An exception in a component then fails the test at the frame that caused it, where a
        // game run would only log it.
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
        Host.MakeCurrent();
        Logic = new BoardLogic(5, 6);
        var stack = Logic.NewActionStack();
        Logic.SummonHero(stack, Hero("Brasseur"), Factions.Ally);
        Logic.SummonHero(stack, Hero("Coryphee"), Factions.Enemy);
        // The summons wait on the stack until Apply; the ally hero can be read from the board
        // state only after it.
        Logic.Apply(stack);
        Logic.BoardState.AttackingFaction = attacking;
        // Three recruits leave room for the drops in a test; with zero a drop is refused.
        Logic.BoardState.AllyHero!.RemainingRecruitsThisTurn = 3;
        Sounds = new RecordingSounds();
        Host.Scenes.Register("Test", scene =>
        {
            // The services are handed to the scene before the board and the interface are built in
            // it. Board and Ui stay null until this callback has run.
            new MatchServices(Sounds, new NoPortraits(), MatchBoardLocator.Tagged).HandTo(scene);
            Board = MatchScreenWorld.Build(scene.Host, Logic);
            Ui = MatchScreenBuilder.Build(scene.Host);
        });
        Host.Scenes.Load("Test");
        Step(2);
    }

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public BoardLogic Logic { get; }
    public SimpleMatchBoard Board { get; private set; } = null!;
    public TutorialUi Ui { get; private set; } = null!;
    public RecordingSounds Sounds { get; }
    public HeadlessInput Input => Backend.ScriptedInput;
    public UnitInfoHud Hud => Ui.unitInfoHud!;
    public Recruitment Recruitment => Ui.recruitment!;
    public RecruitsTab Recruits => Recruitment.recruitsTab!;

    public static HeroData Hero(string name) => HeroesData.Instance.allHeroData.First(h => h.name == name);
    public static UnitData Unit(string name) => UnitsData.Instance.allUnitData.First(u => u.name == name);

    /// <summary>
    /// Each call takes a new id, so two units of the same kind stay distinct, and the undefined
    /// position marks a unit that is not on the board.
    /// </summary>
    public static UnitLogic HandUnit(string name, int level = 1) =>
        new(Unit(name).unitId, IdSource.NewId(), 1, Factions.Ally, BoardPosition.UndefinedPosition, level, 0, 0);

    /// <summary>Puts a unit on the board logic and rebuilds the figures.</summary>
    public UnitLogic Place(string name, Factions faction, BoardPosition position, int level = 1)
    {
        var stack = Logic.NewActionStack();
        var summon = Logic.SummonUnit(stack, Unit(name), position, ownerCanWithdraw: true, faction, level, 1)!;
        Logic.Apply(stack);
        Board.Sync();
        // The summon action only carries the id; the unit itself is read from the board state once
        // the stack is applied.
        return Logic.BoardState.GetUnit(summon.summonId);
    }

    /// <summary>Deals a hand to the recruits tab and lets the cards be picked and locked, as an opened recruitment does.</summary>
    public List<UnitPicker> Deal(params UnitLogic[] hand)
    {
        Recruitment.controlsArea!.SetActive(true);
        Step();
        Recruits.SetRecruits([.. hand]);
        Recruitment.recruitsTabButton!.Select();
        Recruits.EnablePickers(canLockUnits: true);
        // Twenty frames, a third of a second, pass before a test asks where the cards are.
        Step(20);
        // Slots without a unit are left out, so the list covers only the cards dealt.
        return [.. Recruits.unitPickers.Where(p => p.Unit is not null)];
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the frame runs, so the frame sees the new time.
            Backend.Advance(Frame);
            Host.RunFrame();
        }
    }

    /// <summary>
    /// A started frame counts as a whole one: 0.01 s is 0.6 of a frame and gives 1, while 0.4 s
    /// gives 24.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void MoveTo(Vector2 p)
    {
        Input.MovePointer(p);
        Step();
    }

    /// <summary>Moves in small steps, as a hand does, so every frame sees the pointer on its way.</summary>
    public void DragTo(Vector2 to, int steps = 8)
    {
        var from = Input.PointerPosition;
        // Counting starts at 1 because the pointer is already at the start. With 8 steps the first
        // move covers an eighth of the way and the last lands on the target, one frame each; zero
        // steps would not move it.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    public void Press(Vector2 p)
    {
        // The move and the button go into the same frame, so a press needs no earlier hover.
        Input.MovePointer(p);
        Input.PointerDown();
        Step();
    }

    public void Release()
    {
        Input.PointerUp();
        Step();
    }

    public static Vector2 CardCentre(UnitPicker card)
    {
        var r = card.GetComponent<Engine.Ui.RectTransform>()!.Rect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public Vector2 TilePoint(int x, int y) => MatchScreenWorld.TileScreenPoint(Board.GetTile(new BoardPosition(x, y))!);

    public SimpleBoardTile Tile(int x, int y) => Board.GetSimpleTile(new BoardPosition(x, y))!;

    /// <summary>
    /// Has to run before a screen is built: called later, it would also drop the handlers that the
    /// interface attached for itself.
    /// </summary>
    public static void ClearHooks()
    {
        UnitPicker.requestSummonUnit = null;
        UnitPicker.requestLockUnit = null;
        UnitPicker.requestUnlockUnit = null;
        UnitInfoHud.requestWithdrawUnit = null;
        UnitInfoHud.requestLockUnit = null;
        UnitInfoHud.requestUnlockUnit = null;
        FusionInputHandler.requestUnitFusion = null;
        MatchKeyboardShortcuts.requestMatchMenu = null;
        HeroPowerInfoHud.ClearSubscribers();
        InfoTip.instance = null;
    }

    public void Dispose()
    {
        // The host goes first, so components are torn down while the game data is still in scope;
        // the data goes last.
        Host.Dispose();
        ClearHooks();
        data.Dispose();
    }

    private sealed class NoPortraits : IUnitPortraits
    {
        /// <summary>
        /// The callback is never called, so cards have to work without a portrait.
        /// </summary>
        public void Request(string unitId, int level, Action<TextureHandle> onReady) { }
    }

    internal sealed class RecordingSounds : IMatchSounds
    {
        /// <summary>
        /// Names are kept in the order of the calls, so a test reads the latest sound with [^1].
        /// </summary>
        public List<string> Played { get; } = [];
        public void PlayUnitPickSound() => Played.Add("pick");
        public void PlayWrongUnitPositionSound() => Played.Add("wrong");
        public void PlayGoodUnitPositionSound() => Played.Add("good");
        public void PlayMoveUnitCellSound() => Played.Add("move");
        public void PlayShowUnitDescriptionSound() => Played.Add("show");
        public void PlayHideUnitDescriptionSound() => Played.Add("hide");
    }
}

/// <summary>The match screen's hooks and panels are process-wide: its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MatchScreenCollection
{
    public const string Name = "Match screen";
}
