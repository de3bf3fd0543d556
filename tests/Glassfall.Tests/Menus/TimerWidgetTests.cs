/*
 * Checks the small timed widgets: the countdown and the filling ring that decline an extra-ball
 * offer, the sprite fade, and text bent round a circle. The offer tests open level 2, switch off
 * the offer's own timers, put one timer on its panel and advance a known number of frames, then
 * count the decline events. The fade and text tests need just a bare engine scene. Timings rest on
 * 60 frames a second, and samples are mostly taken away from the moment a value changes.
 */
using System.Numerics;
using Glassfall.Audio;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Rendering;
using Glassfall.Engine.UI;
using Glassfall.Menus.Widgets;
using Glassfall.Play;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Menus;

public class TimerWidgetTests
{
    /// <summary>Level 2 with its extra-ball offer open and a countdown on it, as the offer opens on a lost level.</summary>
    private static (LevelSession S, CountDown Count, Text Label) OfferWithCountdown()
    {
        var s = LevelSession.Open(2, e => e.Store.SetInt("SOUND", 1));
        s.WaitUntilReady();
        // The offer's own countdown and ring stand aside for the one under test.
        s.Manager.rewardCanvas.GetComponent<CountDown>()!.Enabled = false;
        s.Manager.rewardCanvas.GetComponent<RadialProgress>()!.Enabled = false;
        // The built-in timers are disabled before the panel is shown; if they ran too, their
        // declines would be counted with those of the timer under test. The new countdown is a
        // child of the panel, so hiding the panel halts it.
        s.Manager.rewardCanvas.SetActive(true);
        var go = s.Engine.CreateObject("Countdown", s.Manager.rewardCanvas.Transform);
        var label = go.AddComponent<Text>();
        var count = go.AddComponent<CountDown>();
        count.countdown = label;
        return (s, count, label);
    }

    /// <summary>
    /// Counts declines over the whole session by exact event name, including the spaces at both
    /// ends.
    /// </summary>
    private static int Declines(LevelSession s) => s.Engine.Analytics.Events.Count(e => e.Name == " SkipReward ");

    [Fact]
    public void The_countdown_shows_3_2_1_0_a_second_apart_and_declines_the_offer_at_0()
    {
        var (s, _, label) = OfferWithCountdown();
        using var _s = s;
        var shown = new List<string>();
        // One frame starts the countdown, then the label is read in the middle of each second, at
        // about 0.5, 1.5 and 2.5 s, where a frame more or less makes no difference. The last 27
        // and 5 frames bracket the 3 s mark: 2.95 s is before it, 3.03 s after.
        s.Frames(1);
        s.Frames(30);
        shown.Add(label.Value);
        s.Frames(60);
        shown.Add(label.Value);
        s.Frames(60);
        shown.Add(label.Value);
        // 2.95 s: still waiting.
        s.Frames(27);
        Assert.Equal(0, Declines(s));
        s.Frames(5);
        shown.Add(label.Value);
        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.Equal(1, Declines(s));
        Assert.Equal(2, s.Engine.Analytics.Events.Single(e => e.Name == " SkipReward ").Parameters["SkipReward"]);
        Assert.False(s.Manager.rewardCanvas.ActiveSelf);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
        Assert.False(s.Manager.pauseBtn.ActiveSelf);
        Assert.False(s.Manager.replayBtn.ActiveSelf);
        Assert.Single(s.Session.Sounds.Plays(Clips.LevelFail.Name));
    }

    [Fact]
    public void A_countdown_hidden_part_way_holds_its_number_and_one_that_ran_out_stays_run_out()
    {
        var (s, count, _) = OfferWithCountdown();
        using var _s = s;
        // One frame to start and 60 to count bring it to 2. Showing the panel again does not
        // resume the count: two more seconds leave it at 2.
        s.Frames(1 + 60);
        Assert.Equal(2, count.timeLeft);
        s.Manager.rewardCanvas.SetActive(false);
        s.Seconds(5);
        s.Manager.rewardCanvas.SetActive(true);
        s.Seconds(2);
        Assert.Equal(2, count.timeLeft);
        Assert.Equal(0, Declines(s));

        var (t, ranOut, _) = OfferWithCountdown();
        using var _t = t;
        t.Seconds(3.1f);
        Assert.Equal(1, Declines(t));
        // At 0 the countdown does not begin again from 3. Reopening the offer makes it decline
        // once more on the next frame, which gives the second event.
        t.Manager.rewardCanvas.SetActive(true);
        t.Frames(1);
        Assert.Equal(2, Declines(t));
        Assert.Equal(0, ranOut.timeLeft);
    }

