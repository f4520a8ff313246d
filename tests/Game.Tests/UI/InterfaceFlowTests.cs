/*
 * Follows the interface of a running game from the start panel through play to the win and fail
 * screens, and checks what is shown, reported to analytics, paid and saved. A test starts a
 * GameRun, often over a seeded "saved" record, and presses the interface through a Hud. Kills,
 * game states and watched videos are mostly set by hand on the root entity, with Kill and
 * WinAfterKills as shortcuts, so no level has to be fought. Time matters in many tests: the host
 * is stepped by frames or seconds, and buttons that hold or ignore presses are checked on both
 * sides of their limit.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.App;
using Ostrel.Data;
using Ostrel.UI;

namespace Game.Tests.UI;

public class InterfaceFlowTests
{
    /// <summary>
    /// No enemy dies here: the counter is replaced as a whole, with the enemies left and the bonus
    /// of the level, and the interface reacts to the new value.
    /// </summary>
    private static void Kill(GameRun run, int left, int bonus) =>
        run.Root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = left, levelBonus = bonus };

    /// <summary>
    /// Counts down one enemy at a time: 11 enemies and 3 kills publish 10, 9 and 8 left. With 0
    /// kills the loop publishes nothing and only the states change. The level passes through OnBOAT
    /// before FINISH, and the last frame lets the win screen appear.
    /// </summary>
    private static void WinAfterKills(GameRun run, int enemies, int kills, int bonus)
    {
        for (int left = enemies - 1; left >= enemies - kills; left--) Kill(run, left, bonus);
        run.Root._gameState.Value = GameState.OnBOAT;
        run.Root._gameState.Value = GameState.FINISH;
        run.Host.Step();
    }

    [Fact]
    public void A_fresh_launch_shows_the_start_panel_and_reports_the_first_start()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);
        var info = hud.Info;

        Assert.True(info.levelProgressBar!.ActiveInHierarchy);
        Assert.True(info.shopButtons!.ActiveInHierarchy);
        Assert.True(info.coinsCounter!.ActiveInHierarchy);
        Assert.Equal("Level 1", info.levelnumText!.Text);
        Assert.True(info.levelnumText.SceneObject.ActiveInHierarchy);
        Assert.False(info.enemyProgressBar!.ActiveInHierarchy);
        Assert.False(hud.Win.SceneObject.ActiveSelf);
        Assert.False(hud.Fail.SceneObject.ActiveSelf);
        Assert.Equal("0", hud.Coins.coinsTx!.Text);
        Assert.Equal(1, run.Root.levelCounter.Value);
        // The order of the steps is part of the check. A new data folder makes this the first
        // start, and the key checked next is what records it.
        Assert.Equal(new[] { "01_enterpoint", "02_root", "03_rootEntity", "first_start=True", "04_gameEntity", "05_levelStarted" }, run.TechnicalSteps());
        Assert.Equal(1, run.Store.GetInt(GameInfoView.FirstStartKey));
    }

    /// <summary>
    /// Level is the saved index, counted from 0, and starts is the saved counter. The expected
    /// values fit loops of 20 levels: index 23 is 20 + 3, so it is number 4 of loop 2. The count is
    /// one above the saved 6, and the progression name goes on without loops as 24.
    /// </summary>
    public static TheoryData<int, int, string, string> Starts => new()
    {
        { 0, 0, "level_number=1,level_name=1,level_count=1,level_diff=standart,level_loop=1", "Started:1" },
        { 23, 6, "level_number=4,level_name=4,level_count=7,level_diff=standart,level_loop=2", "Started:24" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_tap_over_the_interface_in_START_starts_play_and_reports_the_level_start(int level, int starts, string fields, string progression)
    {
        using var run = new GameRun(seed: s => s.SetString("saved", $"{{\"level\":{level},\"levelCounter\":{starts}}}")).Start();
        var hud = new Hud(run);
        Assert.Equal($"Level {level + 1}", hud.Info.levelnumText!.Text);

        hud.TapScreen();

        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
        var start = Assert.Single(hud.Events("level_start"));
        Assert.Equal(fields, Hud.Fields(start));
        Assert.Equal(new[] { progression }, hud.Progression());
        Assert.True(hud.Info.enemyProgressBar!.ActiveInHierarchy);
        Assert.False(hud.Info.levelProgressBar!.ActiveInHierarchy);
        Assert.False(hud.Info.shopButtons!.ActiveInHierarchy);
        Assert.False(hud.Info.levelnumText.SceneObject.ActiveInHierarchy);
        Assert.Equal("0%", hud.EnemyBar.txCounter!.Text);
    }

    /// <summary>
    /// In the first three cases the state alone forbids a start. The last three stay in START, so
    /// only the open shop or popup can hold the tap back.
    /// </summary>
    public static TheoryData<string, GameState, Action<Ostrel.RootEntity>> NoStart => new()
    {
        { "in play", GameState.PLAY, _ => { } },
        { "on the result screen", GameState.FINISH, _ => { } },
        { "on the fail screen", GameState.PREGAMEOVER, _ => { } },
        { "with the shop open", GameState.START, r => r.isShown.Value = true },
        { "with the rate-us popup open", GameState.START, r => r.rateUsShown.Value = true },
        { "with the consent popup open", GameState.START, r => r.UI!.GdprIsShown.Value = true },
    };

    [Theory]
    [MemberData(nameof(NoStart))]
    public void A_tap_starts_nothing(string when, GameState state, Action<Ostrel.RootEntity> open)
    {
        using var run = new GameRun().Start();
        // The state is set before the action runs, so a popup opens in the state the case names.
        run.Root._gameState.Value = state;
        open(run.Root);
        int taps = 0;
        using var _ = run.Root._onClick.Subscribe(() => taps++);
        // Counted after the state was forced, so that a difference can only come from the tap.
        int starts = new Hud(run).Events("level_start").Count;

        // the bottom of the screen: over the dimmed result screens too, but on none of their buttons
        run.Host.Tap(new Vector2(270, 900));

        Assert.True(taps == 0, $"a tap {when} fired the start");
        Assert.Equal(state, run.Root._gameState.Value);
        Assert.Equal(starts, new Hud(run).Events("level_start").Count);
    }

    [Fact]
    public void The_submit_key_with_nothing_focused_is_a_tap_that_starts_play_once()
    {
        using var run = new GameRun().Start();
        int taps = 0;
        using var _ = run.Root._onClick.Subscribe(() => taps++);

        run.Runtime.Input.Submit(); // Space, Enter or a gamepad's A
        // The frame between the two presses lets the first one take effect, so that the second
        // arrives in play.
        run.Host.Step();
        run.Runtime.Input.Submit(); // again, now in play
        run.Host.Step();

        Assert.Equal(1, taps);
        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
        Assert.Single(new Hud(run).Events("level_start"));
    }

    [Fact]
    public void Pressing_a_shop_button_in_START_opens_the_shop_without_starting_play()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);

        // The button lies on the start panel, where a tap on a free part would start play, so the
        // press must not count as both.
        hud.Press(hud.Info.shopWeapon!);

        Assert.Equal(GameState.START, run.Root._gameState.Value);
        Assert.True(run.Root.isShown.Value);
        Assert.Equal("weapon", run.Root.selectedShopCategory.Value);
        run.Root.isShown.Value = false; // the shop closed again
        run.Host.Step();
        hud.Press(hud.Info.shopSkins!);
        Assert.True(run.Root.isShown.Value);
        Assert.Equal("skin", run.Root.selectedShopCategory.Value);
        Assert.Equal(GameState.START, run.Root._gameState.Value);
    }

    [Fact]
    public void The_stick_idle_still_publishes_a_zero_deflection_every_frame()
    {
        using var run = new GameRun().Start();
        var seen = new List<Vector2>();
        using var _ = run.Root.moveCoor.SubscribeWithSkip(seen.Add);
        run.Host.Step(5);
        // Five frames must give five values although the deflection never changes, so a listener
        // can rely on one per frame.
        Assert.Equal(Enumerable.Repeat(Vector2.Zero, 5), seen);
    }

    [Fact]
    public void A_won_level_shows_its_result_holds_Next_pays_the_bonus_saves_and_moves_on()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);
        // Gives the interface its 11 enemies and the bonus of 50 before play begins.
        Kill(run, 11, 50);
        hud.TapScreen();
        // The 2.5 seconds are reported as time=3 below: a second that has begun counts in full.
        run.Host.StepSeconds(2.5);
        WinAfterKills(run, 11, 11, 50);

        var win = hud.Win;
        Assert.True(win.SceneObject.ActiveInHierarchy);
        // The expected figures fit a count from the first update in play: left goes from 10 to 0,
        // which makes x10 and the full bonus of 50.
        Assert.Equal(("x10", "+0", "+50", "LEVEL 1"), (win.enemiesCount!.Text, win.moneyCount!.Text, win.bonusCount!.Text, win.level!.Text));
        // No video is ready in this run, so the group with the video offer stays hidden and the
        // plain one is shown.
        Assert.False(win.buttonsVar1!.ActiveSelf);
        Assert.True(win.buttonsVar2!.ActiveSelf);
        Assert.Equal("100%", hud.EnemyBar.txCounter!.Text);
        Assert.False(win.Next!.SceneObject.ActiveSelf);
        // Next appears two seconds after the screen does: not yet after 1.9, but there once
        // another 0.2 have passed.
        run.Host.StepSeconds(1.9);
        Assert.False(win.Next.SceneObject.ActiveSelf);
        run.Host.StepSeconds(0.2);
        Assert.True(win.Next.SceneObject.ActiveSelf);

        var finish = Assert.Single(hud.Events("level_finish"));
        Assert.Equal("level_number=1,level_name=1,level_count=1,level_diff=standart,level_loop=1,continue=0,result=win,time=3,progress=100", Hud.Fields(finish));
        Assert.Equal(new[] { "Started:1", "Completed:1" }, hud.Progression());

        hud.Press(win.Next2!);

        Assert.Equal(50, run.Root.shopCurrencyAmount.Value);
        Assert.Equal("50", hud.Coins.coinsTx!.Text);
        // The record holds the index of the level to play next, not of the one just won.
        Assert.Contains("\"level\":1", run.Store.GetString("saved"));
        Assert.Contains("\"coins\":50", run.Store.GetString("saved"));
        Assert.Equal(1, run.Root._levelIndex.Value);
        Assert.Equal(GameState.START, run.Root._gameState.Value);
        Assert.False(win.SceneObject.ActiveSelf);
        Assert.Equal("Level 2", hud.Info.levelnumText!.Text);
    }

    [Fact]
    public void The_video_offer_triples_the_bonus_and_leaves_only_the_plain_continue()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);
        // Set by hand before the win, since the screen chooses its group of buttons by whether a
        // video is ready.
        run.Root.rewardedVideoReady.Value = true;
        var requests = new List<VideoPlacement>();
        using var _ = run.Root.needToShowReawardedVideo.SubscribeWithSkip(requests.Add);
        Kill(run, 11, 50);
        hud.TapScreen();
        WinAfterKills(run, 11, 3, 50); // 3 of 11: bonus 10

        var win = hud.Win;
        Assert.True(win.buttonsVar1!.ActiveSelf);
        Assert.False(win.buttonsVar2!.ActiveSelf);
        // The updates 10, 9 and 8 show as x2. Two of ten is a fifth, and a fifth of 50 is the
        // bonus of 10.
        Assert.Equal(("x2", "+10"), (win.enemiesCount!.Text, win.bonusCount!.Text));
        hud.Press(win.ShowAds!);
        Assert.Equal(new[] { VideoPlacement.x3 }, requests);

        run.Root.rewardedVideoShown.Notify(); // the video was watched to its reward
        // 10 times 3. The offer is gone afterwards, so the bonus cannot be tripled twice.
        Assert.Equal("+30", win.bonusCount.Text);
        Assert.False(win.buttonsVar1.ActiveSelf);
        Assert.True(win.buttonsVar2.ActiveSelf);
        run.Host.Step();
        Assert.Contains("\"level\":1", run.Store.GetString("saved")); // saved with the next level at once

        hud.Press(win.Next2!);
        Assert.Equal(30, run.Root.shopCurrencyAmount.Value);
        Assert.Equal(1, run.Root._levelIndex.Value);
    }

    // Moments of a video win at which the process may die: 0 the win screen shown, 1 the triple reward
    // taken, 2 Next pressed. What the next start on the files left then plays and holds.
    public static TheoryData<string, int, int, int> KillMoments => new()
    {
        { "on the win screen: the won level is played again, nothing was paid", 0, 0, 0 },
        { "after the triple reward and before Next: the next level, with the tripled pay", 1, 1, 30 },
        { "after Next: the next level, with the tripled pay", 2, 1, 30 },
    };

    [Theory]
    [MemberData(nameof(KillMoments))]
    public void A_game_killed_during_a_video_win_pays_it_once_at_the_next_start(string moment, int killedAt, int level, int coins)
    {
        // What the store's file held at the moment of the kill. It is first read on the win
        // screen, and the later moments overwrite it, so the run itself goes on to its end in all
        // three cases.
        byte[] left;
        using (var run = new GameRun().Start())
        {
            var hud = new Hud(run);
            run.Root.rewardedVideoReady.Value = true;
            Kill(run, 11, 50);
            hud.TapScreen();
            WinAfterKills(run, 11, 3, 50); // bonus 10, tripled 30
            var path = run.Store.FilePath;
            left = File.ReadAllBytes(path);
            run.Root.rewardedVideoShown.Notify();
            // The frame after the reward is needed before reading, as the win is on the disk only
            // then.
            run.Host.Step();
            if (killedAt == 1) left = File.ReadAllBytes(path);
            hud.Press(hud.Win.Next2!);
            if (killedAt == 2) left = File.ReadAllBytes(path);
            // Played on without the kill, the win pays once too.
            Assert.Equal(30, run.Root.shopCurrencyAmount.Value);
        }

        // A fresh folder gives the next start nothing but the bytes of the kill. The first run's
        // own folder would also hold what it saved later.
        var dir = Path.Combine(Path.GetTempPath(), "rescue-run-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "settings.json"), left);
            using var again = new GameRun(dataDir: dir).Start();
            // Level and coins are compared as a pair, so a failure names the moment and shows both
            // values.
            Assert.True((level, coins) == (again.Root._levelIndex.Value, again.Root.shopCurrencyAmount.Value),
                $"{moment}: started on level index {again.Root._levelIndex.Value} with {again.Root.shopCurrencyAmount.Value} coins");
            Assert.Equal(GameState.START, again.Root._gameState.Value);
        }
        finally
        {
            // The second run is declared inside the try block and so is already disposed here,
            // before its folder goes.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_hit_in_play_brings_the_fail_screen_three_seconds_later()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);
        hud.TapScreen();
        run.Root.Game!.Fight!.hurtPlayer.Notify(1f);

        // 2.9 seconds and then 0.15 more put the checks on either side of the three seconds.
        run.Host.StepSeconds(2.9);
        Assert.False(hud.Fail.SceneObject.ActiveInHierarchy);
        run.Host.StepSeconds(0.15);
        Assert.True(hud.Fail.SceneObject.ActiveInHierarchy);
        Assert.Equal("LEVEL 1", hud.Fail.level!.Text);
        Assert.False(hud.Win.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Giving_up_on_the_fail_screen_reports_the_loss_and_replays_the_same_level()
    {
        // Index 4 is shown and reported as level 5.
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":4}")).Start();
        var hud = new Hud(run);
        Kill(run, 11, 50);
        hud.TapScreen();
        Kill(run, 10, 50);
        Kill(run, 9, 50);
        // Forced, which brings the fail screen at once without the three seconds that follow a
        // hit.
        run.Root._gameState.Value = GameState.PREGAMEOVER;
        run.Host.Step();

        var fail = hud.Fail;
        Assert.True(fail.SceneObject.ActiveInHierarchy);
        Assert.Equal("LEVEL 5", fail.level!.Text);
        Assert.False(fail.ShowAds!.SceneObject.ActiveSelf); // no video: only give up
        int restarts = 0;
        using var _ = run.Root.GameOver.Subscribe(() => restarts++);
        hud.Press(fail.Next!);
        // Called directly, because Press refuses a button that is no longer on screen. Only the
        // first call may restart the level.
        hud.Info.GameOver(); // a second click on give-up within two seconds
        Assert.Equal(1, restarts);

        var finish = Assert.Single(hud.Events("level_finish"));
        // The updates 10 and 9 count as one kill of ten, hence progress=10. The short time in play
        // is reported as one whole second.
        Assert.Equal("level_number=5,level_name=5,level_count=1,level_diff=standart,level_loop=1,continue=0,result=lose,time=1,progress=10", Hud.Fields(finish));
        Assert.Equal(new[] { "Started:5", "Failed:5" }, hud.Progression());
        Assert.Equal(4, run.Root._levelIndex.Value);
        Assert.Equal(GameState.START, run.Root._gameState.Value);
        Assert.False(fail.SceneObject.ActiveSelf);
        // The index stays while the counter of starts goes from 1 to 2, so a replay is counted as
        // another start.
        Assert.Equal(2, run.Root.levelCounter.Value);
    }

    [Fact]
    public void A_revive_counts_once_for_two_presses_within_two_seconds_and_play_goes_on_without_a_new_start()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);
        run.Root.rewardedVideoReady.Value = true;
        var requests = new List<VideoPlacement>();
        using var _ = run.Root.needToShowReawardedVideo.SubscribeWithSkip(requests.Add);
        int revives = 0;
        using var __ = run.Root.revive.Subscribe(() => revives++);
        hud.TapScreen();
        run.Root._gameState.Value = GameState.PREGAMEOVER;
        run.Host.Step();

        var fail = hud.Fail;
        Assert.True(fail.ShowAds!.SceneObject.ActiveSelf);
        hud.Press(fail.ShowAds);
        // Follows the first press at once, so it falls inside the two seconds and asks for no
        // second video.
        hud.Press(fail.ShowAds);
        Assert.Equal(new[] { VideoPlacement.revive }, requests);
        run.Host.StepSeconds(2.0);
        // Two seconds have passed, so this press is accepted and makes the second request.
        hud.Press(fail.ShowAds);
        Assert.Equal(2, requests.Count);

        run.Root.rewardedVideoShown.Notify();
        // Two videos were asked for but one reward came, so the player is revived once.
        Assert.Equal(1, revives);
        Assert.False(fail.SceneObject.ActiveSelf);
        run.Root._gameState.Value = GameState.PLAY; // the player stands up again
        run.Root._gameState.Value = GameState.FINISH;
        run.Host.Step();

        // Going back to PLAY after a revive continues the same start and must not report a new
        // one.
        Assert.Single(hud.Events("level_start"));
        var finish = Assert.Single(hud.Events("level_finish"));
        // The number matches the two accepted requests, not the single revive.
        Assert.Contains("continue=2,result=win", Hud.Fields(finish));
    }

    [Fact]
    public void A_revive_offer_that_brings_no_video_and_then_giving_up_still_reports_the_replays_start()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);
        run.Root.rewardedVideoReady.Value = true;
        hud.TapScreen();
        run.Root._gameState.Value = GameState.PREGAMEOVER;
        run.Host.Step();
        hud.Press(hud.Fail.ShowAds!); // the video is asked for, but never pays out
        // Waits out the two seconds in which the fail screen ignores further presses.
        run.Host.StepSeconds(2.1);
        hud.Press(hud.Fail.Next!);
        run.Host.StepSeconds(1.5);

        hud.TapScreen();

        Assert.Equal(2, hud.Events("level_start").Count);
        // The refused offer must not make the next start look like play going on after a revive,
        // which would report no start.
        Assert.Equal(new[] { "Started:1", "Failed:1", "Started:1" }, hud.Progression());
        run.Root._gameState.Value = GameState.FINISH;
        // The 1.5 seconds spent on the start panel are not in the time, and the offer made before
        // the replay is not in continue.
        Assert.Contains("continue=0,result=win,time=1", Hud.Fields(hud.Events("level_finish")[^1]));
    }

    [Fact]
    public void The_play_time_of_a_level_started_right_after_a_quick_win_counts_only_its_own_seconds()
    {
        using var run = new GameRun().Start();
        var hud = new Hud(run);
        hud.TapScreen();
        run.Host.StepSeconds(0.4);
        // With no kills this only ends the level. Its 0.4 seconds are reported as time=1.
        WinAfterKills(run, 1, 0, 0);
        hud.Press(hud.Win.Next2!); // left before the first level's counter woke again
        hud.TapScreen();
        // If the first level's counter were still running, it would add to these 2.5 seconds,
        // which must be reported as 3.
        run.Host.StepSeconds(2.5);
        WinAfterKills(run, 1, 0, 0);

        var finishes = hud.Events("level_finish");
        Assert.Equal(2, finishes.Count);
        Assert.Contains("time=1,", Hud.Fields(finishes[0]));
        Assert.Contains("time=3,", Hud.Fields(finishes[1]));
    }

    [Fact]
    public void Quitting_reports_leaving_the_level_shown()
    {
        // Index 21 is 20 + 1, so number 2 of loop 2, and the saved counter of 3 makes this the
        // fourth start.
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":21,\"levelCounter\":3}")).Start();
        var hud = new Hud(run);
        run.Quit();
        var leave = Assert.Single(hud.Events("level_finish"));
        // Play never began, so time and progress are 0, yet leaving is still reported.
        Assert.Equal("level_number=2,level_name=2,level_count=4,level_diff=standart,level_loop=2,continue=0,result=leave,time=0,progress=0", Hud.Fields(leave));
    }

    [Theory]
    [InlineData(GameState.START, true)]
    [InlineData(GameState.PLAY, true)]
    [InlineData(GameState.FINISH, false)]
    [InlineData(GameState.PREGAMEOVER, false)]
    public void A_pause_saves_the_record_before_and_during_play_only(GameState state, bool saves)
    {
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":2,\"coins\":5}")).Start();
        // The seeded record is removed, so that finding the key afterwards proves that the pause
        // wrote it.
        run.Store.DeleteKey("saved");
        run.Root._gameState.Value = state;
        run.Runtime.App.SetPaused(true);
        Assert.Equal(saves, run.Store.HasKey("saved"));
        if (saves) Assert.Contains("\"level\":2", run.Store.GetString("saved")); // the current level, not the next
    }

    /// <summary>
    /// The states differ but the expected coins do not: quitting must leave 640 in the record in
    /// all three.
    /// </summary>
    [Theory]
    [InlineData(GameState.START, 640)]
    [InlineData(GameState.PLAY, 640)]
    [InlineData(GameState.FINISH, 640)]
    public void Quitting_before_or_during_play_keeps_the_coins_a_purchase_took(GameState state, int savedCoins)
    {
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":2,\"coins\":1040}")).Start();
        run.Root._gameState.Value = state;
        run.Root.shopCurrencyAmount.Value = 640; // a purchase of 400: the payment is saved at once, whatever the state
        Assert.Contains("\"coins\":640", run.Store.GetString("saved"));

        // Quitting must not bring back the 1040 coins the run began with.
        run.Quit();

        var saved = run.Store.GetString("saved");
        Assert.Contains($"\"coins\":{savedCoins}", saved);
        // The level stays at the seeded index as well, even when quitting in FINISH.
        Assert.Contains("\"level\":2", saved);
    }
}
