namespace Hush.Engine.Tests.Navigation;

/// <summary>A level root with a NavSurface over a 20 x 20 floor (top at y = 0, centred on the origin); 50 frames a second.</summary>
public sealed class NavScene : IDisposable
{
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public readonly Entity Level;
    public readonly NavSurface Surface;

    public NavScene()
    {
        Level = new Entity("Level");
        Surface = Level.AddComponent<NavSurface>();
        Surface.CellSize = 0.2f;
        Surface.AgentRadius = 0.3f;
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
    }

    public World World => Host.World;

    /// <summary>A piece of level geometry (static, under the level root).</summary>
    public Entity Block(string name, Vector3 position, Vector3 size)
    {
        var e = new Entity(name, Level) { IsStatic = true };
        e.Transform.Position = position;
        e.AddComponent<BoxCollider>().Size = size;
        return e;
    }

    /// <summary>A wall 2 m high standing on the floor.</summary>
    public Entity Wall(string name, float x, float z, float sizeX, float sizeZ) =>
        Block(name, new Vector3(x, 1, z), new Vector3(sizeX, 2, sizeZ));

    public NavAgent Agent(string name, Vector3 position, float speed = 3f)
    {
        var e = new Entity(name, Level);
        e.Transform.Position = position;
        var a = e.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Radius = 0.3f;
        a.Acceleration = 20f;
        return a;
    }

    /// <summary>Whether an agent can stand at the point, on ground at the point's height.</summary>
    public bool Walkable(Vector3 p)
    {
        Surface.EnsureBaked();
        var g = Surface.Grid!;
        int c = g.CellAt(p);
        return c >= 0 && g.Walkable[c] && MathF.Abs(g.Height[c] - p.Y) < 0.5f;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public int StepUntil(Func<bool> condition, int maxFrames, string name) => Host.StepUntil(condition, maxFrames, name);

    public void Dispose() => Host.Dispose();
}
