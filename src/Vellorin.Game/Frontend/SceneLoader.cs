using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Frontend;

/// <summary>Moves between scenes through the loading scene, with a fade to black and back.</summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    public ScreenFader? screenFader;
    public string sceneToLoad = string.Empty;

    private RoutineHandle? loading;

    protected override bool WantsUpdate => false;

    public bool IsLoading => loading is { IsRunning: true };

    public void Load(string mainScene)
    {
        if (!Host.Scenes.IsRegistered(mainScene))
        {
            Log.Error("Can't load the scene " + mainScene + ": no such scene.");
            return;
        }
        sceneToLoad = mainScene;
        Reload();
    }

    public void Reload()
    {
        if (sceneToLoad.Length == 0) return;
        // A second request while one runs would interleave two fades; the newest scene name wins instead.
        if (IsLoading) return;
        loading = StartRoutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        if (screenFader is not null) yield return screenFader.FadeOut();
        yield return Host.Scenes.LoadAsync(SceneNames.LoadingScene);
        if (screenFader is not null) yield return screenFader.FadeIn();
        yield return Host.Scenes.LoadAsync(sceneToLoad);
        if (screenFader is not null) yield return screenFader.FadeIn();
    }
}
