/*
 * Casts rays at box colliders and checks which box is hit, where and how far away. AddBox places
 * the boxes in a TestHost, and Physics.Raycast searches that host, either passed in or, in the
 * last test, left implicit. The final test joins the camera to the physics by turning a world
 * point into a screen point, then into a ray, and finding the tile there.
 */
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Rendering;

public class PhysicsTests
{
    /// <summary>
    /// Defaults to an unrotated unit cube. Size is in the object's own units, so the transform's
    /// scale multiplies it.
    /// </summary>
    private static BoxCollider AddBox(TestHost t, string name, Vector3 position, Vector3? size = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        var obj = new SceneObject(name, t.Host);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    [Fact]
    public void TheNearestBoxIsHitWithItsPointAndDistance()
    {
        using var t = new TestHost();
        // The far box is added first, so returning the first box found would fail.
        AddBox(t, "far", new Vector3(0, 0, 10));
        AddBox(t, "near", new Vector3(0, 0, 5));

        Assert.True(Physics.Raycast(t.Host, new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        // The front face is half a unit before the centre: 5 − 0.5 = 4.5. The direction has unit
        // length, so the distance equals the Z of the point.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(4.5f, hit.Point.Z, 4);
    }

    /// <summary>
    /// The limit is inclusive: a face at exactly 4.5 is hit by a cast of length 4.5.
    /// </summary>
    [Theory]
    [InlineData(4.49f, false)]
    [InlineData(4.5f, true)]
    [InlineData(100f, true)]
    public void MaxDistanceLimitsTheCast(float maxDistance, bool hits)
    {
        using var t = new TestHost();
        AddBox(t, "box", new Vector3(0, 0, 5));

        Assert.Equal(hits, Physics.Raycast(t.Host, new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance));
    }

    [Fact]
    public void DisabledInactiveAndMissedBoxesAreNotHit()
    {
        using var t = new TestHost();
        AddBox(t, "disabled", new Vector3(0, 0, 2)).Enabled = false;
        AddBox(t, "inactive", new Vector3(0, 0, 3)).SceneObject.SetActive(false);
        AddBox(t, "aside", new Vector3(3, 0, 4));
        // It lies on the ray's line but at a negative distance, so a test of the infinite line
        // would wrongly report it.
        AddBox(t, "behind", new Vector3(0, 0, -4));

        Assert.False(Physics.Raycast(t.Host, new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void RotatedAndScaledBoxesAreHitWhereTheyStand()
    {
        using var t = new TestHost();
        // A flat 2×0.2×2 tile turned 45° about Y, then stretched twice along its own X.
        AddBox(t, "tile", new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), new Vector3(2, 1, 1));

        Assert.True(Physics.Raycast(t.Host, new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        // The ray starts at height 5 and the top face is at 0.2 / 2 = 0.1.
        Assert.Equal(4.9f, hit.Distance, 3);
        // The stretched axis now runs along (1, 0, −1): 1.84 out along it is on the tile, 1.84 across it is not.
        Assert.True(Physics.Raycast(t.Host, new Ray(new Vector3(1.3f, 5, -1.3f), -Vector3.UnitY), out _));
        // Both points are 1.3 × √2 ≈ 1.84 from the centre. The stretched axis reaches 2 from it,
        // the other one only 1, so swapping scale and rotation or turning the wrong way would
        // change these results.
        Assert.False(Physics.Raycast(t.Host, new Ray(new Vector3(1.3f, 5, 1.3f), -Vector3.UnitY), out _));
    }

    [Fact]
    public void APointerRayFromTheMainCameraFindsTheTileUnderIt()
    {
        using var t = new TestHost();
        var camObj = new SceneObject("Camera", t.Host) { Tag = CameraComponent.MainCameraTag };
        camObj.Transform.LocalPosition = new Vector3(2, 8, -6);
        camObj.Transform.LookAt(new Vector3(2, 0, 2));
        var camera = camObj.AddComponent<CameraComponent>();
        for (int x = 0; x < 5; x++)
            AddBox(t, $"tile{x}", new Vector3(x, 0, 2), new Vector3(0.95f, 0.2f, 0.95f));

        // The target is the middle of tile3's top face, which is at height 0.1. Tiles are 0.95
        // wide at a spacing of 1, so neighbours do not overlap.
        var onScreen = camera.WorldToScreenPoint(new Vector3(3, 0.1f, 2));
        var ray = CameraComponent.Main!.ScreenPointToRay(new Vector2(onScreen.X, onScreen.Y));

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("tile3", hit.SceneObject.Name);
    }
}
