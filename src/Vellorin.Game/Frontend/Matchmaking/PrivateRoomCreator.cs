using System.Globalization;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend.Matchmaking;

// Declared again so that the room callbacks of this class (created, create failed) are the ones called.
/// <summary>"CreateGame": a hidden room named by a numeric code (0 to 9999) that the player gives to a friend.</summary>
public sealed class PrivateRoomCreator : MatchMaking, Network.IRoomCallbacks
{
    public const int HighestCode = 9999;

    public Text? SecretCodeText;
    public SceneObject? SecretCodeObject;

    /// <summary>The code of the room created last, or null.</summary>
    public string? Code { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (SecretCodeText is not null) SecretCodeText.Value = "....";
        SecretCodeObject?.SetActive(false);
    }

    public override void ConnectionFunction() => CreatePrivateRoomInSelectedGameMode();

    /// <summary>A code from 0 to 9999, written without leading zeros.</summary>
    public static string NewCode() => RandomSource.Range(0, HighestCode + 1).ToString(CultureInfo.InvariantCulture);

    public void CreatePrivateRoomInSelectedGameMode() =>
        Room.CreateRoom(NewCode(), PvpMatchData.Options(Services.Params, isVisible: false), GameLobby);

    public void OnCreatedRoom()
    {
        Code = Room.CurrentRoom?.Name;
        ShowConnectionMessage(PvpMatchData.Text("GiveCode"));
        if (SecretCodeText is not null) SecretCodeText.Value = Code ?? "....";
        SecretCodeObject?.SetActive(true);
        // Scripted runs read the code from the output to start the joiner.
        Console.Out.WriteLine("Private code: " + Code);
        Console.Out.Flush();
    }

    public void OnCreateRoomFailed(int code, string message)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Can't create  room in selected game mode. Error code: {0}. Message from server: {1}", code, message));
        ShowConnectionMessage(PvpMatchData.Text("CreateFailed"));
    }

    public override void Leave()
    {
        base.Leave();
        SecretCodeObject?.SetActive(false);
    }
}
