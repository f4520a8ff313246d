using System.Text.Json;
using Game.Tests.App;
using Ostrel.Content;

namespace Game.Tests.Shop;

public class ShopInGameTests
{
    [Fact]
    public void An_unlocked_skin_is_worn_at_once_saved_before_its_price_is_taken_and_still_worn_after_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rescue-run-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Skin bought;
            using (var run = new GameRun(dataDir: dir, seed: s => s.SetString("saved", "{\"level\":1,\"coins\":5000}")).Start())
            {
                var root = run.Root;
                var shop = root.Shop!;
                int price = shop.CategoryCurrentPrices.Value["skin"];
                string? savedWhenPaid = null;
                root.selectedShopCategory.Value = "skin";
                root.isShown.Value = true; // the first opening equips what is chosen
                root.shopCurrencyAmount.Subscribe(_ => savedWhenPaid = run.Store.GetString("saved"));

                shop.Signals.unlock.Notify("skin");

                bought = root.playerUpdate.Value.updatedSkin;
                Assert.NotEqual(Skin.simple, bought);
                Assert.Equal(bought.ToString(), root.selectedProducts.Value["skin"]);
                Assert.Equal(5000 - price, root.shopCurrencyAmount.Value);
                // When the price is taken the record is saved already, wearing the new skin with the old balance.
                var atEquip = JsonDocument.Parse(savedWhenPaid!).RootElement;
                Assert.Equal((int)bought, atEquip.GetProperty("skin").GetInt32());
                Assert.Equal(5000, atEquip.GetProperty("coins").GetInt32()); // the price reaches the store with the next save

                root.saveGame.Notify(true);
            }

            using (var again = new GameRun(dataDir: dir).Start())
            {
                Assert.Equal(bought, again.Root.playerUpdate.Value.updatedSkin);
                Assert.Equal(bought.ToString(), again.Root.selectedProducts.Value["skin"]);
                Assert.Contains(bought.ToString(), again.Root.Shop!.UnlockedProducts);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
