using System.Numerics;

namespace BoltBarrage.Engine;

/// <summary>
/// One collider a ray or sphere cast met: the contact point on its surface, the surface normal
/// there, and how far the cast travelled. A cast that starts touching a collider hits it at
/// distance 0, at the cast's origin, with the normal facing back along the cast.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseDefault,
    Include,
    Ignore,
}
