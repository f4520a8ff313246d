/*
 * Plays the shop inside a whole running game and checks what a purchase changes outside the shop:
 * the saved record, the body and weapon of the player, the analytics and the balance. A test
 * starts a GameRun, drives the shop through its signals or through presses on the Hud, then reads
 * the root entity's cells, the store or the analytics lines. The restart test starts two runs over
 * one data folder, the first disposed before the second opens it. What the player wears is
 * compared by mesh colours, which AssertWears collects through Colors and Descendants.
 */
using System.Text.Json;
using Engine.Storage;
using Game.Tests.Ads;
using Game.Tests.App;
using Game.Tests.UI;
using Ostrel.App;
using Ostrel.Content;
using Ostrel.Platform.Ads;

namespace Game.Tests.Shop;

public class ShopInGameTests
{
    /// <summary>The store's own test hook, run after each write's temp file is complete and before its rename.</summary>
    private static void BeforeRename(SettingsStore store, Action? hook) =>
        typeof(SettingsStore).GetProperty("BeforeRename", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(store, hook);

    [Fact]
    public void An_unlocked_skin_is_worn_at_once_saved_with_its_price_paid_in_one_write_and_still_worn_after_a_restart()
    {
        // The test names the folder itself so that the second run can open what the first one
        // saved; the GUID keeps it apart from other runs.
        var dir = Path.Combine(Path.GetTempPath(), "rescue-run-game-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            Skin bought;
            int price;
            using (var run = new GameRun(dataDir: dir, seed: s => s.SetString("saved", "{\"level\":1,\"coins\":5000}")).Start())
            {
                var root = run.Root;
                var shop = root.Shop!;
                // Read before the purchase, since an unlock moves the category on to its next
                // price.
                price = shop.CategoryCurrentPrices.Value["skin"];
                root.selectedShopCategory.Value = "skin";
                root.isShown.Value = true; // the first opening equips what is chosen
                // Every write of the store as it reaches the disk: a kill may come between any two.
                var writes = new List<JsonElement>();
                // Set only after the shop has opened, so writes from the launch and the opening
                // are not counted. The rename has not happened yet, so the new content is still in
                // the temp file, and Single fails unless exactly one such file exists. Clone keeps
                // the element usable apart from its document.
                BeforeRename(run.Store, () =>
                    writes.Add(JsonDocument.Parse(File.ReadAllText(Directory.GetFiles(dir, "settings.json.*.tmp").Single())).RootElement.Clone()));

                shop.Signals.unlock.Notify("skin");

                bought = root.playerUpdate.Value.updatedSkin;
                Assert.NotEqual(Skin.simple, bought);
                Assert.Equal(bought.ToString(), root.selectedProducts.Value["skin"]);
                Assert.Equal(5000 - price, root.shopCurrencyAmount.Value);
                // The product, the skin worn and the balance with its price taken arrive in one write.
                var write = Assert.Single(writes);
                // The record is a JSON string held inside the settings JSON, so it has to be
                // parsed a second time.
                var onDisk = JsonDocument.Parse(write.GetProperty("saved").GetString()!).RootElement;
                // The record holds the skin as the number of its enum value, while the shop's
                // profile holds it by name.
                Assert.Equal((int)bought, onDisk.GetProperty("skin").GetInt32());
                Assert.Equal(5000 - price, onDisk.GetProperty("coins").GetInt32());
                // The seeded level must come through a write that was caused by the shop alone.
                Assert.Equal(1, onDisk.GetProperty("level").GetInt32());
                Assert.Contains(bought.ToString(), write.GetProperty("ShopProfile").GetString()!, StringComparison.Ordinal);
                BeforeRename(run.Store, null);
            }

            // No seed is given here, so what this run shows can only come from the folder.
            using (var again = new GameRun(dataDir: dir).Start())
            {
                Assert.Equal(bought, again.Root.playerUpdate.Value.updatedSkin);
                Assert.Equal(bought.ToString(), again.Root.selectedProducts.Value["skin"]);
                Assert.Contains(bought.ToString(), again.Root.Shop!.UnlockedProducts);
                Assert.Equal(5000 - price, again.Root.shopCurrencyAmount.Value);
            }
        }
        finally
        {
            // An exception thrown from the finally block would replace a failed assertion, so a
            // folder that cannot be deleted is left behind.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_player_wears_the_bought_skin_and_carries_the_bought_weapon_at_once_and_in_the_next_level()
    {
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"coins\":5000}")).Start();
        var root = run.Root;
        root.isShown.Value = true;
        root.Shop!.Signals.unlock.Notify("skin");
        root.Shop.Signals.unlock.Notify("weapon");
        root.Shop.Signals.close.Notify();
        // Taken once here and compared again after the level change, so the next level must show
        // the same two purchases.
        var skin = root.playerUpdate.Value.updatedSkin;
        var weapon = root.playerUpdate.Value.updatedWeapon!;
        Assert.NotEqual(Skin.simple, skin);
        Assert.NotEqual(Weapon.gun, weapon.weapon);
        run.Host.Step(2);
        AssertWears(root, skin, weapon);

        // The level's end is raised by hand instead of being played; the index then goes from 0 to
        // 1.
        root.Finish.Notify();
        run.Host.Step(3);

        Assert.Equal(1, root._levelIndex.Value);
        AssertWears(root, skin, weapon);
        run.Quit();
        // A weapon is reported under the skin_unlock event too, and skin_type tells the two apart.
        // The comparison also fixes the order, which is that of the purchases.
        var unlocks = run.AnalyticsLines().Where(l => l.GetProperty("event").GetString() == "skin_unlock")
            .Select(l => l.GetProperty("params").GetProperty("skin_type").GetString() + "/" + l.GetProperty("params").GetProperty("skin_name").GetString());
        Assert.Equal(new[] { "skin/" + skin, "weapon/" + weapon.weapon }, unlocks);
    }

    [Fact]
    public void The_shops_video_button_plays_a_rewarded_video_that_pays_fifty_coins_with_the_shop_still_open()
    {
        using var run = new GameRun(options: new GameLaunchOptions { Ads = AdsFixture.QuickSettings(a => a.rewardedSeconds = 2) }).Start();
        var mediator = AdMediator.Bind(run.Runtime);
        var hud = new Hud(run);
        // The video becomes ready some frames after the start, so the test waits for it, 600
        // frames at the most.
        Assert.True(run.Host.StepUntil(() => run.Root.rewardedVideoReady.Value, 600));
        hud.Press(hud.Info.shopSkins!);
        run.Host.Step();
        var shop = run.Root.Shop!.View!;
        Assert.True(shop.viewRoot.ActiveInHierarchy);

        int asked = 0;
        run.Root.ShoprewardedAdRequested.Subscribe(() => asked++);
        hud.Press(shop.rewardedAdButton);
        Assert.Equal(1, asked);
        Assert.Equal(AdFormat.Rewarded, mediator.Showing?.Format);
        // Just past the two seconds set for the video above, so that it has paid when it is
        // closed.
        run.Host.StepSeconds(2.1);
        Assert.True(mediator.Close());
        run.Host.Step(2);

        Assert.Equal(50, run.Root.shopCurrencyAmount.Value);
        Assert.Equal("50", shop.balanceText!.Text);
        Assert.True(run.Root.isShown.Value);
        Assert.Contains("\"coins\":50", run.Store.GetString("saved"));
    }

    /// <summary>The player's body and weapon are drawn in the colours of fresh copies of the bought ones.</summary>
    private static void AssertWears(Ostrel.RootEntity root, Skin skin, Ostrel.Content.WeaponContainer.WaeponConfig weapon)
    {
        var player = root.player.Value!;
        // A replaced body can still be a child while it waits to be destroyed, so it is filtered
        // out; exactly one live body must remain.
        var body = Enumerable.Range(0, player.ChildCount).Select(player.GetChild).Single(t => t.Name == "body" && !t.SceneObject.IsDestroyPending);
        // The held weapon hangs below the body and has colours of its own, so it is left out here
        // and compared separately.
        Assert.Equal(Colors(root.Content.GetSkin(skin)), Colors(body, "Weapon"));
        var held = Descendants(body).Single(t => t.Name == "Weapon");
        Assert.Equal(Colors(weapon.weaponTemplate), Colors(held));
    }

    private static string[] Colors(Engine.Scene.Template template)
    {
        // The template is read through a temporary copy, which is destroyed even if reading it
        // throws, so it does not stay in the scene.
        var copy = template.Instantiate();
        try { return Colors(copy.Transform); }
        finally { Engine.Scene.SceneObject.Destroy(copy); }
    }

    /// <summary>
    /// Sorting makes the result independent of the order of the children. Duplicates stay in, so
    /// the number of renderers must match as well.
    /// </summary>
    private static string[] Colors(Engine.Scene.Transform t, string? skip = null) =>
        Descendants(t, skip).SelectMany(d => d.SceneObject.Components.OfType<Engine.Rendering.MeshRenderer>()).Select(r => r.Color.ToString()).Order().ToArray();

    /// <summary>
    /// Walks depth first and yields the start itself before its children. A child named skip is
    /// dropped with all that hangs below it, but the start is not tested against that name.
    /// </summary>
    private static IEnumerable<Engine.Scene.Transform> Descendants(Engine.Scene.Transform t, string? skip = null)
    {
        yield return t;
        foreach (var child in t.Children)
        {
            if (child.Name == skip) continue;
            foreach (var d in Descendants(child, skip)) yield return d;
        }
    }
}
