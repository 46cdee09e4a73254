using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// The direction buttons and the arrow keys (and a swipe on the map): all lead to the navigation phase's
/// <see cref="ExpeditionNavigationPhase.NavigateLeader"/>. The last arrow pressed walks; releasing another
/// arrow meanwhile does not stop it.
/// </summary>
public sealed class StageLeaderNavigationControls : Component
{
    public const float SwipeThreshold = 40f;

    public ExpeditionNavigationPhase? navigationPhase;
    /// <summary>Keys are not read while this holds (the reward screen or a banner is up).</summary>
    public Func<bool>? inputBlocked;

    private readonly List<StageLeaderNavigationControl> buttons = [];
    private Action<NavigationDirection>? navigate;
    private NavigationDirection selected = NavigationDirection.None;
    private System.Numerics.Vector2? swipeStart;
    private readonly bool[] wasDown = new bool[4];

    public NavigationDirection Selected => selected;

    private static readonly (Key Key, NavigationDirection Direction)[] Arrows =
    [
        (Key.Up, NavigationDirection.Up),
        (Key.Down, NavigationDirection.Down),
        (Key.Left, NavigationDirection.Left),
        (Key.Right, NavigationDirection.Right),
    ];

    protected override void Awake()
    {
        navigationPhase ??= SceneObject.FindWithTag("GameController")?.GetComponent<ExpeditionNavigationPhase>();
        navigate = d => navigationPhase?.NavigateLeader(d);
        buttons.AddRange(GetComponentsInChildren<StageLeaderNavigationControl>(true));
        foreach (StageLeaderNavigationControl button in buttons) button.Navigate += navigate;
    }

    /// <summary>Back from a fight: an arrow still held from before does not walk into the foe again until pressed anew.</summary>
    protected override void OnEnable()
    {
        selected = NavigationDirection.None;
        swipeStart = null;
        Array.Fill(wasDown, false);
    }

    protected override void OnDestroy()
    {
        foreach (StageLeaderNavigationControl button in buttons) button.Navigate -= navigate;
    }

    protected override void Update()
    {
        if (inputBlocked?.Invoke() == true)
        {
            selected = NavigationDirection.None;
            swipeStart = null;
            return;
        }
        var input = Host.Input;
        for (int i = 0; i < Arrows.Length; i++)
        {
            (Key key, NavigationDirection direction) = Arrows[i];
            bool down = input.GetKey(key);
            if (input.GetKeyDown(key)) selected = direction;
            if (wasDown[i] && !down && selected == direction) selected = NavigationDirection.None;
            wasDown[i] = down;
        }
        ReadSwipe();
        navigationPhase?.NavigateLeader(selected);
    }

    /// <summary>A drag across the map steps once in its main direction.</summary>
    private void ReadSwipe()
    {
        var input = Host.Input;
        if (input.GetPointerDown(PointerButton.Left) && !input.IsPointerOverInterface) swipeStart = input.PointerPosition;
        if (swipeStart is not { } start || !input.GetPointerUp(PointerButton.Left)) return;
        System.Numerics.Vector2 delta = input.PointerPosition - start;
        swipeStart = null;
        if (delta.Length() < SwipeThreshold) return;
        NavigationDirection direction = MathF.Abs(delta.X) > MathF.Abs(delta.Y)
            ? (delta.X > 0 ? NavigationDirection.Right : NavigationDirection.Left)
            : (delta.Y > 0 ? NavigationDirection.Down : NavigationDirection.Up);
        navigationPhase?.NavigateLeader(direction);
    }
}
