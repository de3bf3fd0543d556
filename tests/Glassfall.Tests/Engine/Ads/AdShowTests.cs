/*
 * Follows loaded adverts from Show until they close, and checks what the game underneath notices.
 * A test loads an advert, shows it, steps the engine and closes it by a tap or Escape, reading
 * event logs, show results and the current overlay on the way. Full-screen adverts must freeze
 * scaled time, hold sounds and take input, then give all of it back on closing. The banner
 * differs: it leaves time running and claims just the presses that begin on it.
 */
using System.Collections;
using System.Numerics;
using Glassfall.Engine.Ads;
using Glassfall.Engine.Audio;
using Glassfall.Engine.Scenes;
using Glassfall.Engine.Timing;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Engine.Ads;

public class AdShowTests
{
    /// <summary>
    /// Loads a video with no delay and steps two frames so that its callback has run. The log is
    /// then cleared, leaving tests to see just the events from showing.
    /// </summary>
    private static (AdRig Rig, RewardBasedVideoAd Video, List<string> Log) LoadedVideo()
    {
        var rig = new AdRig(AdRig.Certain());
        var log = new List<string>();
        var video = rig.WatchedVideo(log);
        video.LoadAd(rig.Request, "reward");
        rig.Frames(2);
        Assert.True(video.IsLoaded());
        log.Clear();
        return (rig, video, log);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_opens_starts_rewards_and_closes_when_the_player_closes_it()
    {
        var (rig, video, log) = LoadedVideo();
        video.Show();
        // Show raises nothing by itself; the events come with the next frame.
        Assert.Empty(log);
        rig.Frames();
        Assert.Equal(["opening", "started"], log);
        var overlay = rig.Ads.Showing!;
        Assert.Equal(AdOverlayKind.Video, overlay.Kind);
        Assert.Equal(5, overlay.SecondsLeft);
        rig.Seconds(2.5);
        // The countdown rounds up: about 2.5 seconds remain of the five, and it reads 3. It
        // therefore reaches 0 only when the video is over.
        Assert.Equal(3, overlay.SecondsLeft);
        rig.Seconds(2.6);
        // About 5.1 seconds have passed, so the reward is given at the end of the video, before
        // the player closes it.
        Assert.Equal(["opening", "started", "rewarded 1 ball"], log);
        Assert.Equal(0, overlay.SecondsLeft);
        // Watched, it stays up until the player comes back from it.
        rig.Seconds(10);
        Assert.Same(overlay, rig.Ads.Showing);
        rig.TapClose();
        Assert.Null(rig.Ads.Showing);
        Assert.Equal(["opening", "started", "rewarded 1 ball", "closed"], log);
        Assert.False(video.IsLoaded());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_closed_early_closes_without_a_reward(bool byEscape)
    {
        var (rig, video, log) = LoadedVideo();
        video.Show();
        // Four of the five seconds are watched, too few for the reward.
        rig.Seconds(4);
        if (byEscape) rig.Escape();
        else rig.TapClose();
        // Waiting past the video's full length shows that no reward arrives after the early close.
        rig.Seconds(5);
        Assert.Equal(["opening", "started", "closed"], log);
        Assert.Contains(rig.Ads.History, e => e.What == "closed early");
    }

    [Fact]
    public void A_press_beside_the_close_button_or_dragged_off_it_leaves_the_advert_up()
    {
        var (rig, video, _) = LoadedVideo();
        video.Show();
        rig.Frames();
        rig.Tap(new Vector2(640, 360));
        // The press starts on the close button, moves away while held and is released elsewhere.
        // Closing needs the release on the button too, so a player can change their mind.
        rig.Engine.Input.SetPointer(AdLayout.Close.Center, true);
        rig.Frames();
        rig.Engine.Input.SetPointer(new Vector2(600, 400), true);
        rig.Frames();
        rig.Engine.Input.SetPointer(new Vector2(600, 400), false);
        rig.Frames();
        Assert.NotNull(rig.Ads.Showing);
    }

    [Fact]
    public void An_interstitial_opens_and_closes_once_and_is_used_up()
    {
        var rig = new AdRig(AdRig.Certain());
        var log = new List<string>();
        var ad = rig.Ads.Primary.CreateInterstitial("level");
        ad.OnAdOpening += (_, _) => log.Add("opening");
        ad.OnAdClosed += (_, _) => log.Add("closed");
        // Without a loaded advert, Show does nothing, and it is not remembered for when the load
        // arrives.
        ad.Show();
        rig.Frames();
        Assert.Null(rig.Ads.Showing);
        ad.LoadAd(rig.Request);
        rig.Frames();
        Assert.True(ad.IsLoaded());
        ad.Show();
        // An interstitial has no end of its own: after a minute it is still up and has raised
        // nothing further.
        rig.Seconds(60);
        Assert.Equal(["opening"], log);
        Assert.Equal(AdOverlayKind.Interstitial, rig.Ads.Showing!.Kind);
        rig.TapClose();
        Assert.Equal(["opening", "closed"], log);
        Assert.False(ad.IsLoaded());
        // One load pays for one showing, so a second Show needs a new LoadAd first.
        ad.Show();
        rig.Frames();
        Assert.Null(rig.Ads.Showing);
    }

    [Theory]
    [InlineData(true, ShowResult.Finished)]
    [InlineData(false, ShowResult.Skipped)]
    public void A_second_network_video_ends_in_its_finish_handler_and_loads_the_next(bool watched, ShowResult expected)
    {
        var rig = new AdRig(AdRig.Certain(delay: 1));
        var second = rig.Ads.Second;
        second.Initialize("1234567", testMode: false);
        rig.Seconds(1.1);
        var results = new List<ShowResult>();
        var content = Assert.IsType<ShowAdPlacementContent>(second.GetPlacementContent("rewardedVideo"));
        content.Show(results.Add);
        // The placement is spent as soon as Show is called, before any frame runs.
        Assert.False(second.IsReady("rewardedVideo"));
        // 5.1 seconds outlasts the five-second video, while 2 seconds leaves it unfinished.
        rig.Seconds(watched ? 5.1 : 2);
        // The result waits for the close, even when the video has been watched to its end.
        Assert.Empty(results);
        rig.TapClose();
        Assert.Equal([expected], results);
        // The next load needs its one-second delay again, and 1.1 seconds covers it without
        // another request from the game.
        rig.Seconds(1.1);
        Assert.True(second.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Showing_a_placement_that_is_no_longer_ready_or_under_another_advert_fails()
    {
        var rig = new AdRig(AdRig.Certain());
        var second = rig.Ads.Second;
        second.Initialize("1234567", testMode: false);
        rig.Frames();
        var results = new List<ShowResult>();
        var first = (ShowAdPlacementContent)second.GetPlacementContent("video")!;
        var other = (ShowAdPlacementContent)second.GetPlacementContent("video2")!;
        first.Show(results.Add);
        // The first advert is already up, so this one fails through its own handler and leaves the
        // first in place.
        other.Show(results.Add);
        rig.Frames();
        Assert.Equal([ShowResult.Failed], results);
        Assert.Equal("video", rig.Ads.Showing!.Unit);
        rig.TapClose();
        // This content object has been shown once and is spent. The results therefore read: failed
        // for "video2", skipped for "video" closed early, failed for the repeat.
        first.Show(results.Add);
        rig.Frames();
        Assert.Equal([ShowResult.Failed, ShowResult.Skipped, ShowResult.Failed], results);
    }

    /// <summary>A routine on the scaled clock that counts whole seconds.</summary>
    public sealed class Ticker : Component
    {
        public int Seconds;

        /// <summary>
        /// The count starts with the component's first frame, so a test has to step the engine
        /// before relying on it.
        /// </summary>
        protected internal override void Start() => StartCoroutine(Count());

        private IEnumerator Count()
        {
            while (true)
            {
                // The wait runs on scaled time, so the count stops whenever the time scale is 0.
                yield return new WaitForSeconds(1f);
                Seconds++;
            }
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_game_stands_still_under_a_full_screen_advert_and_gets_its_own_time_scale_back(float before)
    {
        var (rig, video, _) = LoadedVideo();
        var ticker = rig.Engine.CreateObject("Ticker").AddComponent<Ticker>();
        rig.Engine.Clock.TimeScale = before;
        // Lets the ticker start under the chosen scale before the clock and count are noted.
        rig.Frames();
        var time = rig.Engine.Clock.Time;
        var seconds = ticker.Seconds;
        video.Show();
        // Time stops within Show itself, with no frame of play slipping through.
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        // Eight seconds outlasts the video, so the freeze must hold until the close and not just
        // while the video plays.
        rig.Seconds(8);
        Assert.Equal(time, rig.Engine.Clock.Time, 4);
        Assert.Equal(seconds, ticker.Seconds);
        rig.TapClose();
        // The earlier scale comes back, not simply 1: a game that was paused stays paused and one
        // at half speed returns to half speed.
        Assert.Equal(before, rig.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_time_scale_the_game_sets_under_an_advert_waits_until_it_closes()
    {
        var (rig, video, _) = LoadedVideo();
        rig.Engine.Clock.TimeScale = 0f;
        var time = rig.Engine.Clock.Time;
        video.Show();
        rig.Frames();
        // Set while the advert is up, this must not start the game. It replaces the scale to be
        // restored, so closing gives 1 and not the 0 from before.
        rig.Engine.Clock.TimeScale = 1f;
        rig.Seconds(2);
        Assert.Equal(time, rig.Engine.Clock.Time);
        rig.TapClose();
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        rig.Seconds(1);
        // One second at scale 1 should add about one; 0.9 allows for frame rounding.
        Assert.True(rig.Engine.Clock.Time > time + 0.9f);
    }

    [Fact]
    public void Sounds_hold_under_a_full_screen_advert_and_go_on_when_it_closes()
    {
        var (rig, video, _) = LoadedVideo();
        var music = rig.Engine.CreateObject("Music").AddComponent<AudioSource>();
        // A long looping clip cannot end during the test, whereas the two-second jingle would if
        // its time ran on under the advert.
        music.Clip = new AudioClip("tune", 1000f);
        music.Loop = true;
        music.Play();
        var jingle = rig.Engine.CreateObject("Jingle").AddComponent<AudioSource>();
        jingle.Clip = new AudioClip("jingle", 2f);
        jingle.Play();
        rig.Seconds(1);
        video.Show();
        rig.Frames();
        Assert.Equal(["play tune", "play jingle", "pause tune", "pause jingle"], Actions(rig));

        // A sound asked for under the advert starts only once the game is back.
        var late = rig.Engine.CreateObject("Late").AddComponent<AudioSource>();
        late.Clip = new AudioClip("late", 1f);
        late.Play();
        rig.Seconds(6);
        // A held sound still counts as playing. About seven seconds have gone by under the advert,
        // far more than the jingle had left, so its playing time must have stood still.
        Assert.True(jingle.IsPlaying);
        Assert.True(jingle.IsHeld);
        Assert.DoesNotContain("play late", Actions(rig));
        rig.TapClose();
        // Held sounds resume in the order they were paused, and the one requested under the advert
        // starts after them.
        Assert.Equal(["play tune", "play jingle", "pause tune", "pause jingle", "resume tune", "resume jingle", "play late"], Actions(rig));
        // The jingle had a second of its two left when the advert came up.
        rig.Seconds(0.9);
        // One second before the advert and 0.9 after it make 1.9 of the clip's 2 seconds. The next
        // 0.2 takes it past the end.
        Assert.True(jingle.IsPlaying);
        rig.Seconds(0.2);
        Assert.False(jingle.IsPlaying);
    }

    /// <summary>
    /// Flattens the recorded backend calls to "action clip", so a test can compare their order as
    /// plain text.
    /// </summary>
    private static List<string> Actions(AdRig rig) => rig.Audio.Events.Select(e => $"{e.Action} {e.Clip}").ToList();

    [Fact]
    public void A_full_screen_advert_takes_the_pointer_and_keys_from_the_game_underneath()
    {
        var (rig, video, _) = LoadedVideo();
        var canvas = rig.Engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = rig.Engine.CreateObject("Button", canvas.Transform).AddComponent<RectTransform>();
        // The button fills the canvas, so a tap anywhere would reach it if the advert let it
        // through.
        rt.Stretch();
        rt.GameObject.AddComponent<Image>();
        var clicks = 0;
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        rig.Tap(new Vector2(640, 360));
        // Proves that the button works before the advert, so a missing click later means the
        // advert took it.
        Assert.Equal(1, clicks);

        video.Show();
        rig.Frames();
        rig.Tap(new Vector2(640, 360));
        rig.Engine.Input.PressKey(Glassfall.Engine.Input.Key.Space);
        rig.Frames();
        Assert.False(rig.Engine.Input.GetKeyDown(Glassfall.Engine.Input.Key.Space));
        // The tap on the close button is the advert's too.
        rig.TapClose();
        Assert.Null(rig.Ads.Showing);
        Assert.Equal(1, clicks);
        // The same tap clicks again once the advert has gone, so input is given back and no tap
        // made under the advert is delivered late.
        rig.Tap(new Vector2(640, 360));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_banner_shows_once_loaded_unless_hidden_and_keeps_a_press_on_it_from_the_game()
    {
        var rig = new AdRig(AdRig.Certain(delay: 1));
        var banner = rig.Ads.Primary.CreateBanner("banner", AdSize.FullWidthAdaptive(), AdPosition.Bottom);
        banner.LoadAd(rig.Request);
        // Hidden before the load finishes, the banner still loads but stays off screen. Show then
        // makes it visible at once, with no frame in between.
        banner.Hide();
        rig.Seconds(1.1);
        Assert.True(banner.IsLoaded);
        Assert.Null(rig.Ads.VisibleBanner);
        banner.Show();
        Assert.Same(banner, rig.Ads.VisibleBanner);

        var onBanner = AdLayout.Banner.Center;
        rig.Engine.Input.SetPointer(onBanner, true);
        rig.Frames();
        Assert.False(rig.Engine.Input.PointerDown);
        // A press belongs to whatever it began on. Dragging off the banner does not hand it to the
        // game, which sees neither the hold nor the release.
        rig.Engine.Input.SetPointer(new Vector2(600, 300), true);
        rig.Frames();
        Assert.False(rig.Engine.Input.PointerHeld);
        rig.Engine.Input.SetPointer(new Vector2(600, 300), false);
        rig.Frames();
        Assert.False(rig.Engine.Input.PointerUp);

        // The same point now works, because this is a new press that begins outside the banner.
        rig.Engine.Input.SetPointer(new Vector2(600, 300), true);
        rig.Frames();
        Assert.True(rig.Engine.Input.PointerDown);
        // Unlike a full-screen advert, a banner leaves the game running at its own speed.
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        banner.Destroy();
        Assert.Null(rig.Ads.VisibleBanner);
    }
}
