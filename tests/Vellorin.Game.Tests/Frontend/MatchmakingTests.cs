/*
 * Exercises creating, joining and naming in online matchmaking, with each player simulated by a
 * headless host and a room client from one in-process hub. Device builds such a player with its
 * screen loaded, Frames moves it forward, and Identity reads what it knows about the match. Scene
 * lookups and service instances depend on the current host, so the helpers switch hosts before
 * they work. Stored settings go to a temporary folder that is removed after each test.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Frontend;
using Vellorin.Game.Frontend.Matchmaking;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Online;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Frontend;

/// <summary>The three ways into an online match, on headless hosts and the in-process room service.</summary>
/// <remarks>They write the stored settings, as the solo journey does: not side by side with it.</remarks>
[Collection(Solo.SoloTestsCollection.Name)]
public sealed class MatchmakingTests : IDisposable
{
    /// <summary>
    /// Holds the stored settings for one test; xUnit creates a new instance of the class for each
    /// test case, so none of these fields carry over.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly InProcessRoomHub hub = new();
    /// <summary>
    /// Device adds every host it creates here, so that Dispose can end them even when a test fails
    /// halfway.
    /// </summary>
    private readonly List<EngineHost> hosts = [];
    private readonly IDisposable data = OnlineSceneRigData.Use();

    /// <summary>
    /// The path is set before a test body runs, because Device writes the player id to the stored
    /// settings.
    /// </summary>
    public MatchmakingTests() => PlayerPrefs.StoragePath = folder.File("prefs.json");

    public void Dispose()
    {
        // Hosts end first, while the data and the folder they may use still exist; the folder goes
        // last.
        foreach (EngineHost host in hosts) host.Dispose();
        PlayerPrefs.StoragePath = folder.File("unused.json");
        data.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Surrounding spaces are dropped too, and a code of zero keeps its single digit rather than
    /// becoming empty.
    /// </summary>
    [Theory]
    [InlineData("0042", "42")]
    [InlineData("7", "7")]
    [InlineData("9999", "9999")]
    [InlineData(" 0 ", "0")]
    public void Private_codes_are_written_without_leading_zeros(string typed, string joined) => Assert.Equal(joined, PrivateRoomJoiner.NormalizeCode(typed));

    [Fact]
    public void New_private_codes_are_numbers_from_0_to_9999_without_leading_zeros()
    {
        using var random = RandomSource.Use(RandomSource.CreateSeeded(5));
        // The pattern accepts either a lone 0 or one to four digits that do not start with 0. The
        // seeded source makes the 2000 draws repeatable.
        for (int i = 0; i < 2000; i++) Assert.Matches("^(0|[1-9][0-9]{0,3})$", PrivateRoomCreator.NewCode());
    }

    [Fact]
    public void The_joiner_with_an_empty_code_never_connects_and_asks_for_one()
    {
        (EngineHost host, InProcessRoomService room) = Device(MatchmakingScreens.BuildJoinGame, "a0a0a0a0-0000-4000-8000-00000000000a");
        var joiner = SceneObject.FindWithTag("UI")!.GetComponent<PrivateRoomJoiner>()!;
        joiner.ValidateUsernameAndGo();
        // Five frames give a wrongly started connection time to show up before the peer state is
        // checked.
        Frames(host, room, 5);
        Assert.Equal(PeerState.Disconnected, room.PeerState);
        Assert.False(joiner.IsSearching);
        Assert.Equal("Please enter a secret code.", joiner.ConnectionMessage);
    }

    [Fact]
    public void A_private_game_by_code_fills_both_identities_each_from_its_own_side_and_loads_the_match()
    {
        (EngineHost hostA, InProcessRoomService roomA) = Device(MatchmakingScreens.BuildCreateGame, "a0a0a0a0-0000-4000-8000-00000000000a");
        // The tag search takes no host and looks in the current one, so the creator has to be
        // fetched before the second device is built and becomes current.
        var creator = SceneObject.FindWithTag("UI")!.GetComponent<PrivateRoomCreator>()!;
        creator.pseudonymInputField!.SetTextWithoutNotify("Alice");
        creator.ValidateUsernameAndGo();
        Frames(hostA, roomA, 5);
        // The code exists only after the creator has started its game; the joiner below types this
        // same value.
        Assert.Matches("^(0|[1-9][0-9]{0,3})$", creator.Code);
        Assert.Equal("Give the secret code to your opponent.", creator.ConnectionMessage);
        Assert.True(creator.SecretCodeObject!.ActiveSelf);

        (EngineHost hostB, InProcessRoomService roomB) = Device(MatchmakingScreens.BuildJoinGame, "b0b0b0b0-0000-4000-8000-00000000000b");
        var joiner = SceneObject.FindWithTag("UI")!.GetComponent<PrivateRoomJoiner>()!;
        joiner.pseudonymInputField!.SetTextWithoutNotify("Bruno");
        // The joiner picks the second hero so that the two sides differ and a mix-up of ally and
        // enemy hero would be noticed.
        joiner.heroChoiceGroup!.SelectAtIndex(1);
        joiner.SecretCodeInput!.SetTextWithoutNotify(creator.Code!);
        joiner.ValidateUsernameAndGo();
        // The two sides take turns, one frame each, so that each can react to what the other has
        // just sent.
        for (int i = 0; i < 10; i++)
        {
            Frames(hostB, roomB, 1);
            Frames(hostA, roomA, 1);
        }
        StaticData a = Identity(hostA), b = Identity(hostB);
        // Empty ids mean the exchange did not finish; the message then reports both connection
        // texts and player counts, to show which side stopped.
        Assert.True(a.allyId.Length > 0 && b.allyId.Length > 0, "creator: " + creator.ConnectionMessage + "; joiner: " + joiner.ConnectionMessage + "; players " + roomA.CurrentRoom?.PlayerCount + "/" + roomB.CurrentRoom?.PlayerCount);
        Assert.Equal(("a0a0a0a0-0000-4000-8000-00000000000a", "b0b0b0b0-0000-4000-8000-00000000000b"), (a.allyId, a.enemyId));
        // From here the second identity must mirror the first: one side's ally is the other side's
        // enemy, in ids, actor numbers, names and heroes.
        Assert.Equal((a.enemyId, a.allyId), (b.allyId, b.enemyId));
        Assert.Equal((a.allyActorId, a.enemyActorId), (b.enemyActorId, b.allyActorId));
        Assert.Equal(("Alice", "Bruno"), (a.allyUsername, a.enemyUsername));
        Assert.Equal(("Bruno", "Alice"), (b.allyUsername, b.enemyUsername));
        // Same object, not merely equal data: both devices take their heroes from the data set
        // shared within this process.
        Assert.Same(a.allyHero, b.enemyHero);
        Assert.Same(b.allyHero, a.enemyHero);
        Assert.NotSame(a.allyHero, a.enemyHero);
        // The host closed the room; both went on to the match.
        Assert.False(roomA.CurrentRoom!.IsOpen);
        Assert.Equal(SceneNames.GameScreenPvP, hostA.Scenes.ActiveScene?.Name);
        Assert.Equal(SceneNames.GameScreenPvP, hostB.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void A_failed_join_unlocks_the_controls_and_says_why()
    {
        (EngineHost host, InProcessRoomService room) = Device(MatchmakingScreens.BuildJoinGame, "b0b0b0b0-0000-4000-8000-00000000000b");
        var joiner = SceneObject.FindWithTag("UI")!.GetComponent<PrivateRoomJoiner>()!;
        joiner.pseudonymInputField!.SetTextWithoutNotify("Bruno");
        // The hub is new for this test and nobody has created a game in it, so no code can match a
        // room.
        joiner.SecretCodeInput!.SetTextWithoutNotify("1234");
        joiner.ValidateUsernameAndGo();
        Frames(host, room, 5);
        Assert.Equal("Could not join this game.", joiner.ConnectionMessage);
        Assert.False(joiner.IsSearching);
        Assert.True(joiner.ConnectButton!.Interactable);
        // The callback is called directly with this error code. The player sees the game's own
        // wording, not the text passed along by the service.
        joiner.OnJoinRoomFailed(Game.Network.RoomErrorCodes.TooManyAttempts, "Too many failed joins; try again in 60 s.");
        Assert.Equal("Too many wrong codes: please wait a minute before trying again.", joiner.ConnectionMessage);
    }

    [Fact]
    public void A_blank_user_name_returns_to_the_default_and_a_typed_one_is_stored_at_once()
    {
        (EngineHost host, InProcessRoomService room) = Device(MatchmakingScreens.BuildQuickGame, "a0a0a0a0-0000-4000-8000-00000000000a");
        var name = SceneObject.FindWithTag("UI")!.GetComponent<PvpUsernameInput>()!;
        // Three spaces count as blank. The text is set without a change event, so the reaction has
        // to come from running the next frame.
        name.usernameInput!.SetTextWithoutNotify("   ");
        Frames(host, room, 1);
        Assert.Equal(name.defaultUsername, name.Username);
        Assert.True(name.modifyTipMessage!.ActiveSelf);
        name.usernameInput.SetTextWithoutNotify("Zoé");
        Frames(host, room, 1);
        Assert.Equal("Zoé", PlayerPrefs.GetString(nameof(PlayerPrefKeys.PlayerNickname)));
        Assert.False(name.modifyTipMessage.ActiveSelf);
    }

    /// <summary>
    /// Builds one player and leaves its host current. All devices of a test write to the same
    /// settings path, so a later call replaces the stored player id; an earlier device must have
    /// taken its own id by then, as the creator does by starting its game first.
    /// </summary>
    private (EngineHost Host, InProcessRoomService Room) Device(Action<Scene> build, string playerId)
    {
        var host = new EngineHost(new HeadlessBackend()) { RethrowComponentExceptions = true };
        hosts.Add(host);
        host.MakeCurrent();
        PlayerPrefs.SetString(nameof(PlayerPrefKeys.PlayerId), playerId);
        InProcessRoomService room = hub.CreateClient();
        // The room client is attached before the screen loads, so the screen finds this service
        // from its first frame.
        NetworkServiceHost.Get(host).Use(room, NetworkParams.FromJson("{\"playerTimeToLive\": 30, \"emptyRoomTimeToLive\": 10, \"intervalBetweenReconnectAttempts\": 2, \"intervalBetweenClientNotifications\": 2}"));
        host.Scenes.Register("Screen", build);
        host.Scenes.Register(SceneNames.GameScreenPvP, _ => { });
        host.Scenes.Register(SceneNames.HomeScreen, _ => { });
        host.Scenes.Load("Screen");
        // Two frames let the scene load finish, so callers can look up its components straight
        // away.
        Frames(host, room, 2);
        return (host, room);
    }

    /// <summary>
    /// Runs the given number of frames of 0.05 s on one device, then pumps its room client after
    /// each. The host is made current every time because tests alternate between two devices, and
    /// running a frame on the wrong current host would mix them up.
    /// </summary>
    private static void Frames(EngineHost host, InProcessRoomService room, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.MakeCurrent();
            ((HeadlessBackend)host.Backend).Advance(0.05);
            host.RunFrame();
            InProcessRoomHub.Pump(room);
        }
    }

    private static StaticData Identity(EngineHost host)
    {
        // Instance belongs to the current host, so the switch must come first; that host stays
        // current after the call.
        host.MakeCurrent();
        return NetworkServiceHost.Instance!.Identity;
    }
}
