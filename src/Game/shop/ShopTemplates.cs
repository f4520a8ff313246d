/*
 * Builds the shop screen as trees of nodes and stores in each view component the nodes it drives,
 * so the views find their fields filled when SetCtx runs. View lays out the card and calls
 * Category once per tab; Category attaches the ProductButton and PlaceholderButton templates, from
 * which ShopCategoryView later fills its grid. No catalogue data is read here: texts and pictures
 * that depend on it start empty and are set by the views. Creation order matters, because a later
 * sibling is drawn over an earlier one and takes its taps.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Ostrel.UI;

namespace Pavrin.Shop;

/// <summary>
/// The shop screen's templates, laid out on the 1080 x 1920 reference: a rounded card over the dimmed
/// game with a title, a tab per category, the category's page (a clipped, scrolling grid of product
/// buttons), the green unlock button with its price and the orange coins video button.
/// </summary>
public static class ShopTemplates
{
    /// <summary>The highlight child of a product button that the unlock show lights.</summary>
    public const string FlashName = "Flash";

    /// <summary>
    /// Tied to the cell size in Category: three cells of 268 and two gaps of 22 take 848 of the
    /// page's 900 units, while four columns would need 1138.
    /// </summary>
    public const int Columns = 3;

    /// <summary>The coins the video pays, as its button says.</summary>
    public const int VideoCoins = 50;

    private static readonly Vector2 CardSize = new(980, 1560);
    /// <summary>
    /// Distance from the card's top to the page. The tabs start at 206 and are 124 tall, so they
    /// end at 330 and leave a gap of 20.
    /// </summary>
    private const float PageTop = 350f;
    /// <summary>
    /// Distance from the card's bottom to the page. The unlock button starts at 206 and is 160
    /// tall, so it ends at 366 and leaves a gap of 24.
    /// </summary>
    private const float PageBottom = 390f;

    /// <summary>The screen, with one category view for each of the catalogue's <paramref name="categoryCount"/> categories.</summary>
    public static Template View(int categoryCount) => new("ShopView", root =>
    {
        root.AddComponent<RectNode>().Stretch();
        var view = root.AddComponent<ShopView>();

        // ShopView sits on the root and switches this child through viewRoot, so hiding the shop
        // does not deactivate the component that listens for it to be shown again.
        var screen = Node(root, "Screen").Stretch();
        view.viewRoot = screen.SceneObject;
        screen.FillWindow = true;
        screen.SceneObject.AddComponent<UIFocusScope>();
        InterfaceStyle.Image(screen.SceneObject, ShopLook.Dim); // also keeps taps off the game

        var card = Node(screen.SceneObject, "Card").Anchor(new(0.5f, 0.5f), new(0, -30), CardSize);
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 0.5f);
        var cardFace = InterfaceStyle.Image(card.SceneObject, ShopLook.Card, ImageShape.Rounded, 56f);
        cardFace.EdgeDepth = 14f;
        cardFace.EdgeColor = ShopLook.CardEdge;
        card.SceneObject.AddComponent<UIPanel>().PopIn = true;

        var header = Node(card.SceneObject, "Header").Anchor(new(0.5f, 1), new(0, -22), new(CardSize.X - 44, 160));
        InterfaceStyle.Image(header.SceneObject, ShopLook.Header, ImageShape.Rounded, 40f);
        Text(Node(header.SceneObject, "Title").Stretch(), "SHOP", 92f);
        var coin = Node(header.SceneObject, "Coin").Anchor(new(0, 0.5f), new(34, 0), new(74, 74));
        coin.Pivot = new Vector2(0, 0.5f);
        Picture(coin.SceneObject, Icons.Coin);
        var balance = Text(Node(header.SceneObject, "Balance").Anchor(new(0, 0.5f), new(122, 0), new(190, 90)), "0", 58f);
        balance.Alignment = TextAlignment.MiddleLeft;
        // A long balance shrinks inside its box rather than running into the title.
        balance.ShrinkToFit = true;
        view.balanceText = balance;

        var close = Node(card.SceneObject, "Close").Anchor(new(1, 1), new(28, 28), new(132, 132));
        var closeFace = InterfaceStyle.Image(close.SceneObject, ShopLook.Close, ImageShape.Circle);
        closeFace.EdgeDepth = 10f;
        closeFace.Picture = Icons.Close;
        closeFace.PictureScale = 0.5f;
        view.closeButton = close.SceneObject.AddComponent<UIButton>();

        // ShopView.InitCategories pairs this array with the catalogue by index and stops at the
        // shorter of the two, so categoryCount has to equal the number of categories.
        view.categories = new ShopCategoryView[categoryCount];
        // Shares the card's width, less 40 at either side and 24 between tabs. Two categories give
        // (980 - 80 - 24) / 2 = 438, with tabs at x 40 and 502, the second ending at 940. Math.Max
        // keeps the divisor at 1 for an empty catalogue, where the loop builds nothing.
        float tabWidth = (CardSize.X - 80 - (categoryCount - 1) * 24) / Math.Max(1, categoryCount);
        for (int i = 0; i < categoryCount; i++)
        {
            float x = 40 + i * (tabWidth + 24);
            view.categories[i] = Category(card.SceneObject, i, x, tabWidth);
        }

        var unlock = Node(card.SceneObject, "Unlock").Anchor(new(0.5f, 0), new(0, 206), new(640, 160));
        Button(unlock.SceneObject, ShopLook.Go, out view.unlockProductButton);
        var unlockLabel = Text(Node(unlock.SceneObject, "Label").Anchor(new(0, 0.5f), new(36, 6), new(300, 110)), "UNLOCK", 62f);
        unlockLabel.Alignment = TextAlignment.MiddleLeft;
        var priceCoin = Node(unlock.SceneObject, "Coin").Anchor(new(0, 0.5f), new(360, 6), new(70, 70));
        priceCoin.Pivot = new Vector2(0, 0.5f);
        // Kept in the view, unlike the header's coin, because ShopView.ShowAffordable tints it
        // together with the price.
        view.priceCoin = Picture(priceCoin.SceneObject, Icons.Coin);
        var price = Text(Node(unlock.SceneObject, "Price").Anchor(new(0, 0.5f), new(442, 6), new(180, 110)), "", 66f);
        price.Alignment = TextAlignment.MiddleLeft;
        price.ShrinkToFit = true;
        view.unlockProductPriceButtonText = price;

        // Over the unlock button while the category has nothing left to unlock; it takes the taps.
        var soldOut = Node(card.SceneObject, "AllUnlocked").Anchor(new(0.5f, 0), new(0, 206), new(640, 160));
        var soldFace = InterfaceStyle.Image(soldOut.SceneObject, ShopLook.SoldOut, ImageShape.Rounded, 44f);
        soldFace.EdgeDepth = 14f;
        Text(Node(soldOut.SceneObject, "Label").Stretch(), "ALL UNLOCKED", 56f);
        // ShopView switches this cover when the selected category changes and when a product is
        // unlocked. Placeholders are skipped in that check, so a category made up of them counts
        // as all unlocked.
        view.disabledUnlockProductButton = soldOut.SceneObject;

        var video = Node(card.SceneObject, "Video").Anchor(new(0.5f, 0), new(0, 40), new(640, 140));
        Button(video.SceneObject, ShopLook.Video, out view.rewardedAdButton);
        var play = Node(video.SceneObject, "Play").Anchor(new(0, 0.5f), new(40, 6), new(92, 92));
        play.Pivot = new Vector2(0, 0.5f);
        var playFace = InterfaceStyle.Image(play.SceneObject, new Color(200, 104, 10), ImageShape.Circle);
        playFace.Picture = Icons.Play;
        playFace.PictureScale = 0.6f;
        playFace.RaycastTarget = false;
        // Right-aligned in a box from 150 to 400, so the amount ends just before the coin at 414
        // however many digits it has.
        var videoText = Text(Node(video.SceneObject, "Label").Anchor(new(0, 0.5f), new(150, 6), new(250, 100)), "+" + VideoCoins, 64f);
        videoText.Alignment = TextAlignment.MiddleRight;
        var videoCoin = Node(video.SceneObject, "Coin").Anchor(new(0, 0.5f), new(414, 6), new(72, 72));
        videoCoin.Pivot = new Vector2(0, 0.5f);
        Picture(videoCoin.SceneObject, Icons.Coin);
    });

    /// <summary>A real product's button: picture, lock over the dimmed picture, selection frame, unlock highlight.</summary>
    public static Template ProductButton() => new("ShopProductButton", root =>
    {
        root.AddComponent<RectNode>().Stretch();
        var face = InterfaceStyle.Image(root, ShopLook.Slot, ImageShape.Rounded, 34f);
        face.EdgeDepth = 10f;
        face.EdgeColor = ShopLook.SlotEdge;
        // Has to share the object with ShopProductButtonView, whose SetCtx looks it up with
        // GetComponent and connects no tap if it is missing.
        root.AddComponent<UIButton>();
        var view = root.AddComponent<ShopProductButtonView>();

        // UpdateView shows either this picture or the Locked node, never both. The silhouette is a
        // child of Locked and so comes and goes with the lock.
        view.productIcon = PictureSlot(root, "Picture", Color.White);
        var locked = Node(root, "Locked").Stretch();
        view.lockedIcon = locked.SceneObject;
        view.lockedSilhouette = PictureSlot(locked.SceneObject, "Silhouette", ShopLook.Silhouette);
        var lockIcon = Node(locked.SceneObject, "Lock").Anchor(new(1, 1), new(-14, -14), new(78, 78));
        Picture(lockIcon.SceneObject, Icons.Lock);

        // Must stay a direct child under this name: ShopUnlockReveal finds it by FlashName and
        // leaves out a button without one. It starts inactive because nothing else turns it off
        // before the first show.
        var flash = Node(root, FlashName).Stretch();
        var flashFace = InterfaceStyle.Image(flash.SceneObject, ShopLook.Flash, ImageShape.Rounded, 34f);
        flashFace.RaycastTarget = false;
        flash.SceneObject.SetActive(false);

        // Reaches 4 units beyond the face on each side, and its corner radius of 38 is the face's
        // 34 plus those 4, so the two outlines stay parallel. The clear fill lets the picture show
        // through.
        var frame = Node(root, "Frame").Stretch(-4);
        var border = InterfaceStyle.Image(frame.SceneObject, Color.Clear, ImageShape.Rounded, 38f);
        border.BorderWidth = 10f;
        border.BorderColor = ShopLook.Chosen;
        border.RaycastTarget = false;
        var check = Node(frame.SceneObject, "Check").Anchor(new(0, 1), new(10, -10), new(64, 64));
        var checkFace = InterfaceStyle.Image(check.SceneObject, ShopLook.Chosen, ImageShape.Circle);
        checkFace.Picture = Icons.Check;
        checkFace.PictureScale = 0.7f;
        checkFace.RaycastTarget = false;
        view.selectFrame = frame.SceneObject;
    });

    /// <summary>A placeholder slot: a product yet to come. It reacts to nothing.</summary>
    public static Template PlaceholderButton() => new("ShopPlaceholderButton", root =>
    {
        // Carries neither a UIButton nor a ShopProductButtonView. ShopCategoryView instantiates it
        // without adding it to its buttons, so it fills a grid cell but is never a candidate in
        // the unlock show.
        root.AddComponent<RectNode>().Stretch();
        var face = InterfaceStyle.Image(root, ShopLook.Placeholder, ImageShape.Rounded, 34f);
        face.BorderWidth = 4f;
        face.BorderColor = ShopLook.SlotEdge;
        face.RaycastTarget = false;
        var soon = Node(root, "Soon").Stretch();
        var text = soon.SceneObject.AddComponent<UIText>();
        text.Text = "SOON";
        text.FontSize = 50f;
        text.Color = ShopLook.PlaceholderText;
    });

    private static ShopCategoryView Category(SceneObject card, int index, float x, float tabWidth)
    {
        // The holder covers the card and keeps the tab and the page as separate children. It also
        // carries the reveal, so hiding the page on a change of category does not disable the
        // show.
        var holder = Node(card, "Category" + index).Stretch();
        var view = holder.SceneObject.AddComponent<ShopCategoryView>();
        view.reveal = holder.SceneObject.AddComponent<ShopUnlockReveal>();
        view.productButtonTemplate = ProductButton();
        view.productFakeButtonTemplate = PlaceholderButton();

        var tab = Node(holder.SceneObject, "Tab").Anchor(new(0, 1), new(x, -206), new(tabWidth, 124));
        view.tabFace = InterfaceStyle.Image(tab.SceneObject, ShopLook.TabOff, ImageShape.Rounded, 36f);
        view.tabFace.EdgeDepth = 10f;
        view.showCategoryButton = tab.SceneObject.AddComponent<UIButton>();
        var icon = Node(tab.SceneObject, "Icon").Anchor(new(0, 0.5f), new(30, 4), new(84, 84));
        icon.Pivot = new Vector2(0, 0.5f);
        var iconImage = Picture(icon.SceneObject, null);
        var label = Text(Node(tab.SceneObject, "Label").Anchor(new(0, 0.5f), new(130, 4), new(tabWidth - 150, 100)), "", 56f);
        label.Alignment = TextAlignment.MiddleLeft;
        label.ShrinkToFit = true;
        view.categoryIcons = [iconImage];
        view.categoryTexts = [label];

        var page = Node(holder.SceneObject, "Page");
        page.AnchorMin = Vector2.Zero;
        page.AnchorMax = Vector2.One;
        // With both anchors stretched, the size is relative to the card: 980 - 80 = 900 wide and
        // 1560 - 740 = 820 high. The offset of (390 - 350) / 2 = 20 moves the centre up, which
        // makes the top and bottom insets come out as PageTop and PageBottom.
        page.SizeDelta = new Vector2(-80, -(PageTop + PageBottom));
        page.AnchoredPosition = new Vector2(0, (PageBottom - PageTop) / 2);
        InterfaceStyle.Image(page.SceneObject, ShopLook.Well, ImageShape.Rounded, 36f).RaycastTarget = true;
        // The page alone is switched with the selected category; the tab lies outside it and stays
        // visible to be tapped.
        view.viewRoot = page.SceneObject;

        var scroll = Node(page.SceneObject, "Scroll").Stretch(10);
        scroll.SceneObject.AddComponent<UIMask>();
        var list = scroll.SceneObject.AddComponent<UIScrollView>();
        var grid = Node(scroll.SceneObject, "Grid");
        var layout = grid.SceneObject.AddComponent<UIGridLayout>();
        layout.Columns = Columns;
        layout.CellSize = new Vector2(268, 268);
        layout.Spacing = new Vector2(22, 22);
        layout.PaddingTop = 18f;
        layout.PaddingBottom = 18f;
        // The grid's height follows its rows, which gives the list its scrolling range. Two rows
        // take 18 + 268 + 22 + 268 + 18 = 594 and fit the page; three take 884 and have to scroll.
        layout.FitHeight = true;
        list.Content = grid;
        view.scroll = list;
        view.productsButtonsRoot = grid;
        return view;
    }

    private static RectNode Node(SceneObject parent, string name) =>
        new SceneObject(name, parent.Transform).AddComponent<RectNode>();

    /// <summary>
    /// A null picture is accepted for slots that a view's SetCtx fills later. The image is no
    /// raycast target, so a tap on it reaches the button beneath.
    /// </summary>
    private static UIImage Picture(SceneObject obj, UIPicture? picture)
    {
        var image = obj.AddComponent<UIImage>();
        image.Picture = picture;
        image.PictureOnly = true;
        image.RaycastTarget = false;
        return image;
    }

    private static UIImage PictureSlot(SceneObject parent, string name, Color tint)
    {
        var slot = Node(parent, name).Stretch(10);
        var image = Picture(slot.SceneObject, null);
        image.PictureTint = tint;
        return image;
    }

    /// <summary>
    /// Hands the button back through an out parameter so that the caller can store it straight into
    /// a view's field, where ShopView.SetCtx attaches the handlers.
    /// </summary>
    private static void Button(SceneObject obj, Color color, out UIButton button)
    {
        var face = InterfaceStyle.Image(obj, color, ImageShape.Rounded, 44f);
        face.EdgeDepth = 14f;
        button = obj.AddComponent<UIButton>();
    }

    private static UIText Text(RectNode node, string text, float size)
    {
        var t = node.SceneObject.AddComponent<UIText>().Outlined(size);
        t.Text = text;
        return t;
    }
}
