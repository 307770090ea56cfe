/*
 * Lets the player browse, try on, buy and wear cosmetics. The constructor builds fixed rows and
 * tabs once; after that ShowKind, Pick and Act change the selection or the wardrobe, and each ends
 * in Redraw, which rewrites the widgets and dresses the preview. Refresh creates the preview, Tick
 * lays out the panel and places the preview in the space left over, and Closed destroys it. The
 * shared state is the kind, the items shown for it and the picked item.
 */
using System.Globalization;
using Tidewright.Saves;

/// <summary>
/// The shop: a tab per kind of cosmetic, the items of the kind with their prices, and the turning
/// preview wearing the item picked. BUY takes the price when the balance covers it (the message says
/// so when it does not); an owned item is worn or taken off with the same button. In a wide window
/// the list stands on the right and the preview on the left; in a tall one the list is below.
/// </summary>
public sealed class ShopPage : MetaPage
{
    const int MaxRows = 5;
    /// <summary>
    /// RowH and Margin are canvas units inside the panel; HudBand is in canvas units too, and Tick
    /// scales it to pixels.
    /// </summary>
    const float RowH = 80, Margin = 20, HudBand = 150;

    readonly UIRect _panel;
    readonly UIText _balance, _message, _itemName;
    readonly UIButton[] _tabs = new UIButton[4];
    readonly UIButton[] _rows = new UIButton[MaxRows];
    readonly UIText[] _rowPrices = new UIText[MaxRows];
    readonly UIButton _action;
    /// <summary>
    /// Row i shows _shown[i], so the presses, which carry only a row index, depend on this order
    /// matching what was last drawn.
    /// </summary>
    readonly List<ShopItem> _shown = new();
    ShopItem.Kinds _kind = ShopItem.Kinds.Outfit;
    ShopItem? _picked;
    /// <summary>
    /// Exists from Refresh until Closed and is null otherwise, which is why the other methods reach
    /// it with a null check.
    /// </summary>
    ShopPreview? _preview;

