using Glassfall.Engine;
using Glassfall.Engine.Net;
using Glassfall.Engine.UI;
using Glassfall.Promo;

namespace Glassfall.Tests.Promo;

public sealed class GifFramePlayerTests
{
    private static DecodedGif Gif(params float[] seconds) =>
        new(seconds.Select((s, i) => new GifFrame(i + 1, 1, new byte[(i + 1) * 4], s)).ToList());

    private static (GameEngine Engine, GifFramePlayer Player) Rig()
    {
        var engine = new GameEngine();
        var go = engine.CreateObject("Advert");
        go.AddComponent<Image>().Sprite = "panel";
        return (engine, go.AddComponent<GifFramePlayer>());
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.01f, 0.1f)]
    [InlineData(0.019f, 0.1f)]
    [InlineData(0.02f, 0.02f)]
    [InlineData(0.07f, 0.07f)]
    [InlineData(-1f, 0.1f)]
    [InlineData(float.NaN, 0.1f)]
    public void A_display_time_below_two_hundredths_shows_for_a_tenth(float declared, float shown) =>
        Assert.Equal(shown, GifFramePlayer.DisplaySeconds(new GifFrame(1, 1, new byte[4], declared)));

    [Fact]
    public void Frames_follow_their_display_times_and_loop_on_the_unscaled_clock_while_the_game_is_paused()
    {
        var (engine, player) = Rig();
        player.Play(Gif(0f, 0.05f, 0.2f));
        // An interstitial over a paused level: the scaled clock stands still.
        engine.Clock.TimeScale = 0f;
        var seen = new List<int>();
        // 0.4 s in tenths of a hundredth: frame 0 for 0.1 s, frame 1 for 0.05 s, frame 2 for 0.2 s, then frame 0 again.
        for (var i = 0; i < 400; i++)
        {
            engine.Frame(0.001f);
            seen.Add(player.FrameIndex);
        }
        var runs = seen.Select((f, i) => (f, i)).Where(p => p.i == 0 || seen[p.i - 1] != p.f).Select(p => (p.f, p.i)).ToList();
        Assert.Equal([0, 1, 2, 0], runs.Select(r => r.f));
        // Each change falls on the frame that crosses its time (a thousandth either way for the float sums).
        Assert.InRange(runs[1].i, 98, 100);
        Assert.InRange(runs[2].i, 148, 150);
        Assert.InRange(runs[3].i, 348, 350);
        Assert.Same(player.Gif!.Frames[0], player.CurrentFrame);
    }

    [Fact]
    public void A_long_stall_skips_whole_loops_and_lands_on_the_frame_of_its_time()
    {
        var (_, player) = Rig();
        player.Play(Gif(0.1f, 0.1f, 0.1f));
        player.Advance(300.15f);
        Assert.Equal(1, player.FrameIndex);
    }

    [Fact]
    public void A_one_frame_gif_stands_still_and_playing_again_starts_at_the_first_frame()
    {
        var (engine, player) = Rig();
        player.Play(Gif(0.05f));
        for (var i = 0; i < 60; i++) engine.Frame(1 / 60f);
        Assert.Equal(0, player.FrameIndex);

        var gif = Gif(0.05f, 0.05f, 0.05f);
        player.Play(gif);
        player.Advance(0.12f);
        Assert.Equal(2, player.FrameIndex);
        player.Play(gif);
        Assert.Equal(0, player.FrameIndex);
        // The frame is the picture: the image's art key is cleared so only the frame is drawn.
        Assert.Null(player.GameObject.GetComponent<Image>()!.Sprite);

        player.Stop();
        Assert.Null(player.CurrentFrame);
    }
}
