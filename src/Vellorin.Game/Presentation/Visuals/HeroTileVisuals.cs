using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The place of a hero beside the board; its spot is the tile plus <see cref="heroSpotPositionOffset"/>.</summary>
public sealed class HeroTileVisuals : Component
{
    public Factions faction;
    public Vector3 heroSpotPositionOffset = new(0f, 0.35f, 0f);
    public HeroVisuals? Hero { get; set; }

    protected override bool WantsUpdate => false;

    public Vector3 HeroSpot => Transform.Position + heroSpotPositionOffset;
}
