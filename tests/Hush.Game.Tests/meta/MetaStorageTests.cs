/*
 * Runs the game headless on a temporary data folder and checks what the meta game reads from and
 * writes to the key-value file there. A test that needs earlier progress writes the file first and
 * only then calls Start, which reloads the saves and loads the scene. From there it works through
 * the static Saves, MetaGame and MetaScreens, and compares the result with the file's text or the
 * host's log lines. Dispose shuts the hosts down before it removes the folder.
 */
using System.Text.Json;
using Tidewright.Saves;

namespace Hush.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public sealed class MetaStorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder and the list of hosts
    /// are never shared between tests.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("hush-meta-").FullName;
    readonly List<HeadlessHost> _running = new();

    public void Dispose()
    {
        // The hosts go first because they work on this folder, which must not be in use when it is
        // deleted.
        foreach (var h in _running) h.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    string FilePath => Path.Combine(_dir, KeyValueStore.FileName);

    /// <summary>A fresh process on the data folder with the scene loaded and a frame run.</summary>
    HeadlessHost Start()
    {
        var host = new HeadlessHost(userDataPath: _dir);
        _running.Add(host);
        // Saves is static and outlives a test, so it is reloaded once the host points at this
        // folder and before the scene reads any value from it.
        Saves.Reload();
        host.LoadScene();
        host.Step();
        return host;
    }

    /// <summary>
    /// Reading as a dictionary of ints makes the test fail with an exception if any value in the
    /// file is not a whole number.
    /// </summary>
    Dictionary<string, int> ReadFile() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(FilePath))!;

    [Fact]
    public void A_progress_file_from_before_the_meta_game_loads_unchanged_and_shows_its_levels_as_won()
    {
        // The text holds no star, shop or statistic key, so whatever the meta game shows must come
        // from Level or from defaults.
        const string old = """{ "Coins": 321, "GamesCount": 9, "Level": 5, "Location": 5, "Sounds": 1, "Vibro": 0 }""";
        File.WriteAllText(FilePath, old);
        var host = Start();
        host.Step(30);
        var meta = MetaGame.Instance!;
        MetaScreens.Instance!.Open(MetaScreens.Instance.Map);
        MetaScreens.Instance.Open(MetaScreens.Instance.Stats);
        host.Step();

        Assert.Equal((5, 9, 5, 321, true, false), (Saves.Level, Saves.GamesCount, Saves.Location, Saves.Coins, Saves.Sounds, Saves.Vibro));
        // The raw text is compared, so even a rewrite with the same values in another layout would
        // fail.
        Assert.Equal(old, File.ReadAllText(FilePath));   // nothing was written over it
        Assert.DoesNotContain(host.LogLines, l => l.Contains(KeyValueStore.FileName, StringComparison.Ordinal));
        int count = meta.LevelCount;
        // Level 5 means templates 0 to 4 are won, 5 is open and 6 is still locked. Won levels
        // without a star key count no stars.
        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, count).Where(t => meta.Progress.IsWon(t, count)));
        Assert.True(meta.Progress.IsOpen(5, count));
        Assert.False(meta.Progress.IsOpen(6, count));
        Assert.Equal(0, meta.Progress.TotalStars(count));
        Assert.Null(meta.Wardrobe.Worn(ShopItem.Kinds.Hat));
    }

    [Fact]
    public void Damaged_or_unknown_meta_values_are_refused_with_one_line_each_and_read_as_their_defaults()
    {
        // Seven values here are bad: unknown codes, items or kinds, and numbers out of range.
        // Level, Location, Coins and Stars_1 are good and must survive beside them.
        File.WriteAllText(FilePath, """
            { "Level": 2, "Location": 2, "Coins": 40,
              "Shop_Wear_Hat": 999, "Shop_Own_hat_cap": 5, "Shop_Own_no_such_item": 1, "Shop_Wear_Cape": 21,
              "Stars_3": 12, "Stars_40": 1, "Stat_OpenKills": -4, "Stars_1": 3 }
            """);
        var host = Start();
        var meta = MetaGame.Instance!;
        var screens = MetaScreens.Instance!;
        // Opening the pages gives the same values further chances to be read, which must not add a
        // second line for a key.
        screens.Open(screens.Map);
        screens.Open(screens.Shop);
        screens.Open(screens.Stats);
        host.Step(5);

        string[] bad = ["Shop_Wear_Hat", "Shop_Own_hat_cap", "Shop_Own_no_such_item", "Shop_Wear_Cape", "Stars_3", "Stars_40", "Stat_OpenKills"];
        var refused = host.LogLines.Where(l => l.StartsWith(KeyValueStore.FileName + ": ", StringComparison.Ordinal)).ToList();
        // The total and the single match per key together prove one line for each bad key and none
        // for a good one. The quotes in the match keep a key from matching a longer one that
        // starts the same.
        Assert.Equal(bad.Length, refused.Count);
        foreach (var key in bad) Assert.Single(refused, l => l.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.All(refused, l => Assert.EndsWith("using the default", l));

        Assert.Null(meta.Wardrobe.Worn(ShopItem.Kinds.Hat));
        Assert.False(meta.Wardrobe.Owns(meta.Catalog.ById("hat_cap")!));
        Assert.Equal(0, meta.Progress.BestStars(3));
        Assert.Equal(3, meta.Progress.BestStars(1));   // a good value beside them is kept
        Assert.Equal(0, meta.Stat(MetaProgress.OpenKills));
        Assert.Equal((2, 2, 40), (Saves.Level, Saves.Location, Saves.Coins));
    }

    [Fact]
    public void A_purchase_needs_the_whole_price_and_is_saved_at_once_with_the_balance()
    {
        var host = Start();
        var meta = MetaGame.Instance!;
        var cap = meta.Catalog.ById("hat_cap")!;
        // One coin short is the closest miss, so the price itself is the limit.
        Saves.Coins = cap.Price - 1;

        Assert.Equal(Wardrobe.Outcome.TooFewCoins, meta.Wardrobe.Buy(cap));
        host.Step();
        Assert.Equal(cap.Price - 1, Saves.Coins);
        Assert.False(meta.Wardrobe.Owns(cap));
        // The file may not exist yet at this point, so its presence is tested before it is read.
        Assert.False(File.Exists(FilePath) && ReadFile().ContainsKey("Shop_Own_hat_cap"));

        Saves.Coins = cap.Price + 30;
        host.Step();
        // Taken a frame after the balance was raised, so that only the purchase lies between this
        // reading and the one at the end.
        int earned = meta.Stat(MetaProgress.CoinsEarned);
        Assert.Equal(Wardrobe.Outcome.Bought, meta.Wardrobe.Buy(cap));
        Assert.Equal(Wardrobe.Outcome.AlreadyOwned, meta.Wardrobe.Buy(cap));
        host.Step();   // the store writes at the end of the frame, with no pause or quit
        var file = ReadFile();
        // The balance was price + 30, so 30 remains. Coins spent equal one price, which shows the
        // refused second purchase took nothing, and the wear key holds the item's code because a
        // bought hat is put on at once.
        Assert.Equal((30, 1, cap.Code, cap.Price), (file["Coins"], file["Shop_Own_hat_cap"], file["Shop_Wear_Hat"], file["Stat_CoinsSpent"]));
        Assert.Same(cap, meta.Wardrobe.Worn(ShopItem.Kinds.Hat));
        // the level's player wears it at once
        Assert.NotNull(global::Player.Instance!.Transform.Find("Model/Hips/Spine/Chest/Neck/Head/Cosmetic_Hat"));
        Assert.Equal(30, Saves.Coins);
        host.Step();
        Assert.Equal(earned, meta.Stat(MetaProgress.CoinsEarned));   // the balance going down earns nothing back
    }

    [Fact]
    public void The_shop_refuses_to_take_the_balance_below_zero_from_the_shop_page()
    {
        var host = Start();
        var screens = MetaScreens.Instance!;
        Saves.Coins = 10;
        screens.Open(screens.Shop);
        screens.Shop.Show(ShopItem.Kinds.Hat, 3);   // the dearest hat
        host.Step();
        // The purchase goes through a tap on the page's own button instead of a call to Buy, so
        // the page's handling of a refusal is covered too.
        var action = host.World.Scene.Roots.First(r => r.Name == "Main").Transform.Find("Meta/MetaCanvas/Shop/Panel/Action")!;
        host.Tap(action.Entity.GetComponent<UIRect>()!.ScreenRect.Center);
        host.Step();
        Assert.Equal(10, Saves.Coins);
        Assert.EndsWith("COINS SHORT", host.World.Scene.Roots.First(r => r.Name == "Main").Transform
            .Find("Meta/MetaCanvas/Shop/Panel/Message")!.Entity.GetComponent<UIText>()!.Text);
    }
}