    [Fact]
    public void The_countdown_stands_still_while_a_rewarded_video_plays_over_it()
    {
        var (s, count, _) = OfferWithCountdown();
        using var _s = s;
        var video = s.Engine.Ads.Primary.RewardBasedVideo;
        // Built-in settings: ask again until one fills; the seed makes the number of tries the same every run.
        for (var i = 0; i < 20 && !video.IsLoaded(); i++)
        {
            video.LoadAd(new AdRequest.Builder().Build(), "reward");
            s.RunUntil(() => video.IsLoaded(), 5f);
        }
        Assert.True(video.IsLoaded());
        s.Manager.rewardCanvas.SetActive(true);
        // Waiting for a video takes game time, so the count is put back to 3 before the video
        // starts. Eight seconds would be more than enough to run it out; the decline comes only
        // once the video is closed and 3.1 s have passed.
        count.timeLeft = 3;
        s.Frames(2);
        video.Show();
        s.Seconds(8);
        Assert.Equal(3, count.timeLeft);
        Assert.Equal(0, Declines(s));
        s.Engine.Ads.CloseShowing();
        s.Seconds(3.1f);
        Assert.Equal(1, Declines(s));
    }

    private static (LevelSession S, RadialProgress Ring) OfferWithRing(float start, float speed)
    {
        var s = LevelSession.Open(2);
        s.WaitUntilReady();
        s.Manager.rewardCanvas.GetComponent<CountDown>()!.Enabled = false;
        s.Manager.rewardCanvas.GetComponent<RadialProgress>()!.Enabled = false;
        s.Manager.rewardCanvas.SetActive(true);
        var go = s.Engine.CreateObject("Ring", s.Manager.rewardCanvas.Transform);
        var ring = go.AddComponent<RadialProgress>();
        ring.LoadingBar = go.AddComponent<Image>();
        ring.LoadingBar.Type = ImageType.Filled;
        // The value runs from 0 to 100 and speed is the amount added per second; the bar's fill is
        // the value divided by 100.
        ring.currentValue = start;
        ring.speed = speed;
        return (s, ring);
    }

    [Fact]
    public void A_ring_that_lands_exactly_on_100_stops_full_and_declines_nothing()
    {
        // 60 a second at 60 frames a second is exactly 1 a frame.
        var (s, ring) = OfferWithRing(90, 60);
        using var _s = s;
        // Five frames bring 90 to 95, a fill of 0.95. The value meets 100 on the tenth frame and
        // stays there for the other 25: the decline needs a value above 100, not equal to it.
        s.Frames(5);
        Assert.Equal(0.95f, ring.LoadingBar.FillAmount, 5);
        s.Frames(30);
        Assert.Equal(100f, ring.currentValue);
        Assert.Equal(1f, ring.LoadingBar.FillAmount);
        Assert.Equal(0, Declines(s));
        Assert.True(s.Manager.rewardCanvas.ActiveSelf);
    }

    [Fact]
    public void A_ring_that_goes_past_100_declines_the_offer_once_and_its_panel_closes()
    {
        var (s, ring) = OfferWithRing(90, 61);
        using var _s = s;
        // At 61 a second each frame adds about 1.017, so nine frames give 99.15 and the tenth
        // 100.17. The nine frames after that must add no second decline.
        s.Frames(9);
        Assert.Equal(0, Declines(s));
        s.Frames(10);
        Assert.True(ring.currentValue > 100f);
        Assert.Equal(1, Declines(s));
        Assert.False(s.Manager.rewardCanvas.ActiveSelf);
        Assert.True(s.Manager.gameOverPanel.ActiveSelf);
    }

    private static (TestEngine T, Fadeout Fade, SpriteRenderer Sprite) Fading()
    {
        var t = TestEngine.InScene();
        var go = t.Create("Hint");
        var sprite = go.AddComponent<SpriteRenderer>();
        // Three different colour parts let a test notice if the fade touches or mixes them.
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = go.AddComponent<Fadeout>();
        t.Step();
        return (t, fade, sprite);
    }

