/*
 * Checks the simulated ads from two sides: the pixels of a screenshot and the text a probe run
 * prints. Four fixtures supply the runs, and xUnit creates each once for the class, so the tests
 * read shared results and change nothing. Rectangles parsed from the output say where to look,
 * then colour counts or single pixels in the screenshot show what was drawn there. The revive test
 * also compares the printed steps, which tell how far the game got.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>The simulated ads drawn in a real window: the banner strip, and the full-screen cards over the dimmed world.</summary>
public sealed class AdWindowTests(AdBannerShot banner, AdInterstitialShot interstitial, AdRewardedShot rewarded, AdReviveShot revive)
    : IClassFixture<AdBannerShot>, IClassFixture<AdInterstitialShot>, IClassFixture<AdRewardedShot>, IClassFixture<AdReviveShot>
{
    private static readonly Color CardFace = new(250, 250, 252);
    private static readonly Color BadgeYellow = new(255, 196, 20);
    private static readonly Color Green = new(62, 186, 84);

    /// <summary>
    /// Compares channel by channel with the limit included, and ignores alpha: at tolerance 20,
    /// BadgeYellow accepts red from 235 and green from 176 to 216.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static Dictionary<string, UIRect> Rects(ProbeShot shot) => WidgetProbe.ParseRects(shot.Output);

    /// <summary>
    /// Left and top are cut down and right and bottom rounded up, so a box from 10.4 to 20.2 is
    /// searched from 10 to 21 and partly covered edge pixels are not lost.
    /// </summary>
    private static int Count(Screenshot shot, UIRect r, Func<Color, bool> match) =>
        shot.Find(match, (int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Right), (int)MathF.Ceiling(r.Bottom)).Count;

    [SkippableFact]
    public void The_banner_is_a_white_strip_along_the_bottom_with_its_ad_label_and_a_green_button_and_nothing_covers_the_game()
    {
        var shot = banner.Shot;
        var rects = Rects(banner);
        var strip = rects["Ad_Banner"];
        Assert.Equal((0f, 960f, 540f), (strip.X, strip.Bottom, strip.Width));
        Assert.InRange(strip.Height, 60, 90);
        // A share of the area leaves room for label, button and text: a 540 by 60 strip needs more
        // than 12960 near-white pixels.
        Assert.True(Count(shot, strip, c => c.R > 235 && c.G > 235 && c.B > 235) > strip.Width * strip.Height * 0.4f, "the strip is not white");
        Assert.True(Count(shot, rects["AD"], c => Near(c, BadgeYellow, 20)) > rects["AD"].Width * rects["AD"].Height * 0.3f, "no yellow AD label");
        Assert.True(Count(shot, rects["Action"], c => Near(c, Green, 20)) > rects["Action"].Width * rects["Action"].Height * 0.4f, "no green button");
        // The probe rebuilds its rectangles every frame from active widgets, so a missing key
        // means the widget was not up at the end.
        Assert.False(rects.ContainsKey("Ad_Card"));
        // Above the strip the world shows as it is: the sky undimmed.
        Assert.True(Near(shot[270, 10], Probe.Sky, 16), $"sky is {shot[270, 10]}");
    }

    [SkippableFact]
    public void An_interstitial_is_a_card_over_the_dimmed_game_with_its_close_button_once_allowed()
    {
        var shot = interstitial.Shot;
        var rects = Rects(interstitial);
        var card = rects["Ad_Card"];
        Assert.InRange(card.Center.X, 265, 275);
        Assert.InRange(card.Center.Y, 475, 485);
        Assert.True(Count(shot, card, c => Near(c, CardFace, 6)) > card.Width * card.Height * 0.3f, "no card face");
        var sky = shot[270, 10];
        Assert.True(sky.R + sky.G + sky.B < (Probe.Sky.R + Probe.Sky.G + Probe.Sky.B) / 2, $"the game behind is not dimmed: {sky}");
        var close = rects["Ad_Close"];
        Assert.True(card.Contains(close.Center), "the close button is not on the card");
        // Samples off centre but inside the button: at width 40, 12 pixels right of the centre and
        // 8 short of the edge.
        var middle = shot[(int)close.Center.X + (int)(close.Width * 0.3f), (int)close.Center.Y];
        Assert.True(middle.R < 120 && middle.G < 120, $"close button face is {middle}");
        Assert.False(rects.ContainsKey("Ad_Skip"));
        Assert.False(rects.ContainsKey("Progress"));
    }

    [SkippableFact]
    public void A_rewarded_video_counts_down_with_a_progress_track_and_a_skip_control_but_no_close_yet()
    {
        var shot = rewarded.Shot;
        var rects = Rects(rewarded);
        Assert.True(rects.ContainsKey("Ad_Card"));
        Assert.True(rects.ContainsKey("Ad_Skip"));
        // The probe sets the video to 600 seconds, so the countdown is still running when the run
        // ends.
        Assert.False(rects.ContainsKey("Ad_Close"));
        var track = rects["Progress"];
        // Matches light grey only; the upper bound of 240 keeps the card face, at 250, out of the
        // count.
        Assert.True(Count(shot, track, c => c.R > 200 && c.R < 240 && Math.Abs(c.R - c.B) < 20) > track.Width * track.Height * 0.4f, "no progress track");
        Assert.True(Count(shot, rects["Action"], c => Near(c, Green, 20)) > rects["Action"].Width * rects["Action"].Height * 0.4f, "no green button");
    }

    [SkippableFact]
    public void In_the_window_a_death_offers_the_revive_whose_rewarded_card_stands_the_hero_up_again()
    {
        var shot = revive.Shot;
        var steps = revive.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("step ", StringComparison.Ordinal)).ToArray();
        // The driver advances only when a step's condition holds, so a stalled run gives a shorter
        // list whose last entry names the last step reached.
        Assert.Equal(new[]
        {
            "step started",
            "step hit",
            "step revive offered and pressed",
            "step rewarded card shown",
            "step reward earned, card closed",
            "step revived: state=PLAY alive=True fail=False",
        }, steps);
        // Back in play: the banner, but no card and no dimming over the level.
        var rects = Rects(revive);
        Assert.True(rects.ContainsKey("Ad_Banner"));
        Assert.False(rects.ContainsKey("Ad_Card"));
        var middle = shot[270, 560];
        Assert.True(middle.R + middle.G + middle.B > 240, $"the level is still dimmed: {middle}");
    }
}
