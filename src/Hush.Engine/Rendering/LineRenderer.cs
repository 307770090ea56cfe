namespace Hush.Engine;

/// <summary>
/// A flat ribbon through a list of points, turned to face the camera, Width world units wide.
/// Points are world positions, or local to the entity with UseWorldSpace off.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    public Vector3[] Points = [];
    /// <summary>How many of Points are drawn; -1 draws them all.</summary>
    public int PointCount = -1;
    public float Width = 0.1f;
    public Color Color = Color.White;
    public bool UseWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public int UsedPointCount => PointCount < 0 ? Points.Length : Math.Min(PointCount, Points.Length);

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? Points[i] : Transform.TransformPoint(Points[i]);

    public override void OnEnable() => World.GetSystem<RenderingSystem>().Lines.Add(this);
    public override void OnDisable() => World.GetSystem<RenderingSystem>().Lines.Remove(this);
}
