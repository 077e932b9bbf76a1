using System.Numerics;

namespace BoltBarrage.Engine.Navigation;

/// <summary>
/// Walks its object over the ground plane (y = 0) in a straight line to <see cref="Destination"/>,
/// accelerating up to <see cref="Speed"/> with game time and turning toward where it goes. It
/// stops the moment its remaining distance is at or below <see cref="StoppingDistance"/>: the last
/// step is cut short so it never ends up inside that distance, and with a stopping distance of 0
/// it stands exactly on the destination.
/// </summary>
public sealed class NavAgent : Component
{
    private Vector3 mDestination;
    private Vector3 mGroundPosition;
    private bool mHasGroundPosition;
    private float mCurrentSpeed;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Units per second gained each second until <see cref="Speed"/>; infinity reaches it at once.</summary>
    public float Acceleration { get; set; } = 10f;

    /// <summary>Turning rate in degrees per second about +y; infinity faces the motion at once.</summary>
    public float AngularSpeed { get; set; } = 360f;

    public float StoppingDistance { get; set; }

    /// <summary>Height of the transform above the ground point the agent stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>While set the agent holds still (its path is kept).</summary>
    public bool IsStopped { get; set; }

    /// <summary>When cleared the agent only tracks <see cref="NextPosition"/> and leaves the transform alone.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When cleared the agent does not turn the transform.</summary>
    public bool UpdateRotation { get; set; } = true;

    public bool HasPath { get; private set; }

    /// <summary>The ground point the agent walks to (its height is always 0).</summary>
    public Vector3 Destination
    {
        get => mDestination;
        set => SetDestination(value);
    }

    /// <summary>Current velocity on the ground plane; zero when standing.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The ground point the agent stands on.</summary>
    public Vector3 NextPosition => GroundPosition();

    /// <summary>Distance on the ground plane to the destination; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? PlanarDistance(GroundPosition(), mDestination) : 0f;

    /// <summary>Has a path and is within the stopping distance of its end.</summary>
    public bool HasArrived => HasPath && RemainingDistance <= StoppingDistance;

    public bool SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Z))
        {
            return false;
        }

        mDestination = new Vector3(destination.X, 0f, destination.Z);
        HasPath = true;
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
        mCurrentSpeed = 0f;
    }

    /// <summary>Puts the agent on the ground under <paramref name="position"/> at once, standing still; a path is kept.</summary>
    public void Warp(Vector3 position)
    {
        mGroundPosition = new Vector3(position.X, 0f, position.Z);
        mHasGroundPosition = true;
        Velocity = Vector3.Zero;
        mCurrentSpeed = 0f;
        Place();
    }

    protected internal override void OnUpdate()
    {
        var dt = GameObject.Host!.Clock.FrameDeltaTime;
        var position = GroundPosition();
        if (!HasPath || IsStopped || !(Speed > 0f) || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            mCurrentSpeed = 0f;
            return;
        }

        // The same distance formula as RemainingDistance, so "arrived" here and there always agree.
        var distance = PlanarDistance(position, mDestination);
        var stopping = MathF.Max(0f, StoppingDistance);
        if (distance <= stopping)
        {
            Arrive(position);
            return;
        }

        mCurrentSpeed = float.IsPositiveInfinity(Acceleration) ? Speed : MathF.Min(Speed, mCurrentSpeed + (MathF.Max(0f, Acceleration) * dt));
        var direction = new Vector3(mDestination.X - position.X, 0f, mDestination.Z - position.Z) / distance;
        var step = mCurrentSpeed * dt;
        if (step >= distance - stopping)
        {
            // The last step ends on the stopping circle (or on the destination itself), not past it.
            mGroundPosition = PointAtStoppingDistance(direction, stopping);
            mHasGroundPosition = true;
            Turn(direction, dt);
            Arrive(mGroundPosition);
            return;
        }

        mGroundPosition = position + (direction * step);
        mHasGroundPosition = true;
        Velocity = direction * mCurrentSpeed;
        Turn(direction, dt);
        Place();
    }

    private void Arrive(Vector3 position)
    {
        mGroundPosition = position;
        mHasGroundPosition = true;
        Velocity = Vector3.Zero;
        mCurrentSpeed = 0f;
        Place();
    }

    /// <summary>The point on the way in at the stopping distance, nudged in until rounding puts it at or within it.</summary>
    private Vector3 PointAtStoppingDistance(Vector3 direction, float stopping)
    {
        if (stopping <= 0f)
        {
            return mDestination;
        }

        // Rounding of the coordinates, not of the distance, decides how far off the point lands,
        // so the nudge starts at about half a unit in the last place of the coordinates and doubles.
        var back = stopping;
        var nudge = 6e-8f * MathF.Max(1f, MathF.Max(MathF.Abs(mDestination.X), MathF.Abs(mDestination.Z)));
        var point = mDestination - (direction * back);
        for (var i = 0; i < 32 && PlanarDistance(point, mDestination) > stopping; i++)
        {
            back = MathF.Max(0f, back - nudge);
            nudge *= 2f;
            point = mDestination - (direction * back);
        }

        return new Vector3(point.X, 0f, point.Z);
    }

    private void Turn(Vector3 direction, float dt)
    {
        if (!UpdateRotation)
        {
            return;
        }

        var transform = Transform;
        var forward = transform.Forward;
        var currentYaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var targetYaw = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        var delta = MathUtil.Wrap180(targetYaw - currentYaw);
        var maxTurn = AngularSpeed * dt;
        var yaw = MathF.Abs(delta) <= maxTurn ? targetYaw : currentYaw + (MathF.Sign(delta) * maxTurn);
        transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
    }

    private Vector3 GroundPosition()
    {
        if (UpdatePosition || !mHasGroundPosition)
        {
            // The transform wins, so anything else that moves the object is respected.
            var p = Transform.Position;
            return new Vector3(p.X, 0f, p.Z);
        }

        return mGroundPosition;
    }

    private void Place()
    {
        if (UpdatePosition)
        {
            Transform.Position = new Vector3(mGroundPosition.X, BaseOffset, mGroundPosition.Z);
        }
    }

    private static float PlanarDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
