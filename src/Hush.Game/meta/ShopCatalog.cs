/*
 * Turns the authored shop file into the list of goods the game can rely on. Load reads the asset
 * and hands it to Build, which runs Check on each entry in file order and either appends the
 * finished item or reports why it was refused. Check looks up earlier items in the same half-built
 * catalogue, so file order decides which of two entries with the same Id or Code survives. Once
 * Build returns, the list is only read, through Items, ById and ByCode.
 */
using System.Globalization;

/// <summary>
/// The shop's checked goods. Each authored entry is checked on its own: one with a missing or
/// repeated id or code, an unknown kind, a negative price, a colour or shape that does not read, or
/// without the parts its kind needs is refused with one line naming the file, the entry and the
/// reason, and left out.
/// </summary>
public sealed class ShopCatalog
{
    readonly List<ShopItem> _items = new();

    public IReadOnlyList<ShopItem> Items => _items;

    /// <summary>
    /// Compares ids exactly, case included, and gives null when no item matches; Check relies on
    /// that null to tell that an Id is still free.
    /// </summary>
    public ShopItem? ById(string id)
    {
        foreach (var item in _items) if (item.Id == id) return item;
        return null;
    }

    public ShopItem? ByCode(int code)
    {
        foreach (var item in _items) if (item.Code == code) return item;
        return null;
    }

    /// <summary>The shipped catalogue; a file that does not read at all is one line and an empty shop.</summary>
    public static ShopCatalog Load()
    {
        ShopFile? file;
        try
        {
            file = Resources.Load<ShopFile>(ShopFile.AssetPath);
        }
        catch (AssetException e)
        {
            Log.Write(e.Message);
            file = null;
        }
        // A failed or empty load goes through Build as a file without entries, so the caller gets
        // an empty catalogue and never null.
        return Build(file ?? new ShopFile(), Log.Write);
    }

    public static ShopCatalog Build(ShopFile file, Action<string> report)
    {
        var catalog = new ShopCatalog();
        for (int i = 0; i < file.Items.Count; i++)
        {
            var entry = file.Items[i];
            // The catalogue holds just the entries accepted so far, so a refused entry does not
            // reserve its Id or Code: a later entry may use them.
            string? fault = Check(entry, catalog, out var item);
            if (fault != null)
            {
                string name = entry.Id.Length > 0 ? $" (\"{entry.Id}\")" : "";
                report(string.Create(CultureInfo.InvariantCulture, $"{ShopFile.FileName}: Items[{i}]{name}: {fault}; the item is left out of the shop"));
            }
            else catalog._items.Add(item!);
        }
        return catalog;
    }

    /// <summary>
    /// Returns the first fault found, or null when the entry is good; item is set only in that
    /// second case, which is what lets Build add it with no further test.
    /// </summary>
    static string? Check(ShopEntry e, ShopCatalog so, out ShopItem? item)
    {
        item = null;
        if (string.IsNullOrWhiteSpace(e.Id)) return "it has no Id";
        if (so.ById(e.Id) != null) return "the Id is used by an earlier item";
        if (e.Code <= 0) return "its Code must be a number above 0";
        if (so.ByCode(e.Code) != null) return $"Code {e.Code} is used by an earlier item";
        // TryParse also reads numbers written as text, so "7" would parse to a kind that does not
        // exist; IsDefined refuses it.
        if (!Enum.TryParse<ShopItem.Kinds>(e.Kind, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
            return $"Kind \"{e.Kind}\" is not Outfit, Hat, Backpack or Trail";
        if (string.IsNullOrWhiteSpace(e.Name)) return "it has no Name";
        if (e.Price < 0) return $"Price {e.Price} is below 0";
        // Colours the entry's kind does not use are not read and stay at their defaults, so a hat
        // with an unreadable Shirt is still accepted.
        Color shirt = default, trousers = default, hair = default, band = default, trail = default;
        var parts = new List<ShopItem.Part>();
        switch (kind)
        {
            case ShopItem.Kinds.Outfit:
                if (!ReadColor(e.Shirt, "Shirt", out shirt, out var f1)) return f1;
                if (!ReadColor(e.Trousers, "Trousers", out trousers, out var f2)) return f2;
                if (!ReadColor(e.Hair, "Hair", out hair, out var f3)) return f3;
                if (!ReadColor(e.Band, "Band", out band, out var f4)) return f4;
                break;
            case ShopItem.Kinds.Hat or ShopItem.Kinds.Backpack:
                if (e.Parts.Count == 0) return "it has no Parts";
                for (int p = 0; p < e.Parts.Count; p++)
                {
                    var part = e.Parts[p];
                    // None is a defined value of the enum, so it needs its own test beside
                    // IsDefined.
                    if (!Enum.TryParse<PrimitiveShape>(part.Shape, ignoreCase: false, out var shape) || shape == PrimitiveShape.None || !Enum.IsDefined(shape))
                        return $"Parts[{p}]: Shape \"{part.Shape}\" is not a primitive";
                    if (!ReadColor(part.Color, $"Parts[{p}].Color", out var c, out var f)) return f;
                    if (part.Scale.X <= 0 || part.Scale.Y <= 0 || part.Scale.Z <= 0) return $"Parts[{p}]: the Scale must be above 0";
                    parts.Add(new ShopItem.Part(shape, part.Position, part.Rotation, part.Scale, c));
                }
                break;
            case ShopItem.Kinds.Trail:
                if (!ReadColor(e.Color, "Color", out trail, out var f5)) return f5;
                // Written as a negated range so that NaN, which fails every comparison, is refused
                // too. A width of 0.5 passes, 0.51 does not.
                if (!(e.Width > 0 && e.Width <= 0.5f)) return "Width must be above 0 and at most 0.5";
                if (!(e.Length > 0 && e.Length <= 1f)) return "Length must be above 0 and at most 1 second";
                break;
        }
        // Width and Length are copied for every kind but were range-checked for trails alone, so
        // read them on trails only.
        item = new ShopItem
        {
            Id = e.Id, Code = e.Code, Kind = kind, Name = e.Name, Price = e.Price,
            Shirt = shirt, Trousers = trousers, Hair = hair, Band = band,
            TrailColor = trail, TrailWidth = e.Width, TrailLength = e.Length, Parts = parts,
        };
        return null;
    }

    /// <summary>
    /// Returns the fault instead of reporting it, with the field name in it, so Check can pass it
    /// on unchanged and Build adds the entry's index.
    /// </summary>
    static bool ReadColor(string text, string field, out Color color, out string? fault)
    {
        fault = null;
        if (Color.TryParse(text, out color)) return true;
        fault = $"{field} \"{text}\" is not a colour (#rrggbb)";
        return false;
    }
}
