using System.Numerics;

namespace BoltBarrage.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z with +y up. Screen points are pixels with the
/// origin at the bottom-left and y up (as <see cref="InputState"/> reports the pointer); viewport
/// points are the same scaled to 0–1. The aspect ratio follows the host's screen.
/// </summary>
public sealed class Camera : Component
{
    private float mFieldOfView = 60f;
    private float mNearClip = 0.3f;
    private float mFarClip = 1000f;

    /// <summary>The current host's main camera: the first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var host = EngineHost.CurrentOrNull;
            return host == null ? null : RenderWorld.Of(host).MainCamera;
        }
    }

    /// <summary>Vertical field of view in degrees, kept between 1 and 179.</summary>
    public float FieldOfView
    {
        get => mFieldOfView;
        set => mFieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    /// <summary>Distance to the near plane, at least 0.01 (picking rays start on it).</summary>
    public float NearClip
    {
        get => mNearClip;
        set => mNearClip = float.IsFinite(value) ? Math.Max(0.01f, value) : 0.3f;
    }

    /// <summary>Distance to the far plane; always beyond the near plane.</summary>
    public float FarClip
    {
        get => MathF.Max(mFarClip, mNearClip + 0.01f);
        set => mFarClip = float.IsFinite(value) ? value : 1000f;
    }

    /// <summary>Screen size the projections use: the host's, or 16:9 for a camera outside any host.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var screen = (GameObject?.Host ?? EngineHost.CurrentOrNull)?.Screen;
            return screen == null ? new Vector2(1280, 720) : new Vector2(screen.Width, screen.Height);
        }
    }

    /// <summary>
    /// Width over height of the picture the camera fills when it is not the whole screen (a view
    /// inside the interface); 0 or less follows the screen.
    /// </summary>
    public float AspectOverride { get; set; }

    public float Aspect
    {
        get
        {
            if (AspectOverride > 0f && float.IsFinite(AspectOverride))
            {
                return AspectOverride;
            }

            var size = PixelSize;
            return size.X / size.Y;
        }
    }

    /// <summary>Screen point (x, y pixels from the bottom-left) and depth along the view axis; the depth is negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x and y scaled to 0–1 across the screen.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        GetAxes(out var position, out var right, out var up, out var forward);
        var d = world - position;
        var depth = Vector3.Dot(d, forward);
        // A point in the camera's own plane has no projection; keep the numbers finite.
        var w = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        var tanHalf = TanHalfFieldOfView;
        var ndcX = Vector3.Dot(d, right) / (w * tanHalf * Aspect);
        var ndcY = Vector3.Dot(d, up) / (w * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at viewport (x, y) in 0–1 and z units along the view axis.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        GetAxes(out var position, out var right, out var up, out var forward);
        var tanHalf = TanHalfFieldOfView;
        var x = ((viewport.X * 2f) - 1f) * tanHalf * Aspect * viewport.Z;
        var y = ((viewport.Y * 2f) - 1f) * tanHalf * viewport.Z;
        return position + (right * x) + (up * y) + (forward * viewport.Z);
    }

    /// <summary>The world point under screen pixel (x, y) at z units along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        return ViewportToWorld(new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z));
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin), for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        return ViewportPointToRay(new Vector2(screen.X / size.X, screen.Y / size.Y));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        GetAxes(out var position, out var right, out var up, out var forward);
        var tanHalf = TanHalfFieldOfView;
        var along = (right * (((viewport.X * 2f) - 1f) * tanHalf * Aspect))
            + (up * (((viewport.Y * 2f) - 1f) * tanHalf))
            + forward;
        return new Ray(position + (along * NearClip), along);
    }

    /// <summary>Whether a sphere lies at least partly inside the view volume.</summary>
    public bool SphereVisible(Vector3 centre, float radius)
    {
        GetAxes(out var position, out var right, out var up, out var forward);
        var d = centre - position;
        var z = Vector3.Dot(d, forward);
        if (z < NearClip - radius || z > FarClip + radius)
        {
            return false;
        }

        var tanHalf = TanHalfFieldOfView;
        return SideVisible(Vector3.Dot(d, up), z, tanHalf, radius)
            && SideVisible(Vector3.Dot(d, right), z, tanHalf * Aspect, radius);
    }

    public float TanHalfFieldOfView => MathF.Tan(mFieldOfView * 0.5f * MathUtil.Deg2Rad);

    protected internal override void OnEnabled() => RenderWorld.For(this)?.Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(this)?.Remove(this);

    // The side planes through the eye at slope ±tanHalf; a sphere is outside one when its centre
    // is further than its radius beyond it (distance measured along the plane's normal).
    private static bool SideVisible(float offset, float z, float tanHalf, float radius)
    {
        var normalScale = MathF.Sqrt(1f + (tanHalf * tanHalf));
        return MathF.Abs(offset) - (z * tanHalf) <= radius * normalScale;
    }

    private void GetAxes(out Vector3 position, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        var t = Transform;
        position = t.Position;
        var rotation = t.Rotation;
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>
    /// How much of a glowing ball of <paramref name="radius"/> at <paramref name="position"/> to
    /// show: 0 with the camera inside it, rising to 1 once the camera is a radius and two units
    /// clear of its surface. A see-through burst at the lens would wash out the whole view.
    /// </summary>
    public float NearFade(Vector3 position, float radius)
    {
        radius = MathF.Max(0f, radius);
        var clear = Vector3.Distance(Transform.Position, position) - radius;
        return Math.Clamp(clear / (radius + 2f), 0f, 1f);
    }
}
