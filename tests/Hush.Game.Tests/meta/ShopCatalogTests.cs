/*
 * Checks how ShopCatalog turns shop entries into items. One test builds a catalog from entries
 * with faults put in by hand and compares the items kept and the lines reported; the other loads
 * the shipped shop and checks its size, variety and price range.
 */
namespace Hush.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public sealed class ShopCatalogTests
{
    /// <summary>
    /// Makes a valid hat, so that an entry built from it is refused only for what the test changes,
    /// such as a code already taken.
    /// </summary>
    static ShopEntry Hat(string id, int code) => new()
    {
        Id = id, Code = code, Kind = "Hat", Name = id.ToUpperInvariant(), Price = 100,
        Parts = [new ShopPart { Shape = "Sphere", Scale = new Vector3(0.2f), Color = "#ff0000" }],
    };

    [Fact]
    public void A_damaged_entry_is_refused_with_one_line_naming_it_and_the_rest_of_the_shop_stays()
    {
        // Each entry after the first has a fault of its own kind. CHEAP borrows the parts of a
        // valid hat so that its price is what gets it refused, and SUIT has three good colours
        // before a Band one digit short.
        var file = new ShopFile
        {
            Items =
            [
                Hat("good", 1),
                new ShopEntry { Id = "cheap", Code = 2, Kind = "Hat", Name = "CHEAP", Price = -5, Parts = Hat("x", 9).Parts },
                new ShopEntry { Id = "cape", Code = 3, Kind = "Cape", Name = "CAPE", Price = 10 },
                Hat("twin", 1),
                new ShopEntry { Id = "pink", Code = 4, Kind = "Trail", Name = "PINK", Price = 10, Color = "pink", Width = 0.1f, Length = 0.2f },
                new ShopEntry { Id = "blob", Code = 5, Kind = "Backpack", Name = "BLOB", Price = 10, Parts = [new ShopPart { Shape = "Teapot" }] },
                new ShopEntry { Id = "", Code = 6, Kind = "Hat", Name = "NONAME" },
                new ShopEntry { Id = "suit", Code = 7, Kind = "Outfit", Name = "SUIT", Price = 10, Shirt = "#112233", Trousers = "#112233", Hair = "#112233", Band = "#11223" },
            ],
        };
        var lines = new List<string>();
        // Build reports through the callback, so the lines can be checked in the order of the
        // entries without a running host.
        var catalog = ShopCatalog.Build(file, lines.Add);

        // Of the two entries with Code 1 the earlier is kept, so the order in the file decides
        // which one survives.
        Assert.Equal(["good"], catalog.Items.Select(i => i.Id));
        // Items[n] is the zero-based place in the list, counting refused entries too. The entry
        // with an empty Id is named by its place alone.
        Assert.Equal(
        [
            "Meta/Shop.json: Items[1] (\"cheap\"): Price -5 is below 0; the item is left out of the shop",
            "Meta/Shop.json: Items[2] (\"cape\"): Kind \"Cape\" is not Outfit, Hat, Backpack or Trail; the item is left out of the shop",
            "Meta/Shop.json: Items[3] (\"twin\"): Code 1 is used by an earlier item; the item is left out of the shop",
            "Meta/Shop.json: Items[4] (\"pink\"): Color \"pink\" is not a colour (#rrggbb); the item is left out of the shop",
            "Meta/Shop.json: Items[5] (\"blob\"): Parts[0]: Shape \"Teapot\" is not a primitive; the item is left out of the shop",
            "Meta/Shop.json: Items[6]: it has no Id; the item is left out of the shop",
            "Meta/Shop.json: Items[7] (\"suit\"): Band \"#11223\" is not a colour (#rrggbb); the item is left out of the shop",
        ], lines);
    }

    [Fact]
    public void The_shipped_shop_reads_whole_with_a_dozen_looks_priced_from_the_first_levels_to_after_the_campaign()
    {
        // The host is made before the load so that its log lines would hold any complaint about an
        // entry; an empty log means none was left out.
        using var host = new HeadlessHost();
        var catalog = ShopCatalog.Load();
        Assert.Empty(host.LogLines);
        Assert.True(catalog.Items.Count >= 12, $"{catalog.Items.Count} items");
        Assert.True(catalog.Items.Select(i => i.Kind).Distinct().Count() >= 3);
        // the bot's first two levels pay 170 coins with their level rewards; the whole campaign about 3,700
        Assert.InRange(catalog.Items.Min(i => i.Price), 1, 170);
        // The dearest look has to cost most of what a campaign pays, or slightly more, but not
        // several times as much.
        Assert.InRange(catalog.Items.Max(i => i.Price), 2500, 4000);
    }
}
