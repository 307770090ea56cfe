using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JWorld = Jitter2.World;

namespace Hush.Engine;

/// <summary>
/// Finds, after each step, which colliders overlap which triggers, and sends OnTriggerEnter and
/// OnTriggerExit to the components of both entities (and of each side's Rigidbody entity when
/// that is another one). A pair counts only when one side moves under physics: it has a
/// Rigidbody, or its entity carries a CharacterMover or a NavAgent. Pairs are keyed by the
/// colliders' registrations, so a collider that is disabled, deactivated, destroyed or moved to
/// a hidden layer while overlapping gets its exit at the next step. Callbacks go out in a
/// stable order: triggers by registration, partners in tree order.
/// </summary>
internal sealed class TriggerTracker(PhysicsSystem system, JWorld world)
{
    readonly List<ShapeInfo> _triggers = new();
    readonly List<IDynamicTreeProxy> _candidates = new(32);
    // Room for a crowd's overlaps from the start: the two sets take turns, so a new high of pairs
    // would otherwise grow each in turn, in the middle of play.
    const int PairCapacity = 256;
    List<(ShapeInfo, ShapeInfo)> _now = new(PairCapacity), _before = new(PairCapacity);
    HashSet<(ShapeInfo, ShapeInfo)> _nowSet = new(PairCapacity), _beforeSet = new(PairCapacity);

    public void Add(ShapeInfo trigger) => _triggers.Add(trigger);
    public void Remove(ShapeInfo trigger) => _triggers.Remove(trigger);

    public void Update()
    {
        (_before, _now) = (_now, _before);
        (_beforeSet, _nowSet) = (_nowSet, _beforeSet);
        _now.Clear();
        _nowSet.Clear();
        var settings = system.Settings;
        uint hidden = settings.HiddenMask;

        for (int t = 0; t < _triggers.Count; t++)
        {
            var ti = _triggers[t];
            var tShape = ti.Shape;
            if (tShape == null || (hidden & (1u << ti.Layer)) != 0) continue;
            var tBody = tShape.RigidBody;
            if (tBody == null) continue;
            _candidates.Clear();
            world.DynamicTree.Query(_candidates, tShape.WorldBoundingBox);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not IColliderShape oc) continue;
                var oi = oc.Info;
                if (oi == ti || !oi.Registered) continue;
                var oShape = (RigidBodyShape)_candidates[i];
                var oBody = oShape.RigidBody;
                if (oBody == tBody || (hidden & (1u << oi.Layer)) != 0) continue;
                // Two triggers meet once, from the older one.
                if (oi.IsTrigger && oi.Id < ti.Id) continue;
                if (!settings.Collides(ti.Layer, oi.Layer)) continue;
                if (!MovesUnderPhysics(ti.Collider) && !MovesUnderPhysics(oi.Collider)) continue;
                if (!NarrowPhase.Overlap(tShape, oShape, tBody.Orientation, oBody.Orientation, tBody.Position, oBody.Position)) continue;
                var pair = (ti, oi);
                if (_nowSet.Add(pair)) _now.Add(pair);
            }
        }
        _candidates.Clear();

        for (int i = 0; i < _before.Count; i++)
        {
            var pair = _before[i];
            if (_nowSet.Contains(pair)) continue;
            Send(pair.Item1.Collider, pair.Item2.Collider, enter: false);
            Send(pair.Item2.Collider, pair.Item1.Collider, enter: false);
        }
        bool dropped = false;
        for (int i = 0; i < _now.Count; i++)
        {
            var pair = _now[i];
            if (_beforeSet.Contains(pair)) continue;
            // A callback earlier in this pass may have switched one side off: then it never entered.
            if (!pair.Item1.Registered || !pair.Item2.Registered) { _nowSet.Remove(pair); dropped = true; continue; }
            Send(pair.Item1.Collider, pair.Item2.Collider, enter: true);
            Send(pair.Item2.Collider, pair.Item1.Collider, enter: true);
        }
        if (dropped) DropMissing();
        _before.Clear();
        _beforeSet.Clear();
    }

    /// <summary>Keeps in the list only the pairs still in the set (a loop, so no closure is made).</summary>
    void DropMissing()
    {
        int kept = 0;
        for (int i = 0; i < _now.Count; i++)
            if (_nowSet.Contains(_now[i])) _now[kept++] = _now[i];
        _now.RemoveRange(kept, _now.Count - kept);
    }

    static bool MovesUnderPhysics(Collider c)
    {
        if (c._attached != null) return true;
        var comps = c.Entity.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMovesEntity) return true;
        return false;
    }

    /// <summary>Delivers one callback to the live components of the collider's entity and of its Rigidbody's entity.</summary>
    static void Send(Collider to, Collider other, bool enter)
    {
        SendTo(to.Entity, other, enter);
        var rb = to._attached;
        if (rb != null && rb.Entity != to.Entity) SendTo(rb.Entity, other, enter);
    }

    static void SendTo(Entity e, Collider other, bool enter)
    {
        if (e.IsDestroyed || !e.ActiveInHierarchy) return;
        var comps = e.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c._created) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }
}

/// <summary>A component that moves its entity itself (character mover, navigation agent): its colliders take part in trigger events.</summary>
internal interface IMovesEntity { }
