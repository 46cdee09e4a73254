using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>One method per destination, bound to the buttons of a screen.</summary>
public sealed class SceneNavigation : Component
{
    public SceneLoader? sceneLoader;

    protected override bool WantsUpdate => false;

    protected override void Start() => sceneLoader ??= SceneLoader.Instance;

    private void Load(string scene)
    {
        var loader = sceneLoader ?? SceneLoader.Instance;
        if (loader is null)
        {
            // Without the loader (a scene started on its own) the change is direct.
            Log.Warning("No scene loader; loading " + scene + " directly.");
            Host.Scenes.Load(scene);
            return;
        }
        loader.Load(scene);
    }

    public void HomeScreen() => Load(SceneNames.HomeScreen);

    public void SoloGame()
    {
        MatchSetup.Current.gameMode = GameMode.Vellorin;
        Load(SceneNames.MatchmakingSolo);
    }

    public void Stats() => Load(SceneNames.Stats);

    public void QuickGame() => LoadOnline(SceneNames.Matchmaking);

    public void CreateGame() => LoadOnline(SceneNames.CreateGame);

    public void JoinGame() => LoadOnline(SceneNames.JoinGame);

    private void LoadOnline(string scene)
    {
        MatchSetup.Current.gameMode = GameMode.Vellorin;
        Load(scene);
    }

    /// <summary>The loader's last scene again; the current scene when it was started without the loader.</summary>
    public void Reload()
    {
        var loader = sceneLoader ?? SceneLoader.Instance;
        if (loader is { sceneToLoad.Length: > 0 }) loader.Reload();
        else if (Host.Scenes.ActiveScene is { } active) Load(active.Name);
    }

    public void Quit() => Host.Quit();
}
