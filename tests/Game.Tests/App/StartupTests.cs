/*
 * Boots the real game headless through GameRun and checks what a launch leaves behind: the
 * analytics steps, the root's live values, the loaded level scene and the settings store. Each
 * test calls Start first, since Root throws until the game has built it. Saved state is either
 * seeded into the settings file or carried over by giving a second run the first one's folder.
 * Disposing a run also quits it and a repeated Quit does nothing, so a test may quit early itself.
 */
using Ostrel;
using Ostrel.Content;

namespace Game.Tests.App;

public class StartupTests
{
    [Fact]
    public void A_fresh_install_reports_the_steps_in_order_and_starts_level_zero()
    {
        using var run = new GameRun().Start();

        Assert.Equal(new[] { "01_enterpoint", "02_root", "03_rootEntity", "first_start=True", "04_gameEntity", "05_levelStarted" }, run.TechnicalSteps());
        Assert.Equal(GameState.START, run.Root._gameState.Value);
        Assert.Equal(0, run.Root._levelIndex.Value);
        Assert.Equal(0, run.Root.shopCurrencyAmount.Value);
        Assert.Equal(Skin.simple, run.Root.playerUpdate.Value.updatedSkin);
        Assert.Equal(Weapon.gun, run.Root.playerUpdate.Value.updatedWeapon!.weapon);
        // Scene names count from 1 while _levelIndex counts from 0: index 0 plays in Name(1), and
        // the saved index 3 of the next test in Name(4).
        Assert.NotNull(run.Runtime.Scenes.GetSceneByName(LevelScenes.Name(1)));
        Assert.False(run.Store.HasKey("saved")); // a new record waits for the first save
    }

    [Fact]
    public void A_saved_record_starts_at_its_level_with_its_coins_skin_and_weapon()
    {
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":3,\"levelCounter\":7,\"coins\":90,\"skin\":2,\"weapon\":1}")).Start();

        Assert.Equal(3, run.Root._levelIndex.Value);
        Assert.Equal(8, run.Root.levelCounter.Value); // the saved count of starts and this launch's own
        Assert.Equal(90, run.Root.shopCurrencyAmount.Value);
        Assert.Equal(Skin.bond, run.Root.playerUpdate.Value.updatedSkin);
        Assert.Equal(Weapon.fire, run.Root.playerUpdate.Value.updatedWeapon!.weapon);
        Assert.Equal(GameState.START, run.Root._gameState.Value);
        Assert.NotNull(run.Runtime.Scenes.GetSceneByName(LevelScenes.Name(4)));
    }

    [Fact]
    public void A_second_launch_appends_its_own_reports_to_the_same_file()
    {
        string dir;
        using (var first = new GameRun(dataDir: Path.Combine(Path.GetTempPath(), "rescue-run-game-tests-" + Guid.NewGuid().ToString("N"))).Start())
        {
            dir = first.DataDir;
        }
        try
        {
            // The first run is already disposed here, so its six steps are in the file. This run
            // ends with the try block, before the finally deletes the folder under it.
            using var second = new GameRun(dataDir: dir).Start();
            var steps = second.TechnicalSteps();
            var later = new[] { "01_enterpoint", "02_root", "03_rootEntity", "first_start=False", "04_gameEntity", "05_levelStarted" };
            // Six steps per launch make 12. The two halves differ only in first_start, hence the
            // single word replaced below.
            Assert.Equal(12, steps.Count);
            Assert.Equal(later, steps.Skip(6));
            Assert.Equal(later.Select(s => s.Replace("False", "True")), steps.Take(6));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Quitting_tears_the_whole_tree_down_and_leaves_no_root()
    {
        using var run = new GameRun().Start();
        Assert.True(Root.RootExists);
        Assert.Null(Root.CreateRoot(default)); // one root at a time

        run.Quit();

        Assert.False(Root.RootExists);
        Assert.Null(Root.LiveEntity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Focus_changes_keep_sixty_frames_with_vertical_sync_off(bool finalFocus)
    {
        using var run = new GameRun().Start();
        // Both values are moved off target first, so the 60 and 0 checked below must come from the
        // focus changes.
        run.Runtime.App.TargetFrameRate = 30;
        run.Runtime.App.VSyncCount = 1;

        run.Runtime.App.SetFocus(false);
        run.Runtime.App.SetFocus(finalFocus);

        Assert.Equal(60, run.Runtime.App.TargetFrameRate);
        Assert.Equal(0, run.Runtime.App.VSyncCount);
    }
}
