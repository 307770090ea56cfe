/// <summary>
/// What the game camera shows, worked out from its transform and lens alone (so the headless host
/// measures it as the window would): the share of the screen that shows ground beyond the level,
/// and whether every enemy pursuing the player within a range is on screen.
/// </summary>
public static class CameraCoverage
{
    public const int Columns = 48, Rows = 27;
    /// <summary>Height of the point of an enemy that has to be on screen: its chest, not its feet.</summary>
    const float BodyHeight = 0.9f;

    /// <summary>Share (0…1) of a grid of screen points whose view ray meets the ground outside the area, or no ground at all.</summary>
    public static float OutsideShare(Vector3 eye, Quaternion rotation, float tanHalfFov, float aspect, in LevelArea area,
        int columns = Columns, int rows = Rows)
    {
        int outside = 0;
        for (int j = 0; j < rows; j++)
        {
            float ny = (j + 0.5f) / rows * 2f - 1f;
            for (int i = 0; i < columns; i++)
            {
                float nx = (i + 0.5f) / columns * 2f - 1f;
                var d = Vector3.Transform(new Vector3(nx * tanHalfFov * aspect, ny * tanHalfFov, 1f), rotation);
                if (d.Y > -1e-4f) { outside++; continue; }
                float t = (area.GroundY - eye.Y) / d.Y;
                if (t < 0 || !area.Contains(eye.X + d.X * t, eye.Z + d.Z * t)) outside++;
            }
        }
        return outside / (float)(columns * rows);
    }

    public static float OutsideShare(Camera camera, in LevelArea area) =>
        OutsideShare(camera.Transform.Position, camera.Transform.Rotation, TanHalf(camera), camera.Aspect, area);

    public static float TanHalf(Camera camera) => MathF.Tan(camera.EffectiveFieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>Whether an enemy is pursuing the player (awake, alive) within `range` metres on the ground.</summary>
    public static bool IsNearPursuer(EnemyCore enemy, Vector3 player, float range) =>
        enemy.IsAlive() && enemy.MyStatus == EnemyCore.Status.Awake && Flat(enemy.Transform.Position - player).LengthSquared() <= range * range;

    /// <summary>Whether every pursuer within `range` of the player has its chest inside the window; `pursuers` counts them.</summary>
    public static bool PursuersOnScreen(Camera camera, Vector3 player, IReadOnlyList<EnemyCore> enemies, float range, out int pursuers)
    {
        pursuers = 0;
        bool all = true;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!IsNearPursuer(enemy, player, range)) continue;
            pursuers++;
            var s = camera.WorldToScreenPoint(enemy.Transform.Position + new Vector3(0, BodyHeight, 0));
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > camera.PixelWidth || s.Y > camera.PixelHeight) all = false;
        }
        return all;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
