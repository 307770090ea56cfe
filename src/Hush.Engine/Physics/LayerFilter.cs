using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hush.Engine;

/// <summary>
/// Decides which shape pairs may touch: never triggers, never two bodies of one ragdoll, only
/// layers the matrix lets collide, and static-only layers (dead bodies) against level geometry alone.
/// Runs inside the Jitter2 step; it only reads.
/// </summary>
internal sealed class LayerFilter(PhysicsSettings settings) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ia = a.Info;
        var ib = b.Info;
        if (ia.IsTrigger || ib.IsTrigger) return false;
        if (ia.Group != 0 && ia.Group == ib.Group) return false;
        if (!settings.Collides(ia.Layer, ib.Layer)) return false;
        uint staticOnly = settings.StaticOnlyMask;
        if ((staticOnly & (1u << ia.Layer)) != 0 && !IsLevelGeometry(proxyB, ib)) return false;
        if ((staticOnly & (1u << ib.Layer)) != 0 && !IsLevelGeometry(proxyA, ia)) return false;
        return true;
    }

    static bool IsLevelGeometry(IDynamicTreeProxy proxy, ShapeInfo info) =>
        ((RigidBodyShape)proxy).RigidBody.MotionType == MotionType.Static && info.IsStaticGeometry;
}
