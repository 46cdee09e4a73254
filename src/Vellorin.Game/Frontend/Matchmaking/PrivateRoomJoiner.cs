/*
 * Adds a code check in front of the shared private-game flow, then joins the room whose name is
 * the normalized code, and unlocks the controls again if the join fails.
 */
using System.Globalization;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>"JoinGame": joins the room named by the code typed in.</summary>
public sealed class PrivateRoomJoiner : MatchMaking, Network.IRoomCallbacks
{
    public InputField? SecretCodeInput;

    public override void ValidateUsernameAndGo()
    {
        // Tested before the code, so a press during a search does not replace the status line with
        // the prompt for a code.
        if (IsSearching) return;
        if (string.IsNullOrWhiteSpace(SecretCodeInput?.Value))
        {
            ShowConnectionMessage(PvpMatchData.Text("EnterCode"));
            return;
        }
        base.ValidateUsernameAndGo();
    }

    public override void ConnectionFunction() => JoinPrivateRoomInSelectedGameMode();

    /// <summary>Codes are written without leading zeros: "0042" finds the room "42".</summary>
    public static string NormalizeCode(string typed) =>
        int.TryParse(typed.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int code) ? code.ToString(CultureInfo.InvariantCulture) : typed.Trim();

    public void JoinPrivateRoomInSelectedGameMode() => Room.JoinRoom(NormalizeCode(SecretCodeInput?.Value ?? string.Empty));

    public void OnJoinRoomFailed(int code, string message)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "OnJoinRoomFailed with code {0} and message {1}", code, message));
        ShowConnectionMessage(PvpMatchData.Text(code == Game.Network.RoomErrorCodes.TooManyAttempts ? "TooManyAttempts" : "JoinFailed"));
        // Ends the search so that another code can be tried; if the connection is still up,
        // Connect then goes straight to the join.
        if (IsSearching) ToggleInteractiveState();
    }
}
