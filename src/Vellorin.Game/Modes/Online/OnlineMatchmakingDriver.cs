using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Frontend.Matchmaking;

namespace Vellorin.Game.Modes.Online;

/// <summary>The scripted run on a matchmaking screen: the first hero, the stored name, then play (the joiner types the code).</summary>
public sealed class OnlineMatchmakingDriver : Component
{
    public PvpMatchmaking? quickGame;
    public MatchMaking? privateGame;

    /// <summary>A join that fails (the code is not created yet) is tried again this many times.</summary>
    public int joinAttempts = 4;

    protected override bool WantsUpdate => false;

    protected override void Start() => StartRoutine(Drive());

    private IEnumerator Drive()
    {
        yield return Wait.Seconds(1f);
        // Two scripted players should not both be "Newbie".
        string name = "Auto-" + Profile.PlayerPrefsUtil.GetString(Profile.PlayerPrefKeys.PlayerId)[..4];
        if (quickGame?.usernameInput?.usernameInput is { } quickName) quickName.Value = name;
        privateGame?.pseudonymInputField?.SetTextWithoutNotify(name);
        if (quickGame is not null)
        {
            if (quickGame.pickers.Count == 0) yield break;
            quickGame.pickers[0].OnTouch();
            yield return Wait.Seconds(0.5f);
            quickGame.Play();
            yield break;
        }
        if (privateGame is null) yield break;
        if (privateGame is PrivateRoomJoiner joiner) joiner.SecretCodeInput?.SetTextWithoutNotify(OnlineAutoPlay.Code);
        for (int attempt = 0; attempt < joinAttempts; attempt++)
        {
            privateGame.ValidateUsernameAndGo();
            yield return Wait.Seconds(3f);
            if (privateGame.IsSearching || privateGame is not PrivateRoomJoiner) yield break;
        }
    }
}
