namespace Hush.Autoplay;

/// <summary>
/// Follows each enemy seen on screen and guesses where it will stand and face a little later, as
/// a player does who has watched its beat: patrols come round again, so once an enemy has been
/// seen passing its present spot walking the same way, the rest of that earlier pass is the
/// guess; before that, it goes on as it moves now. Pursuers and searchers are guessed from their
/// present motion only.
/// </summary>
public sealed class EnemyTracker
{
    public const float SampleEvery = 0.1f;
    const int Capacity = 900;  // 90 s of samples
    const float MatchDistance = 0.35f, MatchFacing = 0.85f, MinLapAge = 1.5f;

    sealed class Track
    {
        public readonly Vector3[] Positions = new Vector3[Capacity];
        public readonly Vector3[] Facings = new Vector3[Capacity];
        public readonly bool[] Patrolling = new bool[Capacity];
        public int Count;  // samples taken in total; the ring holds the last Capacity
        public float LastSample = float.NegativeInfinity;
        public Vector3 Velocity;
        public long SeenFrame;
    }

    readonly Dictionary<long, Track> _tracks = new();
    float _now;
    long _frame;

    public void Clear() => _tracks.Clear();

    /// <summary>Records this frame's sightings at game time `now`.</summary>
    public void Observe(GameView view, float now)
    {
        _now = now;
        _frame++;
        foreach (var e in view.Enemies)
        {
            if (!_tracks.TryGetValue(e.Id, out var t)) _tracks[e.Id] = t = new Track();
            t.SeenFrame = _frame;
            if (now - t.LastSample < SampleEvery - 1e-4f) continue;
            t.LastSample = now;
            int i = t.Count % Capacity;
            t.Positions[i] = e.Position;
            t.Facings[i] = e.Forward;
            t.Patrolling[i] = e.Look == ConeLook.Patrolling;
            t.Count++;
            int back = Math.Min(t.Count - 1, 3);
            if (back > 0)
            {
                var then = t.Positions[(t.Count - 1 - back) % Capacity];
                var v = (e.Position - then) / (back * SampleEvery);
                v.Y = 0;
                t.Velocity = v;
            }
        }
    }

    public Vector3 Velocity(EnemySighting e) => _tracks.TryGetValue(e.Id, out var t) ? t.Velocity : Vector3.Zero;

    /// <summary>Where the enemy will stand and face `ahead` seconds from now.</summary>
    public (Vector3 Position, Vector3 Forward) Predict(EnemySighting e, float ahead)
    {
        if (ahead <= 0 || !_tracks.TryGetValue(e.Id, out var t) || t.Count == 0) return (e.Position, e.ConeForward);
        if (e.Look == ConeLook.Patrolling)
        {
            int match = FindEarlierPass(t, e);
            if (match >= 0)
            {
                int steps = (int)MathF.Round(ahead / SampleEvery);
                int newest = t.Count - 1;
                int at = Math.Min(match + steps, newest);
                if (newest - match >= steps && t.Patrolling[at % Capacity])
                {
                    var offset = e.Position - t.Positions[match % Capacity];
                    return (t.Positions[at % Capacity] + offset, t.Facings[at % Capacity]);
                }
            }
        }
        if (e.Look == ConeLook.Searching) return (e.Position, e.ConeForward);
        var v = t.Velocity;
        return (e.Position + v * ahead, e.ConeForward);
    }

    /// <summary>The sample of an earlier pass through the enemy's present spot in its present heading, or -1.</summary>
    static int FindEarlierPass(Track t, EnemySighting e)
    {
        int newest = t.Count - 1;
        int oldest = Math.Max(0, t.Count - Capacity);
        int skip = (int)(MinLapAge / SampleEvery);
        int best = -1;
        float bestD = MatchDistance * MatchDistance;
        for (int s = newest - skip; s >= oldest; s--)
        {
            int i = s % Capacity;
            if (!t.Patrolling[i]) continue;
            var d = t.Positions[i] - e.Position;
            float dd = d.X * d.X + d.Z * d.Z;
            if (dd >= bestD || Vector3.Dot(t.Facings[i], e.Forward) < MatchFacing) continue;
            best = s;
            bestD = dd;
        }
        return best;
    }
}