    public ShopPage(MetaScreens screens) : base(screens, "Shop")
    {
        // takes the presses where the preview shows, so they start nothing behind the shop
        MetaUI.Image(Root.GetComponent<UIRect>()!, UISprite.None, new Color(0, 0, 0, 0.2f), raycast: true);
        _panel = MetaUI.Rect(Root, "Panel", MetaUI.V(0.5f, 0.5f), Vector2.Zero, MetaUI.V(700, 900));
        MetaUI.Image(_panel, UISprite.RoundedBox, MetaUI.Panel);
        var p = _panel.Entity;

        // The default anchor, position and size are placeholders for Stretch, which overwrites all
        // of them.
        Stretch(MetaUI.Label(p, "Title", default, default, default, "SHOP", 60, TextAlignment.MiddleLeft).Entity, 20, 80);
        var coin = MetaUI.Rect(p, "Coin", MetaUI.V(1, 1), MetaUI.V(-250, -60), MetaUI.V(56, 56));
        MetaUI.Image(coin, UISprite.Coin, MetaUI.Gold);
        _balance = MetaUI.Label(p, "Balance", MetaUI.V(1, 1), MetaUI.V(-120, -60), MetaUI.V(190, 70), "0", 48, TextAlignment.MiddleRight);

        float tabsTop = 116;
        for (int k = 0; k < 4; k++)
        {
            var kind = (ShopItem.Kinds)k;
            var tab = MetaUI.Button(p, "Tab_" + kind, MetaUI.V(0, 1), default, MetaUI.V(100, 80), ShopItem.KindLabel(kind), 42, MetaUI.Grey, () => ShowKind(kind));
            Inset(tab, 8);
            SpreadAcross(tab.Entity.GetComponent<UIRect>()!, k, 4, tabsTop, 80);
            _tabs[k] = AddButton(tab);
        }
        float rowsTop = tabsTop + 100;
        for (int i = 0; i < MaxRows; i++)
        {
            // The copy gives each row's handler its own number. A lambda capturing i would share
            // the loop variable and read MaxRows at press time.
            int index = i;
            var row = MetaUI.Button(p, "Item_" + i, default, default, default, "", 42, MetaUI.Grey, () => Pick(index));
            Stretch(row.Entity, rowsTop + i * (RowH + 8), RowH);
            var label = row.Transform.Find("Label")!.Entity.GetComponent<UIText>()!;
            label.Alignment = TextAlignment.MiddleLeft;
            var lr = label.Entity.GetComponent<UIRect>()!;
            // The name takes the left 62 % of the row and the price the rest, so a change to one
            // split needs the other changed as well.
            lr.AnchorMax = MetaUI.V(0.62f, 1);
            lr.Size = MetaUI.V(-24, -8);
            _rowPrices[i] = MetaUI.Label(row.Entity, "Price", default, default, default, "", 42, TextAlignment.MiddleRight, MetaUI.Gold);
            var pr = _rowPrices[i].Entity.GetComponent<UIRect>()!;
            pr.AnchorMin = MetaUI.V(0.62f, 0);
            pr.AnchorMax = MetaUI.V(1, 1);
            pr.Size = MetaUI.V(-24, -8);
            _rows[i] = AddButton(row);
        }
        // With five rows this is 216 + 5 * 88 + 4 = 660. ContentHeight repeats the same sums (and
        // comes to 900), so a change in spacing here must be made there too.
        float infoTop = rowsTop + MaxRows * (RowH + 8) + 4;
        _itemName = MetaUI.Label(p, "Picked", default, default, default, "", 42, TextAlignment.MiddleCenter);
        Stretch(_itemName.Entity, infoTop, 50);
        _message = MetaUI.Label(p, "Message", default, default, default, "", 42, TextAlignment.MiddleCenter, MetaUI.Muted);
        Stretch(_message.Entity, infoTop + 50, 50);

        _action = AddButton(MetaUI.Button(p, "Action", MetaUI.V(0, 0), default, MetaUI.V(100, 100), "BUY", 44, MetaUI.Green, Act));
        var back = AddButton(MetaUI.Button(p, "Back", MetaUI.V(0, 0), default, MetaUI.V(100, 100), "BACK", 44, MetaUI.Grey, () => Screens.Open(Screens.Map)));
        BottomHalf(_action.Entity.GetComponent<UIRect>()!, 0);
        BottomHalf(back.Entity.GetComponent<UIRect>()!, 1);
    }

    /// <summary>The panel's height the rows need, from its top edge.</summary>
    static float ContentHeight => 116 + 100 + MaxRows * (RowH + 8) + 4 + 100 + 20 + 100 + 20;

    /// <summary>
    /// Pins the rect to the parent's top edge at full width less Margin on both sides. Top is
    /// measured downwards, hence the minus sign; in a panel 700 wide the result is 660 wide.
    /// </summary>
    static void Stretch(Entity e, float top, float height)
    {
        var r = e.GetComponent<UIRect>()!;
        r.AnchorMin = MetaUI.V(0, 1);
        r.AnchorMax = MetaUI.V(1, 1);
        r.Pivot = MetaUI.V(0.5f, 1);
        r.Position = MetaUI.V(0, -top);
        r.Size = MetaUI.V(-2 * Margin, height);
    }

    /// <summary>
    /// Gives rect i an equal share of the width, with 10 units between neighbours and 15 at the
    /// outer edges. In a 700 panel with four tabs a share is 175: the first tab runs from 15 to 170
    /// and the second from 180 to 345. The end rects are narrower, so they are shifted by 5 to keep
    /// their inner gap equal.
    /// </summary>
    static void SpreadAcross(UIRect r, int i, int n, float top, float height)
    {
        float share = 1f / n;
        r.AnchorMin = MetaUI.V(i * share, 1);
        r.AnchorMax = MetaUI.V((i + 1) * share, 1);
        r.Pivot = MetaUI.V(0.5f, 1);
        r.Position = MetaUI.V(0, -top);
        r.Size = MetaUI.V(-(Margin / 2) - (i == 0 || i == n - 1 ? Margin / 2 : 0), height);
        if (i == 0) r.Position = MetaUI.V(Margin / 4, -top);
        if (i == n - 1) r.Position = MetaUI.V(-Margin / 4, -top);
    }

