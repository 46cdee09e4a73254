using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend.Matchmaking;

namespace Vellorin.Game.Modes.Online;

/// <summary>The enemy's name with a speech bubble that shows one of three marks: recruiting, waiting (done), connection lost.</summary>
public sealed class EnemyStatusDisplay : Component
{
    public enum Mark { Recruiting, Waiting, ConnectionLost }

    public Text? playerNameText;
    public SceneObject? bubble;
    public Text? bubbleText;

    public Mark? Shown { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (playerNameText is not null) playerNameText.Value = string.Empty;
        bubble?.SetActive(false);
    }

    public void SetPlayerName(string name)
    {
        if (playerNameText is not null) playerNameText.Value = name;
    }

    /// <summary>A mark already shown changes nothing; another one replaces it.</summary>
    public void Show(Mark mark)
    {
        if (Shown == mark) return;
        Shown = mark;
        if (bubbleText is not null) bubbleText.Value = PvpMatchData.Text(mark.ToString());
        bubble?.SetActive(true);
    }

    public void Clear()
    {
        Shown = null;
        bubble?.SetActive(false);
    }

    /// <summary>The other player is back: the marks are cleared.</summary>
    public void OnReconnected() => Clear();
}
