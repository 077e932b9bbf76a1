/*
 * Forwards static calls to the physics world of whichever host is current at that moment, holding
 * no state of its own, so the same call can reach different colliders after the host changes.
 */
using System.Numerics;

namespace BoltBarrage.Engine;

/// <summary>The queries of the current host's <see cref="PhysicsWorld"/>, for game code.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each access; the first for a host also creates its world and hooks the world's
    /// step into that host.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Of(EngineHost.Current);

    /// <summary>
    /// Read only for queries passing UseDefault. It belongs to the current world, so a new host
    /// starts again at true.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Runs as a sphere cast of radius 0. The direction is normalized first; a near-zero one, or a
    /// negative distance, gives false and a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit, triggers);

    /// <summary>
    /// A ball already touching a collider at the start reports distance 0, the origin as point and
    /// the reversed direction as normal.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit, triggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, results, triggers);

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, results, triggers);

    /// <summary>
    /// Hits at 9, 5 and 2 with room for two leave 2 and 5 and return 2; entries past the count keep
    /// their old contents.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.OverlapSphere(center, radius, layerMask, results, triggers);

    /// <summary>
    /// When more colliders touch than fit, the lowest slots are kept, not the nearest.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Stops at the first match, so it needs no sorting or result buffer.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        World.CheckSphere(center, radius, layerMask, triggers);
}
