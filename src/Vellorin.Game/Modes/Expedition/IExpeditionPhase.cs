using System.Collections;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>One phase of the expedition: a routine over several frames, then the phase that follows (null ends the expedition).</summary>
public interface IExpeditionPhase
{
    IEnumerator RunPhase();

    IExpeditionPhase? GetNextPhase();
}
