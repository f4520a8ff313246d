/*
 * Checks single views of the interface inside a started game: the coins counter, the start panel's
 * parts around the rate-us popup, the level strip and the win screen's Next button. The tests seed
 * a level or coin count where needed, then change a cell, call a view's method or switch its
 * object off and on, and read the result from the view. Timed effects are checked by stepping the
 * host to either side of their end.
 */
using Game.Tests.App;
using Ostrel.UI;

namespace Game.Tests.UI;

public class InterfaceViewTests
{
    /// <summary>
    /// What counts is the number of digits, in both directions: 999 to 1000 goes from three to four
    /// and 95 to 5 from two to one, while 1000 to 1001 stays at four.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, true)]
    [InlineData(1000, 1001, false)]
    [InlineData(95, 5, true)]
    public void The_coins_background_hides_for_200_ms_only_when_the_number_changes_length(int before, int after, bool hides)
    {
        using var run = new GameRun(seed: s => s.SetString("saved", $"{{\"coins\":{before}}}")).Start();
        var coins = new Hud(run).Coins;
        run.Host.StepSeconds(0.3); // the launch's own first value has settled
        Assert.True(coins.back!.ActiveSelf);

        run.Root.shopCurrencyAmount.Value = after;

        // The new number is shown at once, even while the background is hidden.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), coins.coinsTx!.Text);
        Assert.Equal(!hides, coins.back.ActiveSelf);
        run.Host.StepSeconds(0.21);
        Assert.True(coins.back.ActiveSelf);
    }

    [Fact]
    public void Rate_us_values_after_the_first_hide_and_show_the_start_panel_coins_and_hint()
    {
        using var run = new GameRun().Start();
        var info = new Hud(run).Info;
        var parts = new[] { info.levelnumText!.SceneObject, info.levelProgressBar!, info.coinsCounter!, info.shopButtons!, info.tutor! };
        info.tutor!.SetActive(false); // the player has moved: the hint is gone
        // Called directly with false, the value the popup's cell already holds. With the hint
        // switched off just before, the next check proves that this call brings it back.
        info.OnRateUsShow(false); // the value at subscription was the first one: this is a later one

        Assert.True(info.tutor.ActiveSelf);
        run.Root.rateUsShown.Value = true;
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        run.Root.rateUsShown.Value = false;
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
    }

    /// <summary>
    /// With number = index % 20 + 1, the left picture is number / 10 and the marks done are index %
    /// 10. Index 58 is number 19, so group 1 with 8 marks done; index 39 is number 20, so group 2
    /// with 9.
    /// </summary>
    public static TheoryData<int, int, int, int> Strips => new()
    {
        // level index, marks done, picture left, picture right
        { 0, 0, 0, 1 },
        { 8, 8, 0, 1 },
        { 9, 9, 1, 2 }, // the tenth level already belongs to the second group
        { 13, 3, 1, 2 },
        { 39, 9, 2, 3 }, // index 39 is level 20 of the second loop: group 2
        { 58, 8, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void The_level_strip_marks_the_levels_done_and_shows_this_group_and_the_next(int level, int done, int left, int right)
    {
        using var run = new GameRun(seed: s => s.SetString("saved", $"{{\"level\":{level}}}")).Start();
        var strip = new Hud(run).Strip;
        var pictures = strip.envSprite;

        var colours = strip.levelStick.Select(m => m.Color).ToArray();
        Assert.Equal(Enumerable.Repeat(LevelProgressBarView.Done, done), colours.Take(done));
        Assert.Equal(LevelProgressBarView.Current, colours[done]);
        Assert.All(colours.Skip(done + 1), c => Assert.Equal(LevelProgressBarView.ToCome, c));
        // The row gives a group number, not a position in the array: the left one stops at the
        // last picture and the right one wraps round. With three pictures, groups 2 and 3 show
        // pictures 2 and 0.
        Assert.Same(pictures[Math.Min(left, pictures.Length - 1)], strip.imgL!.Picture);
        Assert.Same(pictures[right % pictures.Length], strip.imgR!.Picture);
    }

    [Fact]
    public void The_last_environment_is_followed_by_the_first()
    {
        using var run = new GameRun().Start();
        var strip = new Hud(run).Strip;
        var pictures = strip.envSprite;
        Assert.True(pictures.Length >= 2);
        // With three pictures this is level 25, and 25 / 10 = 2 is the last group. The cell below
        // takes the index, one less than the number.
        int lastGroupLevel = (pictures.Length - 1) * 10 + 5; // a level number in the last group, reached only with that many levels
        // Switched off while its data is replaced and on again afterwards, so the strip comes up
        // with the new level already in place.
        strip.SceneObject.SetActive(false);
        strip.SetMain(new LevelProgressBarView.MainDepend(new Ostrel.External.ReactiveCell<int>(lastGroupLevel - 1), 100));
        strip.SceneObject.SetActive(true);
        Assert.Same(pictures[^1], strip.imgL!.Picture);
        Assert.Same(pictures[0], strip.imgR!.Picture);
    }

    [Fact]
    public void The_win_screen_holds_Next_back_again_each_time_it_opens()
    {
        using var run = new GameRun().Start();
        var win = new Hud(run).Win;
        win.SceneObject.SetActive(true);
        run.Host.StepSeconds(1.5);
        win.SceneObject.SetActive(false);
        win.SceneObject.SetActive(true);
        // 2.5 seconds after the first opening but only 1.0 after the second, so a hold left over
        // from the first would already have shown Next.
        run.Host.StepSeconds(1.0); // the first opening's hold would have ended here
        Assert.False(win.Next!.SceneObject.ActiveSelf);
        run.Host.StepSeconds(1.1);
        Assert.True(win.Next.SceneObject.ActiveSelf);
        win.SceneObject.SetActive(false);
        // Closing switches the button itself off, not just its parent, so the next opening starts
        // with Next hidden.
        Assert.False(win.Next.SceneObject.ActiveSelf);
    }
}
