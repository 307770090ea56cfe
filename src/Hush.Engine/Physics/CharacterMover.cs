using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule that moves by collide-and-slide. Move sweeps the capsule through the level,
/// stops at whatever solid static or kinematic collider it meets and slides along it; walkable
/// ground (up to SlopeLimit) holds it up, steeper faces act as walls. Every sweep is continuous,
/// so no displacement, however large, carries it through a wall. Triggers never block it, and
/// dynamic bodies do not block it either: its kinematic body pushes them aside. It is a collider
/// too, seen by queries and trigger zones on its entity's layer.
/// </summary>
public sealed class CharacterMover : Collider, IMovesEntity
{
    public float Radius = 0.5f;
    /// <summary>Full height of the capsule, caps included.</summary>
    public float Height = 2f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.01f;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float SlopeLimit = 45f;

    /// <summary>
    /// Longest move taken at once; a longer displacement keeps its direction and stops at this
    /// length. Far wider than any level, and short enough that the sweep's arithmetic (squared
    /// lengths in floats) cannot overflow into NaN.
    /// </summary>
    public const float MaxDisplacement = 10_000f;

    const int MaxSlides = 4;
    const int MaxSubsteps = 32;

    internal bool _atRest;
    DynamicTree.SweepCastFilterPre? _blocks;
    readonly List<IDynamicTreeProxy> _candidates = new(16);
    Jitter2.World? _jitter;
    PhysicsSettings? _settings;
    float _radius, _halfLength, _slopeCos;

    /// <summary>True when the last Move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>What the last Move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The last Move's actual displacement per second of frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override ShapeParams CurrentParams() => new(Center, default, Radius, Height, 1, false);

    internal override ShapeDesc Describe(Vector3 scale)
    {
        float r = Radius * MaxAbs(scale.X, scale.Z);
        return new ShapeDesc(ShapeKind.Capsule, default, r, MathF.Max(0f, Height * MathF.Abs(scale.Y) - 2f * r));
    }

    /// <summary>The capsule always stands upright, whatever the entity's rotation.</summary>
    internal override Quaternion ShapeRotation => Quaternion.Conjugate(Transform.Rotation);

