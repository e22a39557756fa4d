using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Queries of the 2D physics world and its settings. Layer masks are int bit masks (bit n is
/// layer n, see <see cref="Layers"/> and <see cref="LayerMask"/>). Queries see colliders where
/// code last put them, exactly (shapes, not only their boxes), within Aether's 0.01-unit skin
/// around polygons. Results come in the order the colliders were made, whatever the broad phase's
/// state (so a replay sees what its recording saw); lists are cleared first.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>Rays "without end" stop here.</summary>
    public const float MaxRayLength = 100000f;

    /// <summary>Whether queries report trigger colliders.</summary>
    public static bool queriesHitTriggers = true;
    /// <summary>Whether a ray that starts inside a collider reports it, at distance 0.</summary>
    public static bool queriesStartInColliders = true;

    internal static void ResetSettings()
    {
        queriesHitTriggers = true;
        queriesStartInColliders = true;
    }

    // ---- the layer-collision table ----

    /// <summary>Stops (or restores) contacts between two layers. Bullets ignore bullets by default.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        PhysicsWorld.SetCollides(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (PhysicsWorld.collides[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that a layer collides with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return PhysicsWorld.collides[layer];
    }

    public static void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int j = 0; j < 32; j++) PhysicsWorld.SetCollides(layer, j, (mask & (1 << j)) != 0);
    }

    /// <summary>
    /// Keeps two layers colliding but reports none of their contacts: no enter, stay or exit
    /// messages, and <see cref="Collider2D.IsTouching"/> is false for them. For pairs whose
    /// messages no handler acts on (zombies against the level's walls, which nothing can hurt).
    /// </summary>
    public static void IgnoreLayerMessages(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        PhysicsWorld.SetMessages(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerMessages(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (PhysicsWorld.messages[layer1] & (1 << layer2)) == 0;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }

    /// <summary>
    /// Moves bodies to where code has put their objects now; each step does this itself. Queries
    /// need no sync and make none: call this only at a moment every run shares, since it makes
    /// the moved bodies' contacts at once.
    /// </summary>
    public static void SyncTransforms()
    {
        if (PhysicsWorld.HasWorld) PhysicsWorld.SyncTransforms();
    }

    // ---- overlaps ----

    /// <summary>
    /// A result list for an overlap query, from a pool the world keeps as large as every collider
    /// it holds (twice the high, sized while a level's pooled copies attach theirs), so that a
    /// search of a crowd allocates nothing. Give it back with <see cref="ReturnResults"/>; a query
    /// made by a handler of another query's results rents its own.
    /// </summary>
    public static List<Collider2D> RentResults() => PhysicsWorld.RentResults();

    /// <summary>Clears a list from <see cref="RentResults"/> and keeps it for the next query.</summary>
    public static void ReturnResults(List<Collider2D> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        PhysicsWorld.ReturnResults(list);
    }

    /// <summary>Every collider overlapping the circle; returns the count.</summary>
    public static int OverlapCircleAll(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        PhysicsWorld.OverlapCircle(point, radius, layerMask, results, false);
        return results.Count;
    }

    public static int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results) =>
        OverlapCircleAll(point, radius, DefaultRaycastLayers, results);

    /// <summary>One collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.OverlapCircle(point, radius, layerMask, null, true);

    /// <summary>Every collider overlapping the box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public static int OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        PhysicsWorld.OverlapBox(point, size, angle, layerMask, results, false);
        return results.Count;
    }

    public static int OverlapBoxAll(Vector2 point, Vector2 size, float angle, List<Collider2D> results) =>
        OverlapBoxAll(point, size, angle, DefaultRaycastLayers, results);

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.OverlapBox(point, size, angle, layerMask, null, true);

    public static int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        PhysicsWorld.OverlapPoint(point, layerMask, results, false);
        return results.Count;
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.OverlapPoint(point, layerMask, null, true);

    // ---- rays ----

    /// <summary>The first collider along the ray, with point, normal and distance; false when nothing is hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Raycast(origin, direction, distance, layerMask, null);

    /// <summary>Every collider along the ray, nearest first; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        PhysicsWorld.Raycast(origin, direction, distance, layerMask, results);
        return results.Count;
    }
}
