using System.Collections;

namespace Vellorin.Game.Client;

/// <summary>The scene's lighting by day and by night, found under the object tagged "Sun".</summary>
public interface IDayNightCycle
{
    bool IsDayTime { get; }
    IEnumerator SetDayTime();
    IEnumerator SetNightTime();
}
