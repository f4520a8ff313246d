using System.Globalization;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Ostrel;
using Ostrel.UI;
using Pavrin.Shop;

namespace Engine.Raylib.Tests;

/// <summary>
/// The real game for the shop's window test: `probe shop PNG FRAMES`. With coins for one skin, a driver
/// taps the start screen's skins button, then the shop's unlock button, and lets the unlock show settle.
/// </summary>
public static class ShopProbe
{
    public const string Screen = "shop";

    public const int Coins = 300;

    private static string _seen = "";

    /// <summary>The game with the driver, or null when <paramref name="screen"/> is not the shop's.</summary>
    public static GameDefinition? For(string screen) => screen == Screen ? DrivenGame.With(() => new Driver()) : null;

    /// <summary>What the shop showed on the last frame and where, for the test to check beside the picture.</summary>
    public static void Print(TextWriter output) => output.WriteLine(_seen);

    private static string Rect(UIRect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}");

    private static bool Inside(UIRect r, UIRect outer) => r.Y >= outer.Y && r.Bottom <= outer.Bottom && r.X >= outer.X && r.Right <= outer.Right;

    private sealed class Driver : SceneComponent
    {
        private int _frames;
        private System.Numerics.Vector2 _at;

        protected override void Update()
        {
            _frames++;
            var root = Root.LiveEntity!;
            var input = Runtime.Input;
            var shop = root.Shop!.View!;
            if (_frames == 2) root.shopCurrencyAmount.Value = Coins;
            if (_frames == 4) Press(FindInfo()!.shopSkins!);
            if (_frames == 12) Press(shop.unlockProductButton);
            if (_frames == 5 || _frames == 13) input.PointerUp(0, _at);

            var skins = shop.categories.First(c => c.categoryTexts[0].Text == "SKIN");
            var picked = skins.Buttons.FirstOrDefault(b => b.Product!.id == root.selectedProducts.Value.GetValueOrDefault("skin") && b.Product.id != "simple");
            var list = skins.scroll!.GetComponent<RectNode>()!.ScreenRect;
            var locked = skins.Buttons.FirstOrDefault(b => b.lockedIcon.ActiveSelf && Inside(b.GetComponent<RectNode>()!.ScreenRect, list));
            _seen = $"shown={root.isShown.Value} category={root.selectedShopCategory.Value} skin={root.playerUpdate.Value.updatedSkin} coins={root.shopCurrencyAmount.Value} " +
                $"price={shop.unlockProductPriceButtonText.Text} reveal={skins.reveal!.Playing} " +
                $"picked={(picked == null ? "none" : Rect(picked.productIcon.GetComponent<RectNode>()!.ScreenRect))} " +
                $"locked={(locked == null ? "none" : Rect(locked.lockedSilhouette!.GetComponent<RectNode>()!.ScreenRect))} " +
                $"unlock={Rect(shop.unlockProductButton.GetComponent<RectNode>()!.ScreenRect)}";
        }

        private void Press(UIButton button)
        {
            _at = button.GetComponent<RectNode>()!.ScreenRect.Center;
            Runtime.Input.PointerDown(0, _at);
        }

        private GameInfoView? FindInfo()
        {
            foreach (var obj in Runtime.Scenes.GetSceneByName("Main")!.RootObjects)
            {
                var info = obj.GetComponentInChildren<GameInfoView>(includeInactive: true);
                if (info != null) return info;
            }
            return null;
        }
    }
}
