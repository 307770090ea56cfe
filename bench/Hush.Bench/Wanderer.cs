namespace Hush.Bench;

/// <summary>Sends its agent to the next point of a seeded list whenever it has arrived (within ArriveWithin).</summary>
sealed class Wanderer : Behaviour
{
    public Vector3[] Points = [];
    public float ArriveWithin = 0.05f;
    int _next;
    NavAgent _agent = null!;

    public override void OnStart() => _agent = GetComponent<NavAgent>()!;

    public override void OnFrame()
    {
        if (_agent.HasPath && _agent.RemainingDistance > ArriveWithin) return;
        _agent.SetDestination(Points[_next]);
        _next = (_next + 1) % Points.Length;
    }
}
