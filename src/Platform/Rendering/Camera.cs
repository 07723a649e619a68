using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward. The main camera (tagged
/// "MainCamera", or else the first camera) is the one drawn. Its matrices are the ones the
/// renderer uses, so <see cref="WorldToScreen"/> agrees with the picture.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>When set, the camera follows this transform in the late-frame pass.</summary>
    public Transform? FollowTarget { get; set; }

    /// <summary>Where the camera sits relative to the target, turned with the target's heading.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 4f, -8f);

    /// <summary>The point above the target the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.5f;

    /// <summary>How fast the camera closes on its place, per second; 0 snaps.</summary>
    public float FollowSharpness { get; set; } = 8f;

    /// <summary>The camera drawn: enabled, tagged "MainCamera" first, else the first camera.</summary>
    public static Camera? Main(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tagged = world.FindWithTag(MainTag);
        var camera = tagged?.Get<Camera>();
        if (camera is not null && camera.Enabled)
        {
            return camera;
        }

        return world.FindFirst<Camera>();
    }

    /// <summary>World to view space (OpenGL style: right +X, up +Y, looking down -Z), as a row-vector matrix.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var r = Transform.Right;
            var u = Transform.Up;
            var f = Transform.Forward;
            var e = Transform.Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(r, e), -Vector3.Dot(u, e), Vector3.Dot(f, e), 1f);
        }
    }

    /// <summary>View to clip space with depth -1..1 (OpenGL), for the screen's aspect ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var n = MathF.Max(1e-4f, NearClip);
        var far = MathF.Max(n * 1.001f, FarClip);
        var f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (n - far), -1f,
            0f, 0f, 2f * far * n / (n - far), 0f);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix(World.Screen.Aspect);

    /// <summary>
    /// Screen position of a world point: x and y in pixels from the bottom-left corner, z the
    /// depth in front of the camera in metres (negative behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 point)
    {
        var screen = World.Screen;
        var clip = Vector4.Transform(new Vector4(point, 1f), ViewProjection);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var x = ((clip.X / w) + 1f) * 0.5f * screen.Width;
        var y = ((clip.Y / w) + 1f) * 0.5f * screen.Height;
        var depth = Vector3.Dot(point - Transform.Position, Transform.Forward);
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var screen = World.Screen;
        var ndcX = (pixel.X / screen.Width * 2f) - 1f;
        var ndcY = (pixel.Y / screen.Height * 2f) - 1f;
        var tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var dir = Transform.Forward + (Transform.Right * ndcX * tan * screen.Aspect) + (Transform.Up * ndcY * tan);
        return (Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Whether a sphere is at least partly inside the view volume.</summary>
    public bool CanSee(Vector3 centre, float radius)
    {
        var m = ViewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var p = new Vector4(centre, 1f);
        return Inside(c4 + c1, p, radius) && Inside(c4 - c1, p, radius)
            && Inside(c4 + c2, p, radius) && Inside(c4 - c2, p, radius)
            && Inside(c4 + c3, p, radius) && Inside(c4 - c3, p, radius);
    }

    protected internal override void OnLateFrame()
    {
        var target = FollowTarget;
        if (target is null || !target.SceneObject.IsAlive())
        {
            return;
        }

        var heading = target.Forward with { Y = 0f };
        var turn = heading.LengthSquared() > 1e-6f ? Rotations.LookRotation(heading) : Quaternion.Identity;
        var wanted = target.Position + Vector3.Transform(FollowOffset, turn);
        var k = FollowSharpness <= 0f ? 1f : 1f - MathF.Exp(-FollowSharpness * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(target.Position + new Vector3(0f, LookHeight, 0f));
    }

    private static bool Inside(Vector4 plane, Vector4 point, float radius)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return Vector4.Dot(plane, point) >= -radius * length;
    }
}
