/// <summary>
/// Draws a barrel's wick along its spline on the ground, through a LineRenderer on the same
/// object, and shortens it as the flame burns from the far end towards the barrel.
/// </summary>
public sealed class WickLine : Behaviour
{
    /// <summary>Line points per spline segment.</summary>
    [Authored] internal int _samplesPerSegment = 8;

    Spline? _spline;
    LineRenderer? _line;
    float[] _params = [];

    public override void OnStart()
    {
        _spline = GetComponent<Spline>();
        _line = GetComponent<LineRenderer>();
        if (_spline == null || _line == null) return;
        int n = _spline.NodeCount;
        int per = Math.Max(_samplesPerSegment, 1);
        int count = n == 0 ? 0 : (n - 1) * per + 1;
        _params = new float[count];
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            _params[i] = i / (float)per;
            points[i] = _spline.Sample(_params[i]);
        }
        _line.UseWorldSpace = false;
        _line.Points = points;
        _line.PointCount = -1;
    }

    /// <summary>Keeps the wick from the barrel (parameter 0) to the flame at t; nothing once t is below 0.</summary>
    public void ShowUpTo(float t)
    {
        if (_spline == null || _line == null) return;
        if (t < 0 || _params.Length == 0) { _line.PointCount = 0; return; }
        // t only falls, so the points before the flame still hold their samples.
        int kept = 0;
        while (kept < _params.Length && _params[kept] < t) kept++;
        if (kept >= _params.Length) { _line.PointCount = -1; return; }
        _line.Points[kept] = _spline.Sample(t);
        _line.PointCount = kept + 1;
    }
}
