using System.Numerics;
using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Rendering;

/// <summary>
/// A perspective camera as data, with the one projection both the renderer and the pointer rays use:
/// OpenGL clip space (depth −1..1), vertical field of view, the aspect of the logical canvas.
/// </summary>
public sealed class Camera
{
    public static readonly Vector2 DefaultLogicalSize = new(1280f, 720f);

    public Vector3 Position { get; set; } = new(0f, 5f, -8f);
    public Vector3 Target { get; set; } = Vector3.Zero;
    public Vector3 Up { get; set; } = Vector3.UnitY;
    public float FieldOfViewDegrees { get; set; } = 45f;
    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 200f;
    /// <summary>Size of the canvas the screen points are given in.</summary>
    public Vector2 LogicalSize { get; set; } = DefaultLogicalSize;

    public Vector3 Forward => Vector3.Normalize(Target - Position);

    /// <summary>World to view, right-handed (the camera looks down its −Z).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Target, Up);

    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfViewDegrees, LogicalSize.X / LogicalSize.Y, NearPlane, FarPlane);

    /// <summary>World to clip space in row-vector form (<c>clip = v × ViewProjection</c>).</summary>
    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>A ray from the eye through a point of the logical canvas (origin on the near plane).</summary>
    public Ray ScreenPointToRay(Vector2 logicalPoint)
    {
        if (!Matrix4x4.Invert(ViewProjection, out var inverse)) return new Ray(Position, Forward);
        float x = 2f * logicalPoint.X / LogicalSize.X - 1f;
        float y = 1f - 2f * logicalPoint.Y / LogicalSize.Y;
        var near = Unproject(new Vector3(x, y, -1f), inverse);
        var far = Unproject(new Vector3(x, y, 1f), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The canvas point where a world point appears; Z is its depth in clip space (below −1 or above 1 when off the frustum).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, float.NaN);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * LogicalSize.X, (1f - ndc.Y) * 0.5f * LogicalSize.Y, ndc.Z);
    }

    public CameraState ToState(ColorRgba background) => new(Position, Target, Up, FieldOfViewDegrees, background);

    /// <summary>The OpenGL perspective matrix (as glFrustum builds it) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    private static Vector3 Unproject(Vector3 ndc, in Matrix4x4 inverse)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
