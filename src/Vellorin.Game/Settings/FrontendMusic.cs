using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>The tune of the menu screens: intro once, then its loop, from the moment the screen starts.</summary>
public static class FrontendMusic
{
    public static MusicLooper Add(Scene scene)
    {
        var audio = AudioSystem.Get(scene.Host);
        return MusicLooper.Create(new SceneObject("Music", scene.Host), audio.Sounds[SoundBank.Theme], playAtStart: true);
    }
}
