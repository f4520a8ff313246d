/*
 * Checks the game's interface by counting pixels of known colours inside fixed rectangles of real
 * screenshots. Each test asks the shared HudShots fixture for a screen by name; HudProbe's driver
 * brings the game to that screen before the shot is taken. A count above a threshold means an
 * element is drawn there, and a count of zero means a gap is clear or an element is hidden. The
 * rectangles and thresholds depend on the layout, so moving or resizing an element means adjusting
 * them too.
 */
using Engine.Rendering;
using Ostrel.UI;

namespace Engine.Raylib.Tests;

public sealed class HudWindowTests(HudShots shots) : IClassFixture<HudShots>
{
    /// <summary>
    /// Builds a test that compares each channel on its own, limits included and alpha ignored: with
    /// tolerance 14, a red of 70 accepts 56 to 84.
    /// </summary>
    private static Func<Color, bool> Near(Color c, int tolerance = 14) =>
        p => Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    // Regions in window pixels of the 540 x 960 window, from the layout's reference positions halved.
    [SkippableFact]
    public void The_start_panel_shows_the_level_number_the_strip_the_coins_and_the_shop_buttons()
    {
        var shot = shots.Of("hud-start");
        Assert.True(shot.Find(White, 150, 40, 390, 95).Count > 400, "no level number at the top");
        // This colour is read from the view, so a recoloured strip is still found; the colours
        // written out as numbers here must be changed by hand.
        var current = shot.Find(Near(LevelProgressBarView.Current), 90, 120, 450, 180);
        Assert.True(current.Count > 200, "the strip does not mark the current level");
        Assert.InRange(current.X, 100, 140); // the first of ten marks: level 1
        Assert.True(shot.Find(Near(new Color(255, 204, 40), 30), 360, 15, 430, 80).Count > 300, "no coin icon top-right");
        Assert.True(shot.Find(White, 470, 25, 520, 70).Count > 40, "no coin count");
        Assert.True(shot.Find(Near(new Color(70, 130, 230)), 20, 730, 140, 860).Count > 3000, "no weapons button bottom-left");
        Assert.True(shot.Find(Near(new Color(200, 90, 200)), 400, 730, 520, 860).Count > 3000, "no skins button bottom-right");
    }

    [SkippableTheory]
    [InlineData("hud-start")]
    [InlineData("hud-rich")]
    public void The_coin_count_keeps_clear_of_the_coin_however_long_the_balance(string screen)
    {
        var shot = shots.Of(screen);
        var coin = shot.Find(Near(new Color(255, 204, 40), 30), 385, 22, 440, 70);
        // Digits drawn over the coin would take gold pixels away, so the count drops even where
        // their edges are not white enough for the next check.
        Assert.True(coin.Count > 880, $"the coin is covered: {coin.Count} of its pixels show");
        Assert.Equal(0, shot.Find(White, 385, 22, 440, 70).Count);
        Assert.True(shot.Find(White, 440, 25, 525, 70).Count > 40, "no coin count");
    }

    [SkippableFact]
    public void A_three_digit_level_number_keeps_clear_of_the_coins()
    {
        var shot = shots.Of("hud-rich");
        Assert.True(shot.Find(White, 160, 40, 376, 95).Count > 1500, "no level number at the top");
        Assert.Equal(0, shot.Find(White, 376, 40, 385, 95).Count); // between the number and the coins
    }

    [SkippableFact]
    public void A_seven_digit_balance_in_the_shop_header_keeps_clear_of_the_title()
    {
        // The probe taps (460, 790), inside the rectangle where the start panel test looks for the
        // skins button; if that button moves, the shop does not open.
        var shot = shots.Of("hud-rich-shop");
        Assert.True(shot.Find(White, 97, 135, 193, 175).Count > 150, "no balance in the shop header");
        Assert.True(shot.Find(White, 206, 135, 340, 175).Count > 800, "no shop title");
        Assert.Equal(0, shot.Find(White, 193, 135, 206, 175).Count); // the gap between them
    }

    [SkippableFact]
    public void Play_shows_the_enemy_bar_half_filled_and_the_stick_under_the_finger()
    {
        // The probe sets 11 enemies, then counts down from 10 to 5; measured from 10, five of ten
        // are gone.
        var shot = shots.Of("hud-play");
        var fill = shot.Find(Near(new Color(255, 214, 40), 20), 130, 20, 370, 75);
        Assert.True(fill.Count > 2000, "no bar fill");
        Assert.InRange(fill.X, 150, 220); // six kills of eleven, the first being the reference: half the bar, from the left
        Assert.True(shot.Find(White, 215, 30, 285, 62).Count > 150, "no percentage");
        Assert.True(shot.Find(Near(LevelProgressBarView.Current), 90, 120, 450, 180).Count == 0, "the level strip is still up");
        // The rectangle is centred on (330, 640), where the probe's finger ends its drag.
        Assert.True(shot.Find(c => c.R > 215 && c.G > 215 && c.B > 215, 300, 610, 360, 670).Count > 1200, "no stick knob under the finger");
    }

    /// <summary>
    /// The top edge positions the edge, level and title checks, so a card that changes height needs
    /// only its number here changed for those.
    /// </summary>
    public static TheoryData<string, Color, bool, int> ResultScreens => new()
    {
        // screen, title colour, video offer shown, the card's top edge in the window (the fail card is as tall as its buttons)
        { "hud-win", new Color(255, 226, 90), false, 160 },
        { "hud-win-video", new Color(255, 226, 90), true, 160 },
        { "hud-fail", new Color(255, 110, 90), false, 285 },
        { "hud-fail-video", new Color(255, 110, 90), true, 235 },
    };

    [SkippableTheory]
    [MemberData(nameof(ResultScreens))]
    public void A_result_screen_shows_its_card_level_title_and_buttons_and_the_video_offer_only_with_a_video(string screen, Color title, bool video, int top)
    {
        var shot = shots.Of(screen);
        Assert.True(shot.Find(Near(new Color(44, 62, 100), 10), 60, 170, 480, 740).Count > 60_000, "no result card");
        // These two bands leave 4 pixels free on either side of the edge: for a top of 160, rows
        // 146 to 156 must hold no card colour and rows 164 to 174 plenty.
        Assert.True(shot.Find(Near(new Color(44, 62, 100), 10), 100, top - 14, 440, top - 4).Count == 0, "the card reaches above its top");
        Assert.True(shot.Find(Near(new Color(44, 62, 100), 10), 100, top + 4, 440, top + 14).Count > 2000, "no card at its top");
        Assert.True(shot.Find(White, 150, top + 50, 390, top + 110).Count > 600, "no level title");
        Assert.True(shot.Find(Near(title, 24), 140, top + 120, 400, top + 170).Count > 300, "no title");
        var orange = shot.Find(Near(new Color(255, 150, 30), 20), 60, 170, 480, 740);
        var green = shot.Find(Near(new Color(76, 196, 70), 16), 100, 400, 440, 720);
        if (video) Assert.True(orange.Count > 15_000, "no video offer");
        else Assert.Equal(0, orange.Count);
        // The win screen's plain continue gives way to the offer; the fail screen's give-up stays beside it.
        bool goShown = !video || screen.StartsWith("hud-fail", StringComparison.Ordinal);
        // Green is absent only for "hud-win-video"; "hud-fail-video" must show both orange and
        // green.
        if (goShown) Assert.True(green.Count > 15_000, "no green button");
        else Assert.Equal(0, green.Count);
        if (screen == "hud-win") Assert.True(shot.Find(Near(title, 20), 360, 310, 460, 490).Count > 300, "no result numbers");
    }
}
