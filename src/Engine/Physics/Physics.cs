/*
 * Gives game code static access to physics by looking up the PhysicsWorld of Runtime.Current on
 * each use and forwarding the call. Overloads that take a Ray unpack it into origin and direction.
 * Methods that return arrays gather results in a temporary buffer or list and allocate on each
 * call, while the NonAlloc ones write to the caller's array. Default masks differ: rays, lines and
 * CheckSphere leave out layer 2, but OverlapSphere and OverlapBox take all layers.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Queries and settings of the current runtime's physics (see <see cref="PhysicsWorld"/>).
/// Triggers count for every query.</summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: bit 2 is the layer that LayerMask names "Ignore Raycast".
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Throws when no runtime is current, so every member that goes through it needs a running one.
    /// </summary>
    static PhysicsWorld W
        => (Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread.")).GetSystem<PhysicsWorld>();

    /// <summary>Acceleration of bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    /// <summary>
    /// Leaving out the last argument turns the ignoring on; pass false to undo it.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    // ---- rays ----------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask);

    /// <summary>
    /// An int given as the second argument converts silently to maxDistance, so pass a mask by
    /// name, as layerMask.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    /// <summary>Whether anything on the mask lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers)
        => W.Raycast(start, end - start, out _, Vector3.Distance(start, end), layerMask);

    /// <summary>
    /// The direction is not normalised while the limit is the true length of the segment, so the
    /// limit has to be read as world distance and not as a multiple of the direction.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers)
        => W.Raycast(start, end - start, out hitInfo, Vector3.Distance(start, end), layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // Held for the whole loop so that each retry asks the same world.
        var w = W;
        var buffer = new RaycastHit[16];
        while (true)
        {
            int n = w.RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask);
            // Only a buffer that is not full proves that no hit was cut off. Exactly 16 hits
            // therefore cause a second query with 64 slots, then 256 and so on, each starting
            // afresh.
            if (n < buffer.Length) return buffer.AsSpan(0, n).ToArray();
            buffer = new RaycastHit[buffer.Length * 4];
        }
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with hits, nearest first; returns how many (at most its length).</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask);

    /// <summary>
    /// A result equal to results.Length may mean that further hits did not fit.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask);

    // ---- overlaps ------------------------------------------------------------------------------

    /// <summary>Every collider on the mask whose nearest point is within <paramref name="radius"/> of the centre.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        // A fresh list and array for each call; OverlapSphereNonAlloc avoids both for frequent
        // queries.
        var list = new List<Collider>();
        W.OverlapSphere(position, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int)"/> into the caller's array; returns how many (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
        => W.OverlapSphereNonAlloc(position, radius, results, layerMask);

    /// <summary>
    /// With default masks this can return false where OverlapSphere finds a collider, because layer
    /// 2 is left out here.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers)
        => W.CheckSphere(position, radius, layerMask);

    /// <summary>
    /// Takes half the box's size along each axis, so a cube of side 2 is passed as (1, 1, 1).
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        W.OverlapBox(center, halfExtents, orientation, list, layerMask);
        return list.ToArray();
    }

    /// <summary>
    /// Axis-aligned and on all layers; use the longer overload to pass a mask.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);
}
