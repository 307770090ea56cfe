/// <summary>
/// The shop's goods as authored in the data asset "Meta/Shop": every item as written, checked one by
/// one afterwards (ShopCatalog), so one damaged entry is left out with a line in the log and the
/// rest of the shop still opens.
/// </summary>
[DataAsset("Meta/Shop.json")]
public sealed class ShopFile
{
    public const string AssetPath = "Meta/Shop";
    public const string FileName = "Meta/Shop.json";

    public List<ShopEntry> Items = new();
}

/// <summary>One item as written: which fields count depends on its Kind (see ShopItem).</summary>
public sealed class ShopEntry
{
    public string Id = "";
    /// <summary>The number the progress store keeps for the item worn; unique, above 0, never reused.</summary>
    public int Code;
    public string Kind = "";
    public string Name = "";
    public int Price;
    /// <summary>Outfits: the colours of shirt, trousers, hair and headband.</summary>
    public string Shirt = "", Trousers = "", Hair = "", Band = "";
    /// <summary>Trails: the colour, the width at the weapon and how long the streak lasts (seconds).</summary>
    public string Color = "";
    public float Width;
    public float Length;
    /// <summary>Hats and backpacks: primitives placed on the head or the chest bone.</summary>
    public List<ShopPart> Parts = new();
}

public sealed class ShopPart
{
    public string Shape = "Box";
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public string Color = "#ffffff";
}
