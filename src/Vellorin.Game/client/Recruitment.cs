using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>The player's side of a recruitment phase.</summary>
public sealed class Recruitment : Component
{
    public bool IsRecruiting { get; set; }
}
