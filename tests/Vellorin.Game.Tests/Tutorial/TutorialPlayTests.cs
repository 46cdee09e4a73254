/*
 * Plays the tutorial through a headless TutorialRig: once from start to finish, once left half way
 * and restarted, once by keyboard, and once with a hero dead after a battle. The turn helpers must
 * run in order, because each one picks up the match where the one before left it. Expected texts,
 * tiles and units mostly come from the tutorial data or the live controller, so a change of the
 * data moves the expectations with it. Game time passes only while the rig steps frames, so waits
 * are counted in frames and not in real time.
 */
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Client;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Tutorial;

[Collection(MatchScreenCollection.Name)]
public sealed class TutorialPlayTests
{
    /// <summary>
    /// Compares screen points by straight distance. With the default tolerance, being off by (1, 1)
    /// is about 1.41 and passes, while (2, 2) is about 2.83 and fails.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector2 expected, System.Numerics.Vector2 actual, float tolerance = 2f) =>
        Assert.True(System.Numerics.Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>A wrong move is refused: nothing summoned, and the tip shows the step's hint.</summary>
    private static void AssertRefused(TutorialRig rig, Action wrongMove, Rules.Model.LocalizedText hint)
    {
        // Both counts are taken before the move, so the checks below measure only what this move
        // changed. The refusal test is "greater than", so a gesture that is refused more than once
        // also passes.
        int refusals = rig.Controller.Refusals;
        int units = rig.Controller.Board.BoardState.GetUnits(Factions.Ally).Count;
        wrongMove();
        Assert.True(rig.Controller.Refusals > refusals, "the move was not refused with a hint");
        Assert.Equal(units, rig.Controller.Board.BoardState.GetUnits(Factions.Ally).Count);
        Assert.Equal(hint.Resolve(), InfoTip.instance!.Message);
    }

    /// <summary>
    /// Returns once the first combat message is confirmed, when the turn counter still reads 1.
    /// Callers that need turn 2 must wait for it.
    /// </summary>
    private static void PlayTurn1(TutorialRig rig)
    {
        var d = rig.Data;
        var t1 = d.turn1;
        rig.Confirm(d.welcomeImportantMsg);

        // First summon: the arrow on the one glowing tile, then the hand from the pointed card to it.
        rig.RunUntil(() => rig.ImportantMessageWaiting);
        // The arrow is checked while the message is still open, because Confirm below closes the
        // box and moves the lesson on.
        BoardPosition first = t1.firstRecruitSummonRange[0];
        Assert.True(rig.Ui.pointingArrow!.IsShown);
        AssertNear(rig.Tile(first), rig.Ui.pointingArrow.Target);
        rig.Confirm(t1.firstRecruitImportantMsg);
        Assert.Equal(t1.firstRecruitMsgBox.Resolve(), rig.Ui.messageBox!.Message);
        var hand = rig.Ui.pointingHand!;
        Assert.Equal(PointingHand.Mode.Drag, hand.Current);
        // Card returns the first match in picker order. The Single check below then proves that no
        // other card can be picked, so the pointed card is not in doubt.
        UnitPicker pointed = rig.Card(p => p.CanPick);
        AssertNear(TutorialRig.Centre(pointed), hand.From);
        AssertNear(rig.Tile(first), hand.To);
        Assert.Single(rig.Ui.recruitment!.recruitsTab!.unitPickers, p => p.CanPick);

        // Wrong tile, wrong card, and the end turn before its time: each refused with the step's hint.
        AssertRefused(rig, () => rig.Summon(pointed, new BoardPosition(0, 0)), t1.firstRecruitHint);
        AssertRefused(rig, () => rig.Drag(TutorialRig.Centre(rig.Card(p => !p.CanPick)), rig.Tile(first)), t1.firstRecruitHint);
        AssertRefused(rig, () => rig.Click(TutorialRig.Centre(rig.Ui.endTurnButton!)), t1.firstRecruitHint);
        Assert.True(rig.Summon(pointed, first));

        // Second summon: the arrow on the recruits counter, then a choice of two tiles.
        rig.RunUntil(() => rig.ImportantMessageWaiting);
        AssertNear(Modes.Tutorial.TutorialGameController.TopCentre(rig.Ui.recruitment.recruitsTab.remainingRecruitsText!), rig.Ui.pointingArrow.Target);
        rig.Confirm(t1.secondRecruitImportantMsg);
        Assert.Equal(t1.secondRecruitMsgBox.Resolve(), rig.Ui.messageBox.Message);
        // Integer division takes the middle of the range: with two tiles the index is 1, so the
        // hand is expected on the second one.
        BoardPosition second = t1.secondRecruitSummonRange[t1.secondRecruitSummonRange.Count / 2];
        AssertNear(rig.Tile(second), hand.To);
        UnitPicker next = rig.Card(p => p.CanPick);
        AssertRefused(rig, () => rig.Summon(next, new BoardPosition(2, 0)), t1.secondRecruitHint);
        // Index 0 is used on purpose: it is not the tile the hand points at, so this also shows
        // that the player may choose another tile of the range.
        Assert.True(rig.Summon(next, t1.secondRecruitSummonRange[0]));

        // The end turn: the hand taps on it.
        rig.RunUntil(() => rig.Ui.endTurnButton!.IsInteractable);
        Assert.Equal(PointingHand.Mode.Click, hand.Current);
        AssertNear(TutorialRig.Centre(rig.Ui.endTurnButton!), hand.From);
        rig.Click(TutorialRig.Centre(rig.Ui.endTurnButton!));
        rig.Confirm(t1.firstCombatImportantMsg);
    }

    private static void PlayTurn2(TutorialRig rig)
    {
        var t2 = rig.Data.turn2;
        rig.Confirm(t2.turnStartImportantMsg);
        Assert.Equal(t2.turnStartMsgBox.Resolve(), rig.Ui.messageBox!.Message);
        rig.RunUntil(() => rig.Card(p => p.CanPick) is not null);
        AssertRefused(rig, () => rig.Summon(rig.Card(p => p.CanPick), new BoardPosition(0, 0)), t2.recruitHint);
        // Units from turn 1 may already stand in the range, so taken tiles are dropped. ToList
        // fixes the result before the summons: a lazy query over free tiles A, B, C would give C
        // at index 1 once A is filled, and would fail with only two free tiles.
        var free = t2.summonRange.Where(p => !rig.Controller.Board.BoardState.IsUnit(p)).ToList();
        // HasBeenSummoned is checked because Card returns the first match, and the second lookup
        // must pass over the card played by the first.
        Assert.True(rig.Summon(rig.Card(p => p.CanPick && !p.HasBeenSummoned), free[0]));
        Assert.True(rig.Summon(rig.Card(p => p.CanPick && !p.HasBeenSummoned), free[1]));
        rig.Confirm(t2.afterRecruitmentImportantMsg);
        rig.RunUntil(() => rig.Ui.endTurnButton!.IsInteractable);
        rig.Click(TutorialRig.Centre(rig.Ui.endTurnButton!));
        // The enemy fuses; the arrow points at the fused unit.
        rig.RunUntil(() => rig.ImportantMessageWaiting, what: "the enemy fusion message");
        Assert.True(rig.Ui.pointingArrow!.IsShown);
        // A level of 2 at the main unit's position shows that the fusion has already been applied
        // to the board state when the message appears.
        Assert.Equal(2, rig.Controller.Board.BoardState.FindUnit(t2.enemyFusions[0].mainUnitPosition)!.Level);
        rig.Confirm(t2.afterEnemyFusionImportantMsg);
    }

    private static void PlayTurn3(TutorialRig rig)
    {
        var t3 = rig.Data.turn3;
        rig.Confirm(t3.turnStartImportantMsg);
        var turn3 = rig.Controller.turn3!;
        // Drag mode is the sign that the recruit step has begun, and only then are the range and
        // the hand's target read.
        rig.RunUntil(() => rig.Ui.pointingHand!.Current == PointingHand.Mode.Drag);
        // This range belongs to the running turn and not to the loaded data. It is checked first
        // because on an empty list the index below would be 0 / 2 = 0 and would throw.
        Assert.NotEmpty(turn3.firstRecruitSummonRange);
        BoardPosition target = turn3.firstRecruitSummonRange[turn3.firstRecruitSummonRange.Count / 2];
        AssertNear(rig.Tile(target), rig.Ui.pointingHand!.To);
        UnitPicker card = rig.Card(p => p.CanPick);
        Assert.Equal(t3.unitToFusionWith.unitId, card.Unit!.UnitId);
        // The wrong tile has to differ from the target, which is known only at run time: it is (0,
        // 0), or (4, 0) if the target happens to be (0, 0).
        AssertRefused(rig, () => rig.Summon(card, new BoardPosition(0, 0) == target ? new BoardPosition(4, 0) : new BoardPosition(0, 0)), t3.fusionRecruitHint);
        Assert.True(rig.Summon(card, target));

        // The fusion: the hand from the new unit to its twin; the player drags the figure.
        rig.RunUntil(() => rig.Controller.Step == t3.fusionHint.Key && rig.Ui.pointingHand!.Current == PointingHand.Mode.Drag, what: "the fusion step");
        // The end point is taken from the hand itself, so the drag follows exactly what the player
        // is shown. Only the start is checked against a known tile.
        var from = rig.Ui.pointingHand!.From;
        var to = rig.Ui.pointingHand.To;
        AssertNear(rig.Tile(target), from);
        // Counted after the summon, so the new unit is included. Two units merging into one lowers
        // the count by one, for example from 5 to 4, and the wait below looks for that drop.
        int units = rig.Controller.Board.BoardState.GetUnits(Factions.Ally).Count;
        rig.Drag(from, to, 14);
        rig.RunUntil(() => rig.Controller.Board.BoardState.GetUnits(Factions.Ally).Count < units, what: "the fusion");
        // This level 2 unit is also what MakeLevel3 looks for in turn 4, so it has to survive
        // until then.
        Assert.Contains(rig.Controller.Board.BoardState.GetUnits(Factions.Ally), u => u.UnitId == t3.unitToFusionWith.unitId && u.Level == 2);

        rig.Confirm(t3.AfterFusionImportantMsg);
        // The remaining recruit is not tied to a lesson tile, so the first empty tile of the full
        // range will do.
        var free = rig.Controller.FullRange().First(p => !rig.Controller.Board.BoardState.IsUnit(p));
        Assert.True(rig.Summon(rig.Card(p => p.CanRecruit()), free));
        rig.RunUntil(() => rig.Ui.endTurnButton!.IsInteractable);
        rig.Click(TutorialRig.Centre(rig.Ui.endTurnButton!));
    }

    /// <summary>The level-3 fusion: the level-2 card next to the level-2 unit, then one dragged onto the other.</summary>
    private static void MakeLevel3(TutorialRig rig)
    {
        var state = rig.Controller.Board.BoardState;
        // Needs the level 2 unit made in turn 3 to be on the board still; First throws when there
        // is none.
        UnitLogic level2 = state.GetUnits(Factions.Ally).First(u => u.Level == 2);
        // Neighbours are tried in the order left, up, down, right, and the first that fits is
        // used. The board check comes before IsUnit, so IsUnit is asked only about tiles that
        // exist, and y < 3 keeps the spot in rows 0 to 2. If no neighbour fits, First throws.
        BoardPosition spot = new[] { BoardPosition.Left, BoardPosition.Up, BoardPosition.Down, BoardPosition.Right }
            .Select(d => level2.Position + d).First(p => state.IsValidTilePosition(p) && !state.IsUnit(p) && p.y < 3);
        Assert.True(rig.Summon(rig.Card(p => p.CanRecruit() && p.Unit!.Level == 2), spot));
        // The next drag grabs the new figure on its tile, so the summon must have finished
        // playing, with a few more frames for the figure to settle.
        rig.RunUntil(() => !rig.Controller.Phases.IsPlayingActions);
        rig.Step(5);
        // Does not wait for the fusion. The caller does that by confirming the message that
        // follows it.
        rig.Drag(rig.Tile(spot), rig.Tile(level2.Position), 14);
    }

    private static void EndTurn(TutorialRig rig)
    {
        // The three conditions must hold in the same frame: the button takes clicks, the recruit
        // phase is running, and no important message is waiting for its own confirmation first.
        rig.RunUntil(() => rig.Ui.endTurnButton!.IsInteractable && rig.Controller.Panel.IsRecruiting && !rig.ImportantMessageWaiting);
        rig.Click(TutorialRig.Centre(rig.Ui.endTurnButton!));
        // Recruits left: the screen asks first, and the player confirms.
        if (rig.Host.Ui.IsModalOpen) rig.ConfirmDialog();
    }

    private static void PlayTurn5(TutorialRig rig)
    {
        var t5 = rig.Data.turn5;
        rig.Confirm(t5.turnStartImportantMsg);
        // The power pick: the hand taps on a power that may be picked; its details' select button picks it.
        rig.RunUntil(() => rig.Ui.pointingHand!.Current == PointingHand.Mode.Click, what: "the pointed power");
        // The hand is expected on the first pickable power in picker order, so the same search is
        // made here.
        var picker = rig.Ui.recruitment!.heroPowersTab!.heroPowerPickers.First(p => p.CanPick);
        AssertNear(TutorialRig.Centre(picker), rig.Ui.pointingHand!.From);
        // Pickers that cannot be picked are left out, so higher tiers may be listed as long as
        // they are locked.
        Assert.All(rig.Ui.recruitment.heroPowersTab.heroPowerPickers.Where(p => p.CanPick), p => Assert.Equal(1, p.heroPower!.tier));
        rig.Click(TutorialRig.Centre(picker));
        Assert.True(rig.Ui.heroPowerInfoHud!.IsVisible, "the power's details did not open");
        Assert.True(rig.Ui.heroPowerInfoHud.selectButton!.ActiveSelf, "the power's details offer no pick");
        // Gives the hand two frames to move from the power to the select button of the details
        // that have just opened.
        rig.Step(2);
        AssertNear(TutorialRig.Centre(rig.Ui.heroPowerInfoHud.selectButton.GetComponent<Engine.Ui.RectTransform>()!), rig.Ui.pointingHand.From);
        rig.Click(TutorialRig.Centre(rig.Ui.heroPowerInfoHud!.selectButton!.GetComponent<Engine.Ui.RectTransform>()!));
        rig.Confirm(t5.powerPickedImportantMsg);
        // Exactly one power: a click that picked twice would fail here as well as one that picked
        // nothing.
        Assert.Single(rig.Controller.Board.BoardState.GetHero(Factions.Ally).HeroPowers);
        Assert.True(rig.Controller.CanWithdrawUnits);
        EndTurn(rig);
    }

    /// <summary>
    /// One rig carries the match through five lesson turns and then free play. The profile flag is
    /// checked at the start, after turn 5 and at the end, which shows that finishing the lessons
    /// does not set it and finishing the match does.
    /// </summary>
    [Fact]
    public void A_new_player_plays_the_whole_tutorial_with_the_pointer_and_the_profile_marks_it_done()
    {
        using var rig = new TutorialRig();
        Assert.False(rig.Manager.PlayerData.tutorialCompleted);
        rig.StartTutorial();
        rig.Step(5);
        Assert.False(rig.Ui.recruitment!.CanLockUnits);

        PlayTurn1(rig);
        PlayTurn2(rig);
        PlayTurn3(rig);

        // Turn 4, first without the level-3 fusion: the not-done message and the same turn again.
        var t4 = rig.Data.turn4;
        rig.Confirm(t4.turnStartImportantMsg);
        EndTurn(rig);
        rig.Confirm(t4.fusionNotDoneImportantMsg);
        // RunUntil only steps frames, and a message that comes up between the attempts would hold
        // the turn. This loop confirms what appears until the second attempt starts, and the
        // opening message of that attempt is then checked by its text.
        while (rig.Controller.turn4!.Attempts < 2)
        {
            if (rig.ImportantMessageWaiting) rig.ConfirmAny();
            rig.Step();
        }
        rig.Confirm(t4.turnStartImportantMsg);
        MakeLevel3(rig);
        rig.Confirm(t4.fusionDoneImportantMsg);
        Assert.True(rig.Controller.turn4.IsFusionLevel3Complete);
        EndTurn(rig);

        PlayTurn5(rig);
        Assert.False(rig.Manager.PlayerData.tutorialCompleted);

        // Free turns until a hero falls: a revive message may come first, then the player just ends each turn.
        int turns = 0;
        while (!rig.Controller.IsOver)
        {
            if (rig.ImportantMessageWaiting) rig.ConfirmAny();
            if (rig.Controller.Panel.IsRecruiting && rig.Ui.endTurnButton!.IsInteractable && !rig.ImportantMessageWaiting)
            {
                rig.Click(TutorialRig.Centre(rig.Ui.endTurnButton));
                if (rig.Host.Ui.IsModalOpen) rig.ConfirmDialog();
                turns++;
            }
            rig.Step();
            Assert.True(turns < 60, "the free match did not end");
        }
        Assert.True(rig.Manager.PlayerData.tutorialCompleted);
        // The flag above is the one in memory. Decoding the file again shows that it was also
        // written to disk.
        Assert.True(SaveFile.Decode(File.ReadAllBytes(rig.SavePath)).tutorialCompleted);
        // The lessons fill turns 1 to 5, so a larger number proves that at least one free turn was
        // reached.
        Assert.True(rig.Controller.TurnId > 5);
    }

    /// <summary>
    /// Leaves from turn 2 by the menu, checks that nothing of the tutorial stays behind, and
    /// replays turn 1 from the home screen to prove that the second start is a full one.
    /// </summary>
    [Fact]
    public void Leaving_half_way_goes_home_without_marking_and_the_tutorial_starts_again_from_the_home_button()
    {
        using var rig = new TutorialRig();
        rig.StartTutorial();
        PlayTurn1(rig);
        rig.RunUntil(() => rig.ImportantMessageWaiting, what: "the second turn");
        Assert.Equal(2, rig.Controller.TurnId);

        // Esc opens the menu over the message; its leave button goes home.
        rig.Input.Tap(Engine.Backends.Key.Escape);
        rig.Step(2);
        var menu = Engine.Runtime.SceneObject.Find("Match Overlay")!.GetComponent<UI_MainMenu>()!;
        Assert.True(menu.IsOpen);
        Assert.False(menu.mainMenuWindow!.Transform.Find("Surrender")!.SceneObject.ActiveSelf);
        // Exactly one listener: a second one would run its own action on the same click as the
        // tutorial's leave action.
        Assert.Equal(1, menu.mainMenuWindow.Transform.Find("Quit To Home")!.SceneObject.GetComponent<Engine.Ui.Button>()!.OnClick.ListenerCount);
        Assert.Equal(Engine.L10n.Localization.GetString("Tutorial", "MenuLeave"), menu.mainMenuWindow.Transform.Find("Quit To Home")!.SceneObject.GetComponentInChildren<Engine.Ui.Text>()!.Value);
        rig.Click(TutorialRig.Centre(menu.mainMenuWindow.Transform.Find("Quit To Home")!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!));
        Assert.Equal(Engine.L10n.Localization.GetString("Tutorial", "LeaveText"), ModalDialog.CurrentlyOpenModal!.text!.Value);
        rig.ConfirmDialog();
        rig.Step(3);
        Assert.Equal(SceneNames.HomeScreen, rig.Host.Scenes.ActiveScene!.Name);
        Assert.False(rig.Manager.PlayerData.tutorialCompleted);
        // Both hooks are static and would outlive the scene, so a leftover one would still call
        // into the tutorial that was left.
        Assert.Null(UnitPicker.requestSummonUnit);
        Assert.Null(UnitPicker.refusedPick);

        rig.Click(TutorialRig.Centre(Engine.Runtime.SceneObject.Find("Tutorial Button")!.GetComponent<Engine.Ui.RectTransform>()!));
        rig.Step(3);
        Assert.Equal(SceneNames.Tutorial, rig.Host.Scenes.ActiveScene!.Name);
        // The rig looks the controller up in the active scene, so this is the new one. It reads 0,
        // where the abandoned match stood at 2.
        Assert.Equal(0, rig.Controller.TurnId);
        PlayTurn1(rig);
        Assert.Equal(1, rig.Controller.TurnId);
    }

    /// <summary>
    /// Covers turn 1 with number keys for cards, arrows for the tile, R to recruit and Space to
    /// confirm or end the turn. No pointer is used, so the keyboard path has to apply the lesson's
    /// rules by itself.
    /// </summary>
    [Fact]
    public void The_first_turn_plays_with_the_keyboard_and_a_wrong_key_move_gets_the_hint()
    {
        using var rig = new TutorialRig();
        rig.StartTutorial();
        var t1 = rig.Data.turn1;
        void Tap(Engine.Backends.Key key)
        {
            rig.Input.Tap(key);
            rig.Step(2);
        }
        void ConfirmWithSpace(Rules.Model.LocalizedText text)
        {
            rig.RunUntil(() => rig.ImportantMessageWaiting, what: "the message " + text);
            Assert.Equal(text.Resolve(), rig.Ui.importantMessageBox!.Message);
            Tap(Engine.Backends.Key.Space);
            // Waits for the box to close, so that the next key goes to the board and not to the
            // message.
            rig.RunUntil(() => rig.Ui.importantMessageBox is { IsShown: false });
        }

        ConfirmWithSpace(rig.Data.welcomeImportantMsg);
        ConfirmWithSpace(t1.firstRecruitImportantMsg);
        // The cursor starts on the front middle tile of the bottom row: R there is refused with the hint.
        Tap(Engine.Backends.Key.Digit1);
        Tap(Engine.Backends.Key.R);
        Assert.Equal(t1.firstRecruitHint.Resolve(), InfoTip.instance!.Message);
        Assert.Equal(2, rig.Controller.AllyRecruitsLeft);
        // Space with the end turn not yet allowed: refused too, and nothing else happens.
        Tap(Engine.Backends.Key.Space);
        Assert.True(rig.Controller.Panel.IsRecruiting);
        // One refusal for R on the wrong tile and one for Space. The exact number shows that
        // neither key was counted twice.
        Assert.Equal(2, rig.Controller.Refusals);
        // The card stays chosen after the refusal.
        Tap(Engine.Backends.Key.Up);
        Tap(Engine.Backends.Key.Up);
        Tap(Engine.Backends.Key.R);
        Assert.Equal(1, rig.Controller.AllyRecruitsLeft);
        Assert.NotNull(rig.Controller.Board.BoardState.FindUnit(t1.firstRecruitSummonRange[0]));

        ConfirmWithSpace(t1.secondRecruitImportantMsg);
        BoardPosition second = t1.secondRecruitSummonRange[t1.secondRecruitSummonRange.Count / 2];
        // The cursor is in column 2, so it needs second.x - 2 steps: one for column 3, and none
        // for column 2 or lower.
        for (int i = 2; i < second.x; i++) Tap(Engine.Backends.Key.Right);
        Tap(Engine.Backends.Key.Digit2);
        Tap(Engine.Backends.Key.R);
        Assert.Equal(0, rig.Controller.AllyRecruitsLeft);
        rig.RunUntil(() => rig.Ui.endTurnButton!.IsInteractable);
        Tap(Engine.Backends.Key.Space);
        ConfirmWithSpace(t1.firstCombatImportantMsg);
        rig.RunUntil(() => rig.Controller.TurnId == 2, what: "the second turn");
    }

    /// <summary>
    /// Starts the revive routine directly instead of playing a battle until a hero falls, so the
    /// result does not depend on how a fight goes.
    /// </summary>
    [Fact]
    public void A_hero_dead_after_a_lesson_battle_is_pointed_at_and_brought_back_to_its_starting_health()
    {
        using var rig = new TutorialRig();
        rig.StartTutorial();
        rig.ConfirmAny();
        rig.RunUntil(() => rig.ImportantMessageWaiting);
        var c = rig.Controller;
        var hero = c.Board.BoardState.GetHero(Factions.Ally);
        // The damage is 3 more than the health left, so a hero with 20 takes 23. The death mark is
        // set separately by the next call.
        hero.TakeDamage(hero.CurrentHp + 3);
        hero.MarkAsDead();
        // Closes the lesson message that is still open, because the revive message uses the same
        // box.
        rig.ConfirmAny();
        var revive = c.StartRoutine(c.HealIfDead());
        // Compares the text too, as another message waiting in the box would satisfy the first
        // half alone.
        rig.RunUntil(() => rig.ImportantMessageWaiting && rig.Ui.importantMessageBox!.Message == rig.Data.allyPrematureDeathMsg.Resolve(), what: "the revive message");
        Assert.True(rig.Ui.pointingArrow!.IsShown);
        AssertNear(c.HeroHealthPoint(Factions.Ally), rig.Ui.pointingArrow.Target);
        rig.Click(TutorialRig.Centre(rig.Ui.importantMessageBox!.confirmButton!));
        rig.RunUntil(() => !revive.IsRunning);
        Assert.False(rig.Ui.pointingArrow.IsShown);
        // The hero is read again from the board, and the expected health is the starting value
        // from the data, not what it had before the damage.
        Assert.Equal(rig.Data.allyHeroHealth, c.Board.BoardState.GetHero(Factions.Ally).CurrentHp);
        Assert.False(c.Board.HasDeadHero());
    }
}