    /// <summary>Moves by the displacement, colliding and sliding; returns what was touched.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        var flags = CollisionFlags.None;
        if (!IsActiveAndEnabled || _ownBody == null || !IsFinite(displacement)) return flags;
        displacement = Bounded(displacement);
        var system = PhysicsSystem.Of(World);
        system.SyncForQuery();
        _jitter = system.JitterWorld;
        _settings = system.Settings;
        _blocks ??= Blocks;
        var desc = Describe(Transform.LossyScale);
        _radius = MathF.Max(desc.Radius, 1e-3f);
        _halfLength = desc.Length * 0.5f;
        _slopeCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * MathX.Deg2Rad);

        var origin = Transform.Position;
        var start = Transform.TransformPoint(Center);
        var offset = start - origin;
        var pos = start;
        Depenetrate(ref pos);

        var horizontal = new Vector3(displacement.X, 0, displacement.Z);
        var vertical = new Vector3(0, displacement.Y, 0);
        float chunk = MathF.Max(_radius, 0.1f);
        int steps = (int)Math.Clamp(MathF.Ceiling(displacement.Length() / chunk), 1, MaxSubsteps);
        var h = horizontal / steps;
        var v = vertical / steps;
        for (int i = 0; i < steps; i++)
        {
            Slide(ref pos, h, horizontalPass: true, ref flags);
            Slide(ref pos, v, horizontalPass: false, ref flags);
        }
        if ((flags & CollisionFlags.Below) == 0 && displacement.Y <= 0f && ProbeGround(pos)) flags |= CollisionFlags.Below;

        if (pos != start) Transform.Position = pos - offset;
        float dt = World.Clock.Delta;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;
        return flags;
    }

    void Slide(ref Vector3 pos, Vector3 move, bool horizontalPass, ref CollisionFlags flags)
    {
        var original = move;
        for (int iter = 0; iter < MaxSlides; iter++)
        {
            float len = move.Length();
            if (len < 1e-6f) return;
            var dir = move / len;
            if (!Sweep(pos, move, out var normal, out float lambda))
            {
                pos += move;
                return;
            }
            if (lambda <= 0f)
            {
                // Touching at the start: step out, then try the rest once more.
                if (!Depenetrate(ref pos)) return;
                continue;
            }
            Vector3 surface = -(Vector3)normal;
            float sl = surface.Length();
            surface = sl > 1e-6f ? surface / sl : -dir;
            float hit = lambda * len;
            float facing = MathF.Max(Vector3.Dot(-dir, surface), 0.1f);
            float travel = hit - MathF.Min(hit, SkinWidth / facing);
            pos += dir * travel;
            var rest = dir * (len - travel);

            bool walkable = surface.Y > _slopeCos;
            if (horizontalPass)
            {
                if (walkable) flags |= CollisionFlags.Below;
                else
                {
                    flags |= surface.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                    // Steep faces are walls: sliding along them never lifts the character.
                    var flat = new Vector3(surface.X, 0, surface.Z);
                    if (flat.LengthSquared() > 1e-8f) surface = Vector3.Normalize(flat);
                }
            }
            else
            {
                if (move.Y < 0f && walkable) { flags |= CollisionFlags.Below; return; }
                if (move.Y > 0f && surface.Y < -0.1f) { flags |= CollisionFlags.Above; return; }
                flags |= CollisionFlags.Sides;
            }
            move = rest - surface * Vector3.Dot(rest, surface);
            if (Vector3.Dot(move, original) <= 0f) return;
        }
    }

    bool Sweep(Vector3 pos, Vector3 move, out JVector normal, out float lambda)
    {
        JVector p = pos, d = move;
        return _jitter!.DynamicTree.SweepCastCapsule(_radius, _halfLength, JQuaternion.Identity, p, d, 1f,
            _blocks, null, out _, out _, out _, out normal, out lambda);
    }

    bool ProbeGround(Vector3 pos)
    {
        var down = new Vector3(0, -(2f * SkinWidth + 0.02f), 0);
        return Sweep(pos, down, out var n, out float lambda) && (lambda <= 0f || -n.Y > _slopeCos);
    }

    /// <summary>Pushes the capsule out of any solid it overlaps; returns whether it moved.</summary>
    bool Depenetrate(ref Vector3 pos)
    {
        var capsule = SupportPrimitives.CreateCapsule(_radius, _halfLength);
        bool movedAny = false;
        for (int iter = 0; iter < 4; iter++)
        {
            JVector p = pos;
            ShapeHelper.CalculateBoundingBox(in capsule, JQuaternion.Identity, p, out JBoundingBox box);
            _candidates.Clear();
            _jitter!.DynamicTree.Query(_candidates, box);
            bool moved = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (!Blocks(_candidates[i])) continue;
                var s = (RigidBodyShape)_candidates[i];
                var b = s.RigidBody;
                p = pos;
                // Touching counts too (within half the skin): a sweep that starts in contact reports no room to move.
                if (NarrowPhase.Collision(in capsule, s, JQuaternion.Identity, b.Orientation, p, b.Position,
                        out _, out _, out JVector n, out float pen) && pen > -0.5f * SkinWidth && n.LengthSquared() > 1e-12f)
                {
                    pos -= (Vector3)n * (pen + SkinWidth);
                    moved = true;
                }
            }
            movedAny |= moved;
            if (!moved) break;
        }
        _candidates.Clear();
        return movedAny;
    }

    /// <summary>Solid, not dynamic, not itself, and on a layer this character collides with.</summary>
    bool Blocks(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var body = ((RigidBodyShape)proxy).RigidBody;
        if (body == _ownBody || body.MotionType == MotionType.Dynamic) return false;
        var info = s.Info;
        if (info.IsTrigger) return false;
        var settings = _settings!;
        int layer = Entity.Layer;
        if (!settings.Collides(layer, info.Layer)) return false;
        // Static-only layers rest on level geometry alone; this capsule is not level geometry.
        if ((settings.StaticOnlyMask & (1u << info.Layer)) != 0) return false;
        if ((settings.StaticOnlyMask & (1u << layer)) != 0 && !(body.MotionType == MotionType.Static && info.IsStaticGeometry)) return false;
        return true;
    }

    static Vector3 Bounded(Vector3 d)
    {
        double x = d.X, y = d.Y, z = d.Z;
        double length = Math.Sqrt(x * x + y * y + z * z);
        if (length <= MaxDisplacement) return d;
        double k = MaxDisplacement / length;
        return new Vector3((float)(x * k), (float)(y * k), (float)(z * k));
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
