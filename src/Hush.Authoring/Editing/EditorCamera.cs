namespace Hush.Authoring;

/// <summary>
/// The editor's view: it looks down at a point on the ground from a distance, turned about the
/// vertical (orbit) and tilted (pitch, 89° is straight down). Screen points have their origin at
/// the top left, in pixels. The projection is the renderer's: a vertical angle held for windows at
/// least as wide as they are high, left-handed world, y up.
/// </summary>
public sealed class EditorCamera
{
    public Vector3 Target = Vector3.Zero;
    public float Distance = 26;
    public float Yaw;
    public float Pitch = 70;
    public float FieldOfView = 45;

    public const float MinDistance = 3, MaxDistance = 120, MinPitch = 25, MaxPitch = 89;

    public Vector3 Position
    {
        get
        {
            float p = Pitch * MathX.Deg2Rad, y = Yaw * MathX.Deg2Rad;
            // behind the target along the view's forward on the ground (+z when the yaw is 0)
            var back = new Vector3(-MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
            return Target + back * Distance;
        }
    }

    public Vector3 Forward => Vector3.Normalize(Target - Position);
    public Vector3 Right => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward));
    public Vector3 Up => Vector3.Cross(Forward, Right);

    public float VerticalFieldOfView(Vector2 screen) => Camera.FieldOfViewFor(FieldOfView, 1f, screen.Y > 0 ? screen.X / screen.Y : 1f, 110f);

    /// <summary>The ray through a screen point: from the eye, unit direction.</summary>
    public (Vector3 origin, Vector3 direction) Ray(Vector2 screenPoint, Vector2 screen)
    {
        float tan = MathF.Tan(VerticalFieldOfView(screen) * 0.5f * MathX.Deg2Rad);
        float aspect = screen.X / MathF.Max(screen.Y, 1);
        float nx = 2 * screenPoint.X / MathF.Max(screen.X, 1) - 1;
        float ny = 1 - 2 * screenPoint.Y / MathF.Max(screen.Y, 1);
        var dir = Forward + Right * (nx * tan * aspect) + Up * (ny * tan);
        return (Position, Vector3.Normalize(dir));
    }

    /// <summary>Where a screen point's ray meets the ground plane (y = 0); false when it looks above the horizon.</summary>
    public bool ScreenToGround(Vector2 screenPoint, Vector2 screen, out Vector3 ground)
    {
        var (o, d) = Ray(screenPoint, screen);
        ground = default;
        if (d.Y > -1e-4f) return false;
        float t = -o.Y / d.Y;
        ground = o + d * t;
        ground.Y = 0;
        return true;
    }

    /// <summary>The screen point of a world point; false behind the eye.</summary>
    public bool WorldToScreen(Vector3 world, Vector2 screen, out Vector2 point)
    {
        var rel = world - Position;
        float z = Vector3.Dot(rel, Forward);
        point = default;
        if (z <= 1e-3f) return false;
        float tan = MathF.Tan(VerticalFieldOfView(screen) * 0.5f * MathX.Deg2Rad);
        float aspect = screen.X / MathF.Max(screen.Y, 1);
        float nx = Vector3.Dot(rel, Right) / (z * tan * aspect);
        float ny = Vector3.Dot(rel, Up) / (z * tan);
        point = new Vector2((nx + 1) * 0.5f * screen.X, (1 - ny) * 0.5f * screen.Y);
        return true;
    }

    /// <summary>Moves the target along the ground by a screen drag (the ground point under the pointer stays under it).</summary>
    public void Pan(Vector2 from, Vector2 to, Vector2 screen)
    {
        if (ScreenToGround(from, screen, out var a) && ScreenToGround(to, screen, out var b)) Target += a - b;
    }

    public void Orbit(float degrees) => Yaw = (Yaw + degrees) % 360;

    public void Tilt(float degrees) => Pitch = Math.Clamp(Pitch + degrees, MinPitch, MaxPitch);

    /// <summary>Zooms by a factor (below 1 comes nearer).</summary>
    public void Zoom(float factor) => Distance = Math.Clamp(Distance * factor, MinDistance, MaxDistance);

    /// <summary>Frames a rectangle of the ground (a level's extent).</summary>
    public void Frame(Vector3 min, Vector3 max)
    {
        Target = ((min + max) / 2) with { Y = 0 };
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z);
        Distance = Math.Clamp(extent * 1.25f + 4, MinDistance, MaxDistance);
    }
}