    /// <summary>
    /// Narrows the label's side space from the 24 units Button leaves, giving the text more room in
    /// the narrow tabs.
    /// </summary>
    static void Inset(UIButton button, float inset)
    {
        var label = button.Transform.Find("Label")?.Entity.GetComponent<UIRect>();
        if (label != null) label.Size = MetaUI.V(-inset, -8);
    }

    /// <summary>
    /// Half 0 is the left button and 1 the right. In a 700 panel they run from 20 to 340 and from
    /// 360 to 680, leaving Margin at the edges and between them.
    /// </summary>
    static void BottomHalf(UIRect r, int half)
    {
        r.AnchorMin = MetaUI.V(half * 0.5f, 0);
        r.AnchorMax = MetaUI.V(half * 0.5f + 0.5f, 0);
        r.Pivot = MetaUI.V(0.5f, 0);
        r.Position = MetaUI.V(half == 0 ? Margin / 4 : -Margin / 4, Margin);
        r.Size = MetaUI.V(-1.5f * Margin, 100);
    }

    public override void Refresh()
    {
        // Must come before ShowKind, whose Redraw dresses the preview and would skip it while it
        // is still null.
        _preview ??= new ShopPreview();
        ShowKind(_kind);
    }

    void ShowKind(ShopItem.Kinds kind)
    {
        _kind = kind;
        _shown.Clear();
        // The list stops at MaxRows, since there are no more row widgets; items of the kind beyond
        // the fifth in catalogue order are not listed.
        foreach (var item in Game.Catalog.Items)
            if (item.Kind == kind && _shown.Count < MaxRows) _shown.Add(item);
        // The pick survives when the same kind is shown again, as on Refresh; a change of kind
        // picks its first item, or none if the kind is empty.
        if (_picked == null || _picked.Kind != kind) _picked = _shown.Count > 0 ? _shown[0] : null;
        _message.Text = "";
        Redraw();
    }

    /// <summary>Shows a kind's tab with its item at `index` picked (and tried on in the preview).</summary>
    public void Show(ShopItem.Kinds kind, int index)
    {
        ShowKind(kind);
        Pick(index);
    }

    void Pick(int index)
    {
        // An index beyond the listed items leaves the current pick as it was, which matters for
        // Show, where the caller chooses the index.
        if (index >= _shown.Count) return;
        _picked = _shown[index];
        _message.Text = "";
        Redraw();
    }

    void Act()
    {
        if (_picked == null) return;
        var wardrobe = Game.Wardrobe;
        // Ownership is asked at press time, so the one button buys the first time and puts on or
        // takes off after that.
        if (wardrobe.Owns(_picked)) wardrobe.Toggle(_picked);
        else
        {
            var outcome = wardrobe.Buy(_picked);
            // With a price of 500 and a balance of 380 the message reads "120 COINS SHORT";
            // outcomes without a text of their own clear it.
            _message.Text = outcome switch
            {
                Wardrobe.Outcome.Bought => "BOUGHT AND WORN",
                Wardrobe.Outcome.TooFewCoins => string.Create(CultureInfo.InvariantCulture, $"{_picked.Price - Saves.Coins} COINS SHORT"),
                _ => "",
            };
        }
        Redraw();
    }

