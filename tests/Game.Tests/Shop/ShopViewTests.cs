/*
 * Checks the shop's screen on a headless engine, over small catalogues made by ShopRig. Open
 * builds a rig with a screen, shows it and runs two frames, after which a test taps widgets or
 * raises the unlock signal and looks at the views. The helpers View, Page, Button and Framed find
 * the parts of the screen by category name or product id, and Lit follows the unlock show to its
 * end. Tests that need other products build their own rig and take the same opening steps.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Pavrin.Shop;

namespace Game.Tests.Shop;

public class ShopViewTests
{
    /// <summary>
    /// Among the hats cap comes before beret by priority, so the first unlock can give nothing but
    /// cap. The shoes have a single locked product, so one unlock sells them out.
    /// </summary>
    private static ShopData Catalogue() => ShopRig.Catalogue(
        ("hats", [10, 20, 30], ["*top", "cap:1", "beret:2", "~soon"]),
        ("shoes", [7, 9], ["*boot", "clog:1"]));

    /// <summary>
    /// With a null category the shop picks the page itself, and the tests then find hats in front.
    /// The screen is opened through the shared flag, as the game does it, and needs its frames
    /// before a tap can land.
    /// </summary>
    private static ShopRig Open(string? category = null, int coins = 0)
    {
        var rig = new ShopRig(Catalogue(), coins: coins, screen: true, category: category);
        rig.IsShown.Value = true;
        rig.Frames(2);
        return rig;
    }

    private static ShopView View(ShopRig rig) => rig.Entity.View!;

    /// <summary>
    /// A page is recognised by its first text, which shows the category's name in capitals.
    /// </summary>
    private static ShopCategoryView Page(ShopRig rig, string category) => View(rig).categories.First(c => c.categoryTexts[0].Text == category.ToUpperInvariant());

    private static ShopProductButtonView Button(ShopRig rig, string id) =>
        View(rig).categories.SelectMany(c => c.Buttons).First(b => b.Product!.id == id);

    /// <summary>
    /// Asks for frames active in the hierarchy, so one on a page that is not shown is left out.
    /// </summary>
    private static string[] Framed(ShopRig rig) =>
        View(rig).categories.SelectMany(c => c.Buttons).Where(b => b.selectFrame.ActiveInHierarchy).Select(b => b.Product!.id).ToArray();

    [Fact]
    public void Opening_on_a_category_shows_its_page_and_price_and_a_tab_switches_both_at_once()
    {
        using var rig = Open("shoes");
        Assert.True(Page(rig, "shoes").viewRoot.ActiveInHierarchy);
        Assert.False(Page(rig, "hats").viewRoot.ActiveInHierarchy);
        // Nothing is bought yet, so each category stands at the first step of its scale: 7 for the
        // shoes, 10 for the hats.
        Assert.Equal("7", View(rig).unlockProductPriceButtonText.Text);

        rig.Tap(Page(rig, "hats").showCategoryButton);

        Assert.Equal("hats", rig.Category.Value);
        Assert.True(Page(rig, "hats").viewRoot.ActiveInHierarchy);
        Assert.False(Page(rig, "shoes").viewRoot.ActiveInHierarchy);
        Assert.Equal("10", View(rig).unlockProductPriceButtonText.Text);
    }

    [Fact]
    public void The_screen_follows_the_open_flag_and_its_close_and_video_buttons_raise_their_signals()
    {
        using var rig = Open();
        int videos = 0;
        rig.AdRequested.Subscribe(() => videos++);
        Assert.True(View(rig).viewRoot.ActiveInHierarchy);

        rig.Tap(View(rig).rewardedAdButton);
        Assert.Equal(1, videos);
        rig.Tap(View(rig).closeButton);

        // The button clears the shared flag, and the screen hides because that flag changed.
        Assert.False(rig.IsShown.Value);
        Assert.False(View(rig).viewRoot.ActiveInHierarchy);
    }

    [Fact]
    public void Each_product_shows_its_lock_or_picture_and_the_chosen_one_its_frame_and_placeholders_take_no_taps()
    {
        using var rig = Open();
        var top = Button(rig, "top");
        var cap = Button(rig, "cap");
        Assert.True(top.productIcon.SceneObject.ActiveInHierarchy);
        Assert.False(top.lockedIcon.ActiveInHierarchy);
        Assert.False(cap.productIcon.SceneObject.ActiveInHierarchy);
        Assert.True(cap.lockedIcon.ActiveInHierarchy);
        Assert.Equal(new[] { "top" }, Framed(rig));
        var hats = Page(rig, "hats").productsButtonsRoot.Transform;
        Assert.Equal(4, hats.ChildCount); // three products and the placeholder, in catalogue order
        Assert.Null(hats.GetChild(3).SceneObject.GetComponentInChildren<UISelectable>());

        // A tap on a locked product must change neither the frame, the lock nor the selection;
        // only an unlock opens it.
        rig.Tap(cap.GetComponent<UIButton>()!);

        Assert.Equal(new[] { "top" }, Framed(rig));
        Assert.True(cap.lockedIcon.ActiveInHierarchy);
        Assert.Equal("top", rig.Selected.Value["hats"]);
    }

    [Fact]
    public void An_unlock_shows_the_picture_moves_the_frame_and_raises_the_price_in_the_same_call_then_the_show_settles_on_it()
    {
        using var rig = Open(coins: 100);
        var page = Page(rig, "hats");

        // Raised directly and with no frame run afterwards, so the checks below see just what
        // changed within this call.
        rig.Entity.Signals.unlock.Notify("hats");

        var cap = Button(rig, "cap");
        Assert.True(cap.productIcon.SceneObject.ActiveSelf);
        Assert.False(cap.lockedIcon.ActiveSelf);
        Assert.True(cap.selectFrame.ActiveSelf);
        Assert.False(Button(rig, "top").selectFrame.ActiveSelf);
        // One unlock moves the hats from 10 to the second step of their scale.
        Assert.Equal("20", View(rig).unlockProductPriceButtonText.Text);
        Assert.True(page.reveal!.Playing);
        Assert.Equal(["cap"], Lit(rig, page).Distinct()); // the only one the draw could give
    }

    [Fact]
    public void The_unlock_show_runs_over_the_locked_products_the_draw_chose_from_and_no_others()
    {
        // Two of the lowest priority still locked, one of a later priority, one unlocked, one placeholder.
        using var rig = new ShopRig(ShopRig.Catalogue(("hats", [10, 20, 30], ["*top", "cap:1", "fez:1", "beret:2", "~soon"])), coins: 100, screen: true);
        rig.IsShown.Value = true;
        rig.Frames(2);
        var page = Page(rig, "hats");

        rig.Entity.Signals.unlock.Notify("hats");
        // The draw may give cap or fez, so the result is read back and not assumed.
        var picked = rig.UnlockedIds.Single(id => id != "top");
        var lit = Lit(rig, page);

        Assert.Contains(picked, new[] { "cap", "fez" });
        // The show may pass over both candidates, but the last one lit must be the product that
        // was really unlocked.
        Assert.Equal(picked, lit[^1]);
        Assert.Equal(new[] { "cap", "fez" }, lit.Distinct().Order());
    }

    /// <summary>The products the unlock show lights, frame by frame, until it has settled.</summary>
    private static List<string> Lit(ShopRig rig, ShopCategoryView page)
    {
        // Runs at most 120 frames, so a show that never ends fails the check after the loop and
        // does not hang the test.
        var lit = new List<string>();
        for (int i = 0; i < 120 && page.reveal!.Playing; i++)
        {
            rig.Frames(1);
            // The lit object is a child of its button, hence the step up to the parent. A product
            // is added once for each frame it stays lit, so callers use Distinct.
            if (page.reveal.Lit is { } flash) lit.Add(flash.Transform.Parent!.SceneObject.GetComponent<ShopProductButtonView>()!.Product!.id);
        }
        Assert.False(page.reveal!.Playing);
        return lit;
    }

    [Fact]
    public void The_cover_hides_the_unlock_button_once_a_category_is_sold_out_and_not_on_a_category_with_locks()
    {
        using var rig = Open("shoes", coins: 100);
        Assert.False(View(rig).disabledUnlockProductButton.ActiveSelf);

        rig.Tap(View(rig).unlockProductButton);

        Assert.Equal("clog", rig.Selected.Value["shoes"]);
        Assert.True(View(rig).disabledUnlockProductButton.ActiveSelf);
        // The cover follows the category in front, and the hats still have locked products.
        rig.Tap(Page(rig, "hats").showCategoryButton);
        Assert.False(View(rig).disabledUnlockProductButton.ActiveSelf);
    }

    [Fact]
    public void The_price_reads_grey_while_the_balance_falls_short_and_the_balance_is_on_the_card()
    {
        // One coin short of the first price, 10. A balance equal to the price already counts as
        // enough, as the next step shows.
        using var rig = Open(coins: 9);
        var price = View(rig).unlockProductPriceButtonText;
        Assert.Equal(ShopLook.PriceShort, price.Color);
        Assert.Equal("9", View(rig).balanceText!.Text);

        rig.Coins.Value = 10;

        Assert.Equal(Color.White, price.Color);
        Assert.Equal("10", View(rig).balanceText!.Text);
    }

    [Fact]
    public void A_product_unlocked_below_the_visible_rows_is_scrolled_into_view()
    {
        // Twelve products, of which p11 is last in the list but has priority 0 against 5 for p1 to
        // p10. It is therefore the one the first unlock gives.
        var products = new[] { "*p0" }.Concat(Enumerable.Range(1, 11).Select(i => $"p{i}:{(i == 11 ? 0 : 5)}")).ToArray();
        using var rig = new ShopRig(ShopRig.Catalogue(("hats", [1], products)), coins: 10, screen: true);
        rig.IsShown.Value = true;
        rig.Frames(2);
        var page = View(rig).categories[0];
        var last = Button(rig, "p11");
        var list = page.scroll!.GetComponent<RectNode>()!;
        // Without this the test would also pass on a list that never needed to scroll.
        Assert.True(last.GetComponent<RectNode>()!.ScreenRect.Bottom > list.ScreenRect.Bottom, "the last row starts out of sight");

        rig.Entity.Signals.unlock.Notify("hats");
        rig.Frames(1);

        Assert.Equal("p11", rig.Selected.Value["hats"]);
        var shown = last.GetComponent<RectNode>()!.ScreenRect;
        // Together the two ranges ask for the whole button to lie inside the list, with half a
        // unit allowed at either edge for rounding.
        Assert.InRange(shown.Bottom, list.ScreenRect.Y, list.ScreenRect.Bottom + 0.5f);
        Assert.InRange(shown.Y, list.ScreenRect.Y - 0.5f, list.ScreenRect.Bottom);
    }
}
