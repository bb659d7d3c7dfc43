/*
 * Gives game code a static entry point to the physics world that is current at the moment of the
 * call. It keeps no state: queries, the trigger setting and the layer table all go through one
 * accessor to that world, so settings made here belong to it and not to the process. The overloads
 * mainly unpack rays and fill in defaults, while the single box cast and the box check are derived
 * from the queries that return arrays.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>Scene queries against the current world's colliders, and its layer collision table.</summary>
public static class Physics
{
    /// <summary>
    /// These three are bit masks, not layer indices: layer 2 becomes the value 4. Query masks need
    /// the same form, so the ground layer, index 8, is passed as 1 &lt;&lt; 8 = 256, which
    /// LayerMask.GetMask("Ground") returns while that name is on layer 8.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but that of layer 2, so rays and box casts pass over objects on that layer unless
    /// the caller gives a mask that includes it.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each use and not cached, so a change of the current world takes effect at the
    /// next call.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>Whether queries report triggers unless they say otherwise (per world; true at start).</summary>
    public static bool queriesHitTriggers
    {
        // Queries default to UseGlobal, so changing this alters the results of callers that leave
        // out the trigger argument. Pass Ignore or Collide where a query must not depend on it.
        get => W.queriesHitTriggers;
        set => W.queriesHitTriggers = value;
    }

    // Rays -----------------------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The world fills hitInfo, so check the return value before using it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The third position of the origin form, and the second here, is the distance. An int mask put
    /// there still compiles, because int converts to float, and is taken as a range: 256 would mean
    /// 256 units, with the default layers. Name the argument when giving only a mask.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The caller owns the results array and can reuse it between calls. The world's count is
    /// passed on unchanged.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // Boxes ----------------------------------------------------------------------------------------------

    /// <summary>Every collider a box meets when swept along <paramref name="direction"/>; overlapped ones at distance 0.</summary>
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Serves unrotated boxes with unlimited reach. The longer overload cannot default its
    /// orientation, since Quaternion.Identity is not a compile-time constant.
    /// </summary>
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction)
        => W.BoxCastAll(center, halfExtents, direction, Quaternion.Identity, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>The nearest collider a swept box meets.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Runs the full sweep and keeps the first element, which is the nearest only as long as
        // the world returns its hits ordered by distance. Keep that order if the world's query
        // changes. The cost is that of collecting all the hits, even though one is used.
        var all = W.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction);
        hitInfo = all.Length > 0 ? all[0] : default;
        return all.Length > 0;
    }

    /// <summary>
    /// Overlap queries default to all layers, unlike the casts and CheckBox. With default
    /// arguments, an object on layer 2 can therefore be listed here while CheckBox on the same box
    /// returns false.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Leaves the box aligned with the world axes and searches all layers.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => W.OverlapBox(center, halfExtents, Quaternion.Identity, AllLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// Also covers layer 2 by default, so pass DefaultRaycastLayers to match what a ray would see.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>True when the box overlaps any collider of the mask.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction).Length > 0;

    // Layers ---------------------------------------------------------------------------------------------

    /// <summary>Objects on these two layers make no trigger contacts and do not push each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Takes layer indices, not masks: the ground layer is 8 here, not 256. The answer comes from
    /// the current world's table, so pairs set while another world was current do not show.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Refreshes collider placement from transforms now; queries and the step do it when needed.</summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
