using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>Clips the drawing and the pointer of everything under this object to its rect.</summary>
public sealed class RectMask : Component
{
    protected internal override bool WantsUpdate => false;
}
