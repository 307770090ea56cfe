namespace Hush.Engine;

/// <summary>Where particles are born, in the emitter's local space (its scale sizes the shape).</summary>
public enum ParticleShape
{
    /// <summary>At the origin, flying in any direction.</summary>
    Point,
    /// <summary>Inside a sphere of Radius, flying outwards.</summary>
    Sphere,
    /// <summary>Inside the upper half of a sphere of Radius, flying outwards and up.</summary>
    Hemisphere,
    /// <summary>On a disc of Radius in the xz plane, flying up within ConeAngle of local +y.</summary>
    Cone,
    /// <summary>On a circle of Radius in the xz plane, flying outwards along the ground.</summary>
    Ring,
}

public enum ParticleBlend { Alpha, Additive }

/// <summary>Count particles emitted at once, Time seconds into each cycle.</summary>
public record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Lifetime, Size;
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? MathX.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// A simple particle emitter, simulated in the engine with the world's seeded random numbers so
/// runs repeat exactly (headless hosts simulate too; only the desktop draws). Ranges (Lifetime,
/// Speed, Size) are [min, max] pairs picked uniformly per particle. A cycle lasts Duration
/// seconds; Loop repeats it. A system that stops and has no particles left is no longer playing;
/// with DestroyWhenDone it then destroys its entity, otherwise it destroys nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float Duration = 1f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public Vector2 Lifetime = new(1f, 1f);
    public Vector2 Speed = new(1f, 2f);
    public Vector2 Size = new(0.2f, 0.3f);
    /// <summary>Size multiplier reached at the end of a particle's life (1 = constant size).</summary>
    public float EndSize = 1f;
    public Color StartColor = Color.White;
    /// <summary>When not empty, each particle starts with one of these, picked at random, instead of StartColor (confetti).</summary>
    public Color[] ColorChoices = [];
    /// <summary>Multiplies StartColor over each particle's life; null keeps StartColor.</summary>
    public Gradient? ColorOverLifetime;
    /// <summary>Multiple of the standard gravity (9.81 down) applied to particles.</summary>
    public float Gravity;
    /// <summary>Share of speed lost per second (0 = none).</summary>
    public float Drag;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 10f;
    public ParticleBurst[] Bursts = [];
    public int MaxParticles = 1000;
    public ParticleShape Shape = ParticleShape.Cone;
    public float Radius = 0.25f;
    public float ConeAngle = 25f;
    public ParticleBlend Blend = ParticleBlend.Alpha;
    public bool DestroyWhenDone;

    Particle[] _particles = [];
    int _count, _nextBurst;
    float _time, _rateCarry;
    bool _playing, _emitting;

    public bool IsPlaying => _playing;
    /// <summary>Still making new particles (playing and inside a cycle).</summary>
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public override void OnEnable()
    {
        World.GetSystem<RenderingSystem>().ParticleSystems.Add(this);
        if (PlayOnAwake && !_playing) Play(false);
    }

    public override void OnDisable() => World.GetSystem<RenderingSystem>().ParticleSystems.Remove(this);

    /// <summary>Starts a new cycle from the beginning (a playing system keeps playing); children too by default.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_playing || !_emitting)
        {
            _time = 0;
            _nextBurst = 0;
            _rateCarry = 0;
        }
        _playing = _emitting = true;
        Array.Sort(Bursts, static (a, b) => a.Time.CompareTo(b.Time));
        if (_particles.Length < MaxParticles) Array.Resize(ref _particles, Math.Max(MaxParticles, 0));
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; particles already out live to the end of their lifetimes.</summary>
    public void Stop(bool withChildren = true)
    {
        _emitting = false;
        if (withChildren) ForChildren(static p => p.Stop(false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    void ForChildren(Action<ParticleSystem> act)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Entity;
            var list = child.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            for (int j = 0; j < list.Count; j++) act(list[j]);
        }
    }

    public override void OnLateFrame() => Simulate(World.Clock.Delta);

    /// <summary>Advances the system by dt seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (!_playing) return;
        Advance(dt);
        if (_emitting) Emit(dt);
        if (!_emitting && _count == 0)
        {
            _playing = false;
            if (DestroyWhenDone) Entity.Destroy();
        }
    }

    void Advance(float dt)
    {
        var g = new Vector3(0, -9.81f * Gravity, 0);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];  // order does not matter; keeps removal O(1)
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Emit(float dt)
    {
        float before = _time;
        _time += dt;
        float cycle = MathF.Max(Duration, 1e-3f);
        // bursts and the steady rate of this cycle, then as many wrapped cycles as dt covers
        while (true)
        {
            float end = MathF.Min(_time, cycle);
            while (_nextBurst < Bursts.Length && Bursts[_nextBurst].Time <= end)
            {
                Spawn(Bursts[_nextBurst].Count);
                _nextBurst++;
            }
            _rateCarry += MathF.Max(Rate, 0f) * (end - before);
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Spawn(n);
            if (_time < cycle) break;
            if (!Loop)
            {
                _time = cycle;
                _emitting = false;
                break;
            }
            _time -= cycle;
            before = 0;
            _nextBurst = 0;
        }
    }

    void Spawn(int n)
    {
        if (n <= 0) return;
        var rng = World.Random;
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        int cap = Math.Min(_particles.Length, Math.Max(MaxParticles, 0));
        for (int k = 0; k < n && _count < cap; k++)
        {
            ShapePoint(rng, out var local, out var dir);
            ref var p = ref _particles[_count++];
            p.Position = Vector3.Transform(local, toWorld);
            p.Velocity = Vector3.Transform(dir, rotation) * rng.Range(Speed.X, Speed.Y);
            p.Age = 0;
            p.Lifetime = MathF.Max(rng.Range(Lifetime.X, Lifetime.Y), 1e-3f);
            p.Size = rng.Range(Size.X, Size.Y);
            p.Color = ColorChoices.Length > 0 ? ColorChoices[rng.Range(0, ColorChoices.Length)] : StartColor;
        }
    }

    void ShapePoint(RandomSource rng, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    dir = UnitVector(rng);
                    if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                    pos = dir * Radius * MathF.Cbrt(rng.NextFloat());
                    break;
                }
            case ParticleShape.Cone:
                {
                    var c = rng.InsideUnitCircle();
                    pos = new Vector3(c.X, 0, c.Y) * Radius;
                    // the further from the centre, the wider the angle, as a cone opening from below the disc
                    float spread = c.Length() * ConeAngle * MathX.Deg2Rad;
                    float azimuth = c.LengthSquared() > 1e-12f ? MathF.Atan2(c.Y, c.X) : rng.NextFloat() * MathF.Tau;
                    dir = new Vector3(MathF.Cos(azimuth) * MathF.Sin(spread), MathF.Cos(spread), MathF.Sin(azimuth) * MathF.Sin(spread));
                    break;
                }
            case ParticleShape.Ring:
                {
                    float a = rng.NextFloat() * MathF.Tau;
                    dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    pos = dir * Radius;
                    break;
                }
            default:
                pos = Vector3.Zero;
                dir = UnitVector(rng);
                break;
        }
    }

    static Vector3 UnitVector(RandomSource rng)
    {
        float y = rng.Range(-1f, 1f), a = rng.NextFloat() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    /// <summary>Colour of a particle now: StartColor times the gradient at its age.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.Color : p.Color * ColorOverLifetime.Evaluate(p.NormalizedAge);

    public float SizeOf(in Particle p) => p.Size * MathX.Lerp(1f, EndSize, p.NormalizedAge);
}
