/// <summary>A cosmetic the shop sells: looks only, nothing that changes play.</summary>
public sealed class ShopItem
{
    /// <summary>
    /// ShopPage casts its tab indexes 0 to 3 to these values and back, so they must stay
    /// consecutive from 0. ShopCatalog parses the names from the data file, case included, so
    /// renaming one refuses the entries that use it.
    /// </summary>
    public enum Kinds { Outfit = 0, Hat = 1, Backpack = 2, Trail = 3 }

    public required string Id { get; init; }
    public required int Code { get; init; }
    public required Kinds Kind { get; init; }
    public required string Name { get; init; }
    public required int Price { get; init; }
    /// <summary>
    /// The four outfit colours keep their default on other kinds, so check Kind before using them.
    /// </summary>
    public Color Shirt { get; init; }
    public Color Trousers { get; init; }
    public Color Hair { get; init; }
    public Color Band { get; init; }
    public Color TrailColor { get; init; }
    public float TrailWidth { get; init; }
    public float TrailLength { get; init; }
    public IReadOnlyList<Part> Parts { get; init; } = [];

    public readonly record struct Part(PrimitiveShape Shape, Vector3 Position, Vector3 Rotation, Vector3 Scale, Color Color);

    /// <summary>What the shop calls a kind.</summary>
    public static string KindLabel(Kinds kind) => kind switch
    {
        Kinds.Outfit => "SUIT",
        Kinds.Hat => "HAT",
        Kinds.Backpack => "PACK",
        _ => "TRAIL",
    };
}
