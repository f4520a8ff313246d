using Game.Tests.App;
using Ostrel;

namespace Game.Tests.Comfort;

public class ShopKeyboardTests
{
    [Fact]
    public void The_shop_opens_from_the_start_panel_and_closes_again_with_the_keyboard_alone()
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        var ui = run.Runtime.UI;
        // Tab walks the start panel from the top: the gear first, then the shop buttons along the bottom.
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            run.Runtime.Input.Tab(backward: false);
            run.Host.Step();
            seen.Add(LevelDriver.Focused(run));
        }
        Assert.Equal(new[] { "Gear", "Weapons", "Skins" }, seen);
        LevelDriver.Submit(run);
        run.Host.Step();
        Assert.True(root.isShown.Value, "the shop did not open");
        Assert.Equal(GameState.START, root._gameState.Value); // pressing a button is no start tap
        // The focus is inside the shop now; Tab round it until the close control has it, and press it.
        for (int i = 0; i < 12 && ui.Focused?.SceneObject.Name != "Close"; i++)
        {
            Assert.True(ui.ActiveScope!.Contains(ui.Focused), $"the focus left the shop for {LevelDriver.Focused(run)}");
            run.Runtime.Input.Tab(backward: false);
            run.Host.Step();
        }
        Assert.Equal("Close", LevelDriver.Focused(run));
        LevelDriver.Submit(run);
        run.Host.Step();
        Assert.False(root.isShown.Value, "the shop did not close");
        Assert.Equal(GameState.START, root._gameState.Value);
    }
}
