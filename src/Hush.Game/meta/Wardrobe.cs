using Tidewright.Saves;

/// <summary>
/// What the player owns and wears. "Shop_Own_ID" is 1 for an item bought; "Shop_Wear_KIND" holds the
/// Code of the item worn of that kind, 0 for the character's own look. A purchase takes the price
/// from Saves.Coins only when the balance covers it, so the balance never goes below zero, and is
/// saved at once: the coin balance and the item go into the store together, written in one file.
/// </summary>
public sealed class Wardrobe(MetaStore store, ShopCatalog catalog)
{
    public enum Outcome { Bought, AlreadyOwned, TooFewCoins, NotForSale }

    /// <summary>Raised after what the character wears changed (the player and the preview dress again).</summary>
    public event Action? Changed;

    public ShopCatalog Catalog => catalog;

    static string OwnKey(ShopItem item) => "Shop_Own_" + item.Id;
    static string WearKey(ShopItem.Kinds kind) => "Shop_Wear_" + kind;

    public bool Owns(ShopItem item) => item.Price == 0 || store.Read(OwnKey(item), 0, 1, 0, "0 or 1 (owned)") == 1;

    /// <summary>The item worn of a kind, or null for the character's own look. A code that names no owned item of that kind is refused.</summary>
    public ShopItem? Worn(ShopItem.Kinds kind)
    {
        string key = WearKey(kind);
        int code = store.Read(key, 0, int.MaxValue, 0, "an item code");
        if (code == 0) return null;
        var item = catalog.ByCode(code);
        if (item == null || item.Kind != kind) { store.Refuse(key, code, $"names no {kind.ToString().ToLowerInvariant()} in the shop"); return null; }
        if (!Owns(item)) { store.Refuse(key, code, $"names \"{item.Id}\", which was never bought"); return null; }
        return item;
    }

    public bool IsWorn(ShopItem item) => Worn(item.Kind) == item;

    public Outcome Buy(ShopItem item)
    {
        if (catalog.ById(item.Id) != item) return Outcome.NotForSale;
        if (Owns(item)) return Outcome.AlreadyOwned;
        if (Saves.Coins < item.Price) return Outcome.TooFewCoins;
        Saves.Coins -= item.Price;
        store.Write(OwnKey(item), 1);
        store.Add(MetaProgress.CoinsSpent, item.Price);
        store.Write(WearKey(item.Kind), item.Code);
        Saves.Save();
        MoneyHolder.Instance?.Redraw();
        Changed?.Invoke();
        return Outcome.Bought;
    }

    /// <summary>Wears an owned item, or takes it off when it is worn already (back to the own look).</summary>
    public bool Toggle(ShopItem item)
    {
        if (!Owns(item)) return false;
        store.Write(WearKey(item.Kind), IsWorn(item) ? 0 : item.Code);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Goes through the shop's stored keys once: an entry for no item of the shop is refused (one line each).</summary>
    public void CheckStoredKeys()
    {
        foreach (var (key, value) in store.Store.Values)
        {
            if (key.StartsWith("Shop_Own_", StringComparison.Ordinal))
            {
                var item = catalog.ById(key["Shop_Own_".Length..]);
                if (item == null) store.Refuse(key, value, "names no item in the shop");
                else Owns(item);
            }
            else if (key.StartsWith("Shop_Wear_", StringComparison.Ordinal))
            {
                if (Enum.TryParse<ShopItem.Kinds>(key["Shop_Wear_".Length..], out var kind) && Enum.IsDefined(kind)) Worn(kind);
                else store.Refuse(key, value, "names no kind of item in the shop");
            }
        }
    }
}
