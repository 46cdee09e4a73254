/*
 * Animates a text line inside a panel that is switched on and off. Show activates the panel and
 * writes the first text at once, Update rewrites it whenever more than dotsAnimationInterval has
 * passed since the last write, and Hide stops this by clearing isShowing.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Modes.Online;

/// <summary>The banner shown while the link is down: the message followed by zero to three dots, one step per interval.</summary>
public sealed class ConnectionIssueBanner : Component
{
    public SceneObject? waitForReconnection;
    public Text? messageText;
    public float dotsAnimationInterval = 0.5f;
    public string bannerMessage = string.Empty;
    public bool isShowing;
    public float lastMessageTime;
    public readonly List<string> messageSuffixes = ["", ".", "..", "..."];
    public int currentMessageSuffixIndex;

    public string Message => messageText?.Value ?? string.Empty;

    protected override void Awake() => Hide();

    protected override void Update()
    {
        if (!isShowing || Time.TimeSinceStart - lastMessageTime <= dotsAnimationInterval) return;
        lastMessageTime = Time.TimeSinceStart;
        UpdateDisplayedMessage();
    }

    public void Show()
    {
        isShowing = true;
        lastMessageTime = Time.TimeSinceStart;
        currentMessageSuffixIndex = 0;
        waitForReconnection?.SetActive(true);
        UpdateDisplayedMessage();
    }

    public void Hide()
    {
        isShowing = false;
        waitForReconnection?.SetActive(false);
    }

    public void UpdateDisplayedMessage()
    {
        if (messageText is not null) messageText.Value = bannerMessage + messageSuffixes[currentMessageSuffixIndex];
        // The index moves on after the text is written, so it names the next suffix: after "..."
        // at 3, (3 + 1) % 4 gives 0 and the dots start over.
        currentMessageSuffixIndex = (currentMessageSuffixIndex + 1) % messageSuffixes.Count;
    }
}