    [Fact]
    public void A_fade_lowers_only_the_opacity_over_twelve_seconds_and_then_leaves_the_sprite_as_it_was()
    {
        var (t, _, sprite) = Fading();
        using var _t = t;
        // Half of twelve seconds gives half the opacity. The fade stops just short of 0: one frame
        // is 1/720 of it, about 0.0014, which lies within the range accepted below.
        t.RunFor(6f);
        Assert.Equal(0.5f, sprite.Color.A, 2);
        Assert.Equal((0.2f, 0.4f, 0.6f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
        t.RunFor(6.5f);
        var last = sprite.Color.A;
        Assert.InRange(last, 0.0001f, 0.01f);
        t.RunFor(3f);
        Assert.Equal(last, sprite.Color.A);
    }

    [Theory]
    [InlineData(4, 2f, 0.5f)]
    [InlineData(0, 1f, -1f)]
    [InlineData(-3, 1f, -1f)]
    public void Starting_a_fade_again_runs_it_over_the_new_length_and_one_of_no_length_changes_nothing(int duration, float after, float alpha)
    {
        var (t, fade, sprite) = Fading();
        using var _t = t;
        t.RunFor(3f);
        var before = sprite.Color.A;
        fade.startFading(duration);
        t.Step();
        t.RunFor(after);
        // An alpha of -1 marks the rows that expect the opacity held just before the restart. In
        // the first row the fade starts again from full, so 2 s of 4 give 0.5. The NaN check
        // covers a length of 0, where a division could yield no number.
        var expected = alpha < 0 ? before : alpha;
        Assert.Equal(expected, sprite.Color.A, 1);
        Assert.False(float.IsNaN(sprite.Color.A));
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(-2f, 100f)]
    [InlineData(0.5f, 0f)]
    public void A_radius_or_scale_of_0_or_less_counts_as_0_001(float radius, float scale)
    {
        using var t = TestEngine.InScene();
        var text = t.Create("Curved").AddComponent<CurvedText>();
        text.radius = radius;
        text.scaleFactor = scale;
        text.wrapAngle = 180f;
        // The frame lets the widget replace the values that are too small and set its width. A
        // wrap angle of 180 makes the width half the circumference; with radius 0.5 and scale 0
        // that circumference is 2π × 0.5 × 0.001, about 0.00314.
        t.Step();
        var r = radius > 0 ? radius : CurvedText.Smallest;
        var k = scale > 0 ? scale : CurvedText.Smallest;
        Assert.Equal(r, text.radius);
        Assert.Equal(k, text.scaleFactor);
        Assert.Equal(2f * MathF.PI * r * k, text.Circumference, 5);
        Assert.Equal(text.Circumference / 2f, text.RectTransform.SizeDelta.X, 5);
        Span<Vector2> corners = [new(text.Circumference / 4f, 0f)];
        text.ModifyVertices(corners);
        Assert.True(float.IsFinite(corners[0].X) && float.IsFinite(corners[0].Y));
    }

    [Fact]
    public void Glyph_corners_run_clockwise_round_a_circle_whose_top_is_the_origin_and_stand_outwards()
    {
        using var t = TestEngine.InScene();
        var text = t.Create("Curved").AddComponent<CurvedText>();
        text.radius = 0.5f;
        text.scaleFactor = 100f;
        var c = text.Circumference;
        // Radius 0.5 at scale 100 is a circle of 50 units centred at (0, -50). A corner's x is the
        // distance along the circle and its y the height above it: a quarter of the way round
        // lands at (50, -50), and a height of 20 there pushes it out to (70, -50).
        Span<Vector2> corners = [new(0, 0), new(c / 4, 0), new(c / 2, 0), new(-c / 4, 0), new(0, 20), new(c / 4, 20)];
        text.ModifyVertices(corners);
        Vector2[] expected = [new(0, 0), new(50, -50), new(0, -100), new(-50, -50), new(0, 20), new(70, -50)];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, corners[i].X, 3);
            Assert.Equal(expected[i].Y, corners[i].Y, 3);
        }
    }

    [Fact]
    public void The_circumference_follows_a_changed_radius_or_scale()
    {
        using var t = TestEngine.InScene();
        var text = t.Create("Curved").AddComponent<CurvedText>();
        var first = text.Circumference;
        Assert.Equal(first, text.Circumference);
        // The circumference grows in step with radius times scale, so doubling it here and
        // returning to the first value below fits a starting scale of 100 and radius of 0.5. No
        // frame runs in between, so the new value must be ready on the next read.
        text.scaleFactor = 200f;
        Assert.Equal(2 * first, text.Circumference, 4);
        text.radius = 0.25f;
        Assert.Equal(first, text.Circumference, 4);
    }
}
