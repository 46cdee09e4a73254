/*
 * Maps each IMatchSounds call to a bank clip with a fixed volume; all of them go through Play,
 * which asks for the host's audio system on each call.
 */
using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>The interface sounds of the match screen, played from the synthesised sound bank on the effects channel.</summary>
public sealed class EngineMatchSounds(EngineHost host) : IMatchSounds
{
    private void Play(string clip, float volume)
    {
        var audio = AudioSystem.Get(host);
        // A clip missing from the bank is skipped silently, so the input handler that asked for it
        // carries on.
        if (audio.Sounds.TryGet(clip, out var c) && c is not null) audio.PlayOneShot(c, volume, audio.Mixer.Sfx);
    }

    public void PlayUnitPickSound() => Play(SoundBank.Pick, 0.7f);
    public void PlayWrongUnitPositionSound() => Play(SoundBank.Wrong, 0.7f);
    public void PlayGoodUnitPositionSound() => Play(SoundBank.Good, 0.7f);
    public void PlayMoveUnitCellSound() => Play(SoundBank.Move, 0.35f);
    public void PlayShowUnitDescriptionSound() => Play(SoundBank.MenuUnwrap, 0.4f);
    public void PlayHideUnitDescriptionSound() => Play(SoundBank.MenuWrap, 0.4f);
}
