namespace Hush.Engine;

/// <summary>Two integers, for authored integer pairs such as ranges; authored as [x, y].</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);
    public override string ToString() => $"({X}, {Y})";
}
