/*
 * Builds the matchmaking screens in code: each method makes a canvas, adds the component that runs
 * the search, then creates the controls and stores them in that component's fields. Button
 * handlers are bound to the component's methods, so the component has to exist before its buttons.
 * The fields must be filled before the component's Start runs, which reads them. The quick game
 * has its own layout, while the two private screens share BuildPrivateCommon and add only their
 * code controls. In scripted runs a driver component is attached to the finished screen.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Modes.Online;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>Builds the three ways into an online match: "Matchmaking" (quick game), "CreateGame" and "JoinGame".</summary>
public static class MatchmakingScreens
{
    /// <summary>
    /// Looks up the "Online" text table; the back buttons take their label from the "Home" table
    /// instead.
    /// </summary>
    private static string T(string key, params object?[] args) => PvpMatchData.Text(key, args);

    public static void BuildQuickGame(Scene scene)
    {
        var canvas = FrontendUi.Screen(T("QuickGameTitle"), T("QuickGameHint"));
        var matchmaking = canvas.AddComponent<PvpMatchmaking>();
        var list = FrontendUi.Panel(canvas.Transform, Vector2.Zero, new Vector2(40, 140), new Vector2(440, 380), "Hero List");
        matchmaking.heroListParent = list.Transform;
        // The template below captures this counter and advances it on each call, so pickers stand
        // at y 20, 90, 160 and so on, in the order they are made.
        int index = 0;
        matchmaking.heroPickerTemplate = parent =>
        {
            // The button starts with no text and an empty handler because its picker does not
            // exist yet; HeroPicker.Init writes the hero's name and the listeners are added below.
            Button button = FrontendUi.Button(parent, "", () => { }, new Vector2(0.5f, 0f), new Vector2(0, 20 + index++ * 70), new Vector2(400, 58), "Hero Picker", 24);
            var picker = button.SceneObject.AddComponent<HeroPicker>();
            picker.heroName = button.SceneObject.GetComponentInChildren<Text>();
            button.OnClick.AddListener(picker.OnTouch);
            // Highlight reads the picker list at the time of the click, so it also covers pickers
            // made after this one.
            button.OnClick.AddListener(() => Highlight(matchmaking, picker));
            return picker;
        };
        // Populate shows this text when the list ends up without pickers and hides it otherwise.
        matchmaking.noHeroText = FrontendUi.Label(list.Transform, T("NoHeroUnlocked"), 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200), FrontendUi.Muted, "No Hero").SceneObject;
        // Populate creates no picker without this panel, as each picker needs it to show its hero.
        matchmaking.heroDetailsPanel = HeroDetails.Build(canvas.Transform, new Vector2(520, 140));

        FrontendUi.Label(canvas.Transform, T("YourName"), 22, Vector2.Zero, new Vector2(40, 536), new Vector2(160, 40), FrontendUi.Muted, "Name Label", TextAlignment.Left);
        SceneObject field = UiBuilder.InputField(canvas.Transform, T("NamePlaceholder"), limit: 20);
        field.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200, 536), new Vector2(280, 40));
        var username = canvas.AddComponent<PvpUsernameInput>();
        username.usernameInput = field.GetComponent<InputField>();
        username.modifyTipMessage = FrontendUi.Label(canvas.Transform, T("ModifyNameTip"), 18, Vector2.Zero, new Vector2(40, 580), new Vector2(440, 28), FrontendUi.Muted, "Modify Tip", TextAlignment.Left).SceneObject;
        // Play takes the nickname from this component and falls back to the stored one if it gives
        // null.
        matchmaking.usernameInput = username;

        matchmaking.searchingGameText = Status(canvas, T("Searching"), "Searching Text");
        matchmaking.couldNotJoinGameText = Status(canvas, T("CouldNotJoin"), "Could Not Join Text");
        matchmaking.notConnectedText = Status(canvas, T("NotConnected"), "Not Connected Text");

        // Play and cancel are both 200 wide with offsets 220 apart (-40 and -260), which leaves a
        // gap of 20.
        matchmaking.playButton = FrontendUi.Button(canvas.Transform, T("Play"), matchmaking.Play, new Vector2(1f, 1f), new Vector2(-40, -24), new Vector2(200, 60), "Play Button", 28);
        // The panel and the search share one button: PvpMatchmaking locks it during a search and
        // afterwards unlocks it only if the panel has a hero.
        matchmaking.heroDetailsPanel.playButton = matchmaking.playButton;
        matchmaking.cancelButton = FrontendUi.Button(canvas.Transform, T("Cancel"), matchmaking.Leave, new Vector2(1f, 1f), new Vector2(-260, -24), new Vector2(200, 60), "Cancel Button", 24);
        FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Back"), matchmaking.GoBackToHomeScreen, new Vector2(0f, 1f), new Vector2(40, -24), new Vector2(200, 60), "Back Button", 24);
        // The same choice as MatchMaking.OnBack, written here because PvpMatchmaking does not
        // derive from that class: the first press cancels a search, the next one goes home.
        canvas.AddComponent<MenuKeys>().onBack = () =>
        {
            if (matchmaking.IsSearching) matchmaking.Leave();
            else matchmaking.GoBackToHomeScreen();
        };
        if (OnlineAutoPlay.IsOn) canvas.AddComponent<OnlineMatchmakingDriver>().quickGame = matchmaking;
        _ = scene;
    }

    private static void Highlight(PvpMatchmaking matchmaking, HeroPicker chosen)
    {
        // Repaints the whole list, so the picker chosen before loses its colour without being
        // remembered anywhere.
        foreach (HeroPicker picker in matchmaking.pickers)
        {
            if (picker.GetComponent<Image>() is { } image) image.Color = picker == chosen ? FrontendUi.Selected : UiBuilder.ButtonColor;
        }
    }

    public static void BuildCreateGame(Scene scene)
    {
        var canvas = FrontendUi.Screen(T("CreateGameTitle"), T("CreateGameHint"));
        var creator = canvas.AddComponent<PrivateRoomCreator>();
        // Fills the fields that the creator inherits from MatchMaking; only the code panel below
        // belongs to this screen.
        BuildPrivateCommon(canvas, creator, T("CreateButton"));
        var codePanel = FrontendUi.Panel(canvas.Transform, Vector2.Zero, new Vector2(520, 330), new Vector2(700, 180), "Secret Code");
        FrontendUi.Label(codePanel.Transform, T("YourCode"), 24, new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(660, 34), FrontendUi.Muted, "Code Label");
        creator.SecretCodeText = FrontendUi.Label(codePanel.Transform, "....", 84, new Vector2(0.5f, 0f), new Vector2(0, 54), new Vector2(660, 110), FrontendUi.Accent, "Code Text");
        // The whole panel is handed over, not just the text: the creator hides it in Start, shows
        // it once the room exists and hides it again on Leave.
        creator.SecretCodeObject = codePanel;
        if (OnlineAutoPlay.IsOn) canvas.AddComponent<OnlineMatchmakingDriver>().privateGame = creator;
        _ = scene;
    }

    public static void BuildJoinGame(Scene scene)
    {
        var canvas = FrontendUi.Screen(T("JoinGameTitle"), T("JoinGameHint"));
        var joiner = canvas.AddComponent<PrivateRoomJoiner>();
        BuildPrivateCommon(canvas, joiner, T("JoinButton"));
        FrontendUi.Label(canvas.Transform, T("CodeLabel"), 24, Vector2.Zero, new Vector2(520, 340), new Vector2(300, 44), FrontendUi.Muted, "Code Label", TextAlignment.Left);
        // Four digits cover the codes the creator draws, 0 to 9999. Leading zeros may be typed,
        // since NormalizeCode turns "0042" into "42".
        SceneObject code = UiBuilder.InputField(canvas.Transform, "0 - 9999", InputContentType.DigitsOnly, limit: 4);
        code.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(520, 390), new Vector2(300, 64));
        joiner.SecretCodeInput = code.GetComponent<InputField>();
        if (OnlineAutoPlay.IsOn) canvas.AddComponent<OnlineMatchmakingDriver>().privateGame = joiner;
        _ = scene;
    }

    /// <summary>Hero list, name field, status line, connect, cancel and back of the two private-game screens.</summary>
    private static void BuildPrivateCommon(SceneObject canvas, MatchMaking matchmaking, string connectLabel)
    {
        var list = FrontendUi.Panel(canvas.Transform, Vector2.Zero, new Vector2(40, 140), new Vector2(440, 440), "Hero List");
        // The parent and layout are set before the group is added, so they are in place when it is
        // enabled and selects its first hero.
        var heroes = list.AddComponent(new ChoiceGroup_Hero { choicesParentTransform = list.Transform, layout = new Vector2Layout(0, 20, 400, 58, 70) });
        matchmaking.heroChoiceGroup = heroes;

        FrontendUi.Label(canvas.Transform, T("YourName"), 22, Vector2.Zero, new Vector2(520, 150), new Vector2(300, 40), FrontendUi.Muted, "Name Label", TextAlignment.Left);
        // The outline is 408 by 52 at (516, 196) and the field 400 by 44 at (520, 200), so 4 units
        // show on every side as a border.
        var outline = UiBuilder.Panel(canvas.Transform, new Engine.Backends.ColorRgba(220, 80, 70), "Name Outline");
        outline.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(516, 196), new Vector2(408, 52));
        matchmaking.pseudonymOutline = outline.GetComponent<Image>();
        // Stays off until ValidateUsername finds the name empty; a valid name turns it off again.
        matchmaking.pseudonymOutline!.Enabled = false;
        SceneObject field = UiBuilder.InputField(canvas.Transform, T("NamePlaceholder"), limit: 20);
        field.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(520, 200), new Vector2(400, 44));
        matchmaking.pseudonymInputField = field.GetComponent<InputField>();
        matchmaking.emptyPseudonymText = FrontendUi.Label(canvas.Transform, T("EmptyName"), 20, Vector2.Zero, new Vector2(520, 252), new Vector2(700, 30), new Engine.Backends.ColorRgba(240, 120, 100), "Empty Name", TextAlignment.Left).SceneObject;

        matchmaking.connectionProgressText = FrontendUi.Label(canvas.Transform, "", 24, Vector2.Zero, new Vector2(520, 530), new Vector2(720, 40), FrontendUi.Accent, "Connection Progress", TextAlignment.Left);
        matchmaking.connectingMessage = T("Connecting");
        // Bound to a virtual method: on the join screen this runs the joiner's override, which
        // checks the code before the name.
        matchmaking.ConnectButton = FrontendUi.Button(canvas.Transform, connectLabel, matchmaking.ValidateUsernameAndGo, new Vector2(1f, 1f), new Vector2(-40, -24), new Vector2(240, 60), "Connect Button", 26);
        // Also virtual, so on the create screen cancel hides the code panel as well as
        // disconnecting.
        matchmaking.CancelConnectButton = FrontendUi.Button(canvas.Transform, T("Cancel"), matchmaking.Leave, new Vector2(1f, 1f), new Vector2(-300, -24), new Vector2(200, 60), "Cancel Button", 24);
        matchmaking.BackToHomescreenButton = FrontendUi.Button(canvas.Transform, FrontendUi.Text("Home", "Back"), matchmaking.GoBackToHomeScreen, new Vector2(0f, 1f), new Vector2(40, -24), new Vector2(200, 60), "Back Button", 24);
        canvas.AddComponent<MenuKeys>().onBack = matchmaking.OnBack;
    }

    /// <summary>
    /// These labels share one position and would overlap if shown together;
    /// PvpMatchmaking.ShowStatus keeps at most one active.
    /// </summary>
    private static SceneObject Status(SceneObject canvas, string text, string name) =>
        FrontendUi.Label(canvas.Transform, text, 24, Vector2.Zero, new Vector2(520, 590), new Vector2(500, 40), FrontendUi.Accent, name, TextAlignment.Left).SceneObject;
}