    /// <summary>
    /// Reads the balance, ownership and what is worn afresh each time, so callers only change state
    /// and then call this. It leaves the message alone, as Act sets it just before.
    /// </summary>
    void Redraw()
    {
        var wardrobe = Game.Wardrobe;
        var c = CultureInfo.InvariantCulture;
        _balance.Text = Saves.Coins.ToString(c);
        for (int k = 0; k < 4; k++) MetaUI.Tint(_tabs[k], k == (int)_kind ? MetaUI.Blue : MetaUI.Grey);
        for (int i = 0; i < MaxRows; i++)
        {
            bool used = i < _shown.Count;
            _rows[i].Entity.SetActive(used);
            if (!used) continue;
            var item = _shown[i];
            MetaUI.SetLabel(_rows[i], item.Name);
            // Worn is tested before owned, so the more specific word wins for an item that is
            // both.
            _rowPrices[i].Text = wardrobe.IsWorn(item) ? "WORN" : wardrobe.Owns(item) ? "OWNED" : item.Price.ToString(c);
            _rowPrices[i].Color = wardrobe.Owns(item) ? MetaUI.Muted : MetaUI.Gold;
            // ShopItem defines no equality, so this compares references; it works because the pick
            // and the rows both come from the same catalogue list.
            MetaUI.Tint(_rows[i], item == _picked ? MetaUI.Blue : MetaUI.Grey);
        }
        if (_picked == null)
        {
            _itemName.Text = "";
            _action.Entity.SetActive(false);
        }
        else
        {
            _action.Entity.SetActive(true);
            bool owned = wardrobe.Owns(_picked);
            _itemName.Text = _picked.Name;
            MetaUI.SetLabel(_action, owned ? (wardrobe.IsWorn(_picked) ? "TAKE OFF" : "WEAR") : string.Create(c, $"BUY {_picked.Price}"));
            // Grey marks an unowned item the balance does not cover. The button stays active, so
            // pressing it still brings up the message about the missing coins.
            MetaUI.Tint(_action, owned || Saves.Coins >= _picked.Price ? MetaUI.Green : MetaUI.Grey);
        }
        _preview?.Dress(wardrobe, _picked);
    }

    public override void Tick()
    {
        // wide: the list on the right, the preview left of it; tall: the list at the bottom, the preview above
        var canvas = Screens.CanvasRect;
        // A 1920 by 1080 canvas is wide (1920 against 1296); a 1080 by 1000 one counts as tall,
        // because it falls short of 1200.
        bool wide = canvas.Width >= canvas.Height * 1.2f;
        if (wide)
        {
            _panel.AnchorMin = _panel.AnchorMax = MetaUI.V(0.5f, 0.5f);
            _panel.Pivot = MetaUI.V(0.5f, 0.5f);
            _panel.Position = MetaUI.V(180, 0);
            _panel.Size = MetaUI.V(700, MathF.Min(1040, ContentHeight));
        }
        else
        {
            _panel.AnchorMin = _panel.AnchorMax = MetaUI.V(0.5f, 0);
            _panel.Pivot = MetaUI.V(0.5f, 0);
            _panel.Position = MetaUI.V(0, 16);
            // On a canvas 1080 wide the panel is 1040, leaving 20 on each side; wider canvases do
            // not stretch it further.
            _panel.Size = MetaUI.V(MathF.Min(1040, canvas.Width - 40), ContentHeight);
        }
        var screen = Input.ScreenSize;
        var panel = _panel.ScreenRect;
        // below the HUD's top row (coins, counters, settings), which is drawn over the picture
        float top = screen.Y - HudBand * Screens.CanvasScale;
        // The area is in screen pixels with its origin at the bottom left. The limits at 0 keep a
        // panel that reaches the HUD band from giving a negative size; Place leaves the character
        // where it was when the height is 0.
        var area = wide
            ? new Rect(0, 0, MathF.Max(0, panel.X), MathF.Max(0, top))
            : new Rect(0, panel.Max.Y, screen.X, MathF.Max(0, top - panel.Max.Y));
        _preview?.Place(area, Time.UnscaledDelta);
    }

    /// <summary>
    /// Clearing the field lets the next Refresh build a new preview; otherwise it would keep the
    /// destroyed one. A second call does nothing.
    /// </summary>
    public override void Closed()
    {
        _preview?.Destroy();
        _preview = null;
    }
}
