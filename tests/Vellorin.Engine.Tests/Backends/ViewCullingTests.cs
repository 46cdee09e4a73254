using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Raylib;
using Vellorin.Engine.Rendering;

namespace Vellorin.Engine.Tests.Backends;

/// <summary>Meshes wholly out of the view are not sent to the GL; anything that may show a pixel still is.</summary>
public class ViewCullingTests
{
    // Eye at z = 10 looking down -z, 60° wide, near 0.1, far 50.
    private static readonly Matrix4x4 ViewProjection =
        Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.1f, 50f);

    [Theory]
    [InlineData(0f, 0f, 0f, false)]       // in the middle of the view
    [InlineData(-40f, 0f, 0f, true)]      // far off to the left
    [InlineData(40f, 0f, 0f, true)]       // far off to the right
    [InlineData(0f, 30f, 0f, true)]       // above
    [InlineData(0f, 0f, 20f, true)]       // behind the eye
    [InlineData(0f, 0f, -100f, true)]     // beyond the far plane
    [InlineData(-10.5f, 0f, 0f, false)]   // straddles the left edge: part of it shows
    [InlineData(0f, 0f, 10f, false)]      // around the eye: the near plane cuts through it
    public void OnlyMeshesWhollyOutsideAreCulled(float x, float y, float z, bool culled)
    {
        var box = Meshes.Box(new Vector3(2f, 2f, 2f));
        Assert.Equal(culled, RaylibRenderer.OutsideView(box, Matrix4x4.CreateTranslation(x, y, z) * ViewProjection));
    }

    [Fact]
    public void ScaleAndRotationOfTheWorldMatrixAreTakenIntoAccount()
    {
        var box = Meshes.Box(new Vector3(2f, 2f, 2f));
        // The centre is out of view to the right, but a long box reaches back in.
        Assert.True(RaylibRenderer.OutsideView(box, Matrix4x4.CreateTranslation(20f, 0, 0) * ViewProjection));
        Assert.False(RaylibRenderer.OutsideView(box, Matrix4x4.CreateScale(20f, 1f, 1f) * Matrix4x4.CreateTranslation(20f, 0, 0) * ViewProjection));
        Assert.False(RaylibRenderer.OutsideView(box, Matrix4x4.CreateScale(1f, 1f, 20f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(20f, 0, 0) * ViewProjection));
    }

    [Fact]
    public void AMeshWithoutBoundsIsAlwaysDrawn()
    {
        var bare = new MeshData { Vertices = [new(100, 0, 0), new(101, 0, 0), new(100, 1, 0)], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], Indices = [0, 1, 2] };
        Assert.False(RaylibRenderer.OutsideView(bare, ViewProjection));
    }
}
