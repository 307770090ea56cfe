namespace Hush.Engine;

/// <summary>
/// Physics queries and layer settings of the current world. Queries hit triggers, never report
/// a collider on a hidden layer ("DeadBody"), and a ray never reports a collider that contains
/// its origin. None of them allocates.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    // The facade is called thousands of times a frame; the last world's system is kept at hand.
    [ThreadStatic] static World? _cachedWorld;
    [ThreadStatic] static PhysicsSystem? _cachedSystem;

    static PhysicsSystem System
    {
        get
        {
            var world = World.Current;
            if (!ReferenceEquals(world, _cachedWorld) || _cachedSystem == null)
            {
                _cachedSystem = world.GetSystem<PhysicsSystem>();
                _cachedWorld = world;
            }
            return _cachedSystem;
        }
    }

    public static PhysicsSettings Settings => System.Settings;

    /// <summary>The project's gravity, (0, -9.81, 0) unless Physics.json says otherwise.</summary>
    public static Vector3 Gravity => System.Gravity;

    /// <summary>Every layer but "IgnoreRaycast".</summary>
    public static int DefaultRaycastMask => System.Settings.DefaultRaycastMask;

    /// <summary>The mask of the named layers, e.g. GetMask("Default", "Victim"); unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames) => System.Settings.GetMask(layerNames);

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => System.Settings.NameToLayer(name);

    public static string LayerToName(int layer) => System.Settings.LayerToName(layer);

    /// <summary>The first collider on the mask along the ray within maxDistance (a zero direction hits nothing).</summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RayHit hit) =>
        System.RayCast(origin, direction, maxDistance, mask, out hit);

    /// <summary>A ray cast against the default raycast mask.</summary>
    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        System.RayCast(origin, direction, maxDistance, DefaultRaycastMask, out hit);

    /// <summary>The first collider on the mask along the segment from one point to another.</summary>
    public static bool LineCast(Vector3 from, Vector3 to, int mask, out RayHit hit) => System.LineCast(from, to, mask, out hit);

    public static bool LineCast(Vector3 from, Vector3 to, out RayHit hit) => System.LineCast(from, to, DefaultRaycastMask, out hit);

    /// <summary>
    /// Clears results, then fills them with every collider on the mask whose shape overlaps the
    /// sphere, in the order the dynamic tree's traversal yields them (stable for the same scene
    /// history, not sorted by distance). Returns the count.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, int mask, List<Collider> results) =>
        System.OverlapSphere(centre, radius, mask, results);

    /// <summary>True when any collider on the mask overlaps the box (half extents in world units, turned by rotation).</summary>
    public static bool CheckBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int mask) =>
        System.CheckBox(centre, halfExtents, rotation, mask);
}
