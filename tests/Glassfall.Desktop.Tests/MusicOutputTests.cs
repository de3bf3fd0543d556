using Glassfall.Audio;
using Glassfall.Desktop.Audio;
using Glassfall.Hosting;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Desktop.Tests;

/// <summary>
/// The music and the click as the speakers get them, from the real window: each tune is found in the
/// recording by its own wave (the test makes the same clip and looks for it), the click by its tone.
/// </summary>
[Collection(InProcessGame.Name)]
public class MusicOutputTests
{
    /// <summary>
    /// From the main menu, with its music, through the world panel and the grid into level 1, whose track
    /// replaces the menu's; over its tutorial, a press on the sound button (top right, 60 px in from each edge of the 1280×720
    /// reference screen) mutes with a click; a press on the muted button turns sound back on, silently, and the
    /// track starts again; the back key, while the tutorial still waits, leads to the level grid, a menu
    /// scene, with the menu music.
    /// </summary>
    private const string LevelVisit = """
        1.6 click PlayButton  # the world panel, once the menu music has begun
        2.2 click ForestButton
        2.7 click Level 1     # level 1 opens, with its track, and its tutorial
        6.0 down 1220 60 px   # the sound button: mute, with a click
        6.05 up
        7.0 down 1220 60 px   # the muted button: sound on again
        7.05 up
        8.5 key escape        # the tutorial's way back: to the level grid, without a click
        """;

    private static readonly short[] Forest = Synth.Render(Clips.Find(Clips.ForestMusic.Name)!);
    private static readonly short[] Menu = Synth.Render(Clips.Find(Clips.MenuMusic.Name)!);
    private static readonly short[] Click = Synth.Render(Clips.Find(Clips.Click.Name)!);

    /// <summary>The click's two tones (see its recipe); the tunes hardly touch the upper one.</summary>
    private const double ClickTone = 1900, ClickUnderTone = 950;

    [Fact]
    public void The_visit_does_headless_what_the_window_test_listens_for()
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-visit-").FullName;
        try
        {
            var s = new HeadlessSession(dir, SceneList.MainMenu, InputScript.Parse(LevelVisit, "visit"));
            s.RunFor(2.3f);
            Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
            s.RunFor(0.7f);
            Assert.Equal("LEVEL1", s.Engine.Scenes.ActiveSceneName);
            s.RunFor(3.5f);
            Assert.Equal(0, s.Engine.Store.GetInt(SavedProgress.SoundKey));
            // The world panel's, the Forest card's, the level button's and the mute's.
            Assert.Equal(4, s.Sounds.Plays(Clips.Click.Name).Count());
            s.RunFor(1f);
            Assert.Equal(1, s.Engine.Store.GetInt(SavedProgress.SoundKey));
            Assert.Equal(4, s.Sounds.Plays(Clips.Click.Name).Count());
            s.RunFor(2f);
            Assert.Equal(SceneList.LevelSelect, s.Engine.Scenes.ActiveSceneName);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_menu_music_stops_when_a_level_opens_its_track_a_press_adds_a_click_and_the_grid_plays_the_menu_music_again()
    {
        var dir = Directory.CreateTempSubdirectory("glassfall-music-").FullName;
        try
        {
            var script = Path.Combine(dir, "visit.txt");
            File.WriteAllText(script, LevelVisit);
            var (result, capture) = SoundCapture.Record(dir, "--scene", SceneList.MainMenu, "--input", script,
                "--screenshot", Path.Combine(dir, "shot.png"), "--screenshot-at", "11");
            Assert.True(result.ExitCode == 0, result.Out + result.Err);
            Assert.True(capture != null, "nothing was recorded\n" + result.Out + result.Err);
            var rec = capture!;
            var log = $"\n{result.Out}";

            // The main menu's music from the start, then the level's own track once level 1 opens, 2.7 s in. A moment
            // of the game lies in the recording no earlier than its game time (the frames come at most 60 a second)
            // and no later than its time since the process started (the recording starts after it), which on a busy
            // machine is later.
            var (menuFirstAt, menuFirstLike) = rec.FindStart(Menu, 0, rec.UpTo(1.2));
            Assert.True(menuFirstLike > 0.9, $"no menu music in the main menu (best likeness {menuFirstLike:F2}){log}");
            var (forestAt, forestLike) = rec.FindStart(Forest, 2, rec.UpTo(4.5));
            Assert.True(forestLike > 0.9, $"no forest track once the level opened (best likeness {forestLike:F2}){log}");
            Assert.True(rec.Likeness(Menu, menuFirstAt, menuFirstAt + 0.1, 0.3) > 0.9, "the menu music does not go on as written");
            Assert.True(rec.Likeness(Menu, menuFirstAt, forestAt + 0.3, 1) < 0.2, "the menu music plays on in the level");
            Assert.True(rec.Likeness(Forest, forestAt, forestAt + 0.5, 1.5) > 0.9, "the forest track does not go on as written");

            // The press: a burst of the click's tone, where the track had next to none.
            // Searched well after the level button's click.
            var clickTo = Math.Max(forestAt + 5, rec.UpTo(7));
            var click = Enumerable.Range(0, (int)((clickTo - forestAt - 2.5) / 0.01)).Select(i => forestAt + 2.5 + i * 0.01)
                .MaxBy(t => rec.Tone(ClickTone, t, 0.02));
            var background = rec.Tone(ClickTone, click - 1.2, 1);
            Assert.True(rec.Tone(ClickTone, click, 0.02) > 30 * Math.Max(background, 1),
                $"no click: {rec.Tone(ClickTone, click, 0.02):F1} at {click:F2} s against {background:F1} before it");
            Assert.True(rec.Tone(ClickUnderTone, click, 0.02) > 10 * Math.Max(rec.Tone(ClickUnderTone, click - 1.2, 1), 1), "the click lacks its lower tone");
            Assert.InRange(click, forestAt + 2.0, Math.Max(forestAt + 4.5, rec.UpTo(6.5)));
            Assert.True(rec.FindStart(Click, click - 0.05, click + 0.05, 0.04).Likeness > 0.8, "the burst is not the click's wave");

            // Muted, the track stops with the click; turned back on a second later, it starts again from the top.
            Assert.True(rec.Rms(click + 0.15, 0.5) < 30, $"still sounding after the mute: {rec.Rms(click + 0.15, 0.5):F0}");
            var (againAt, againLike) = rec.FindStart(Forest, click + 0.3, Math.Max(click + 3, rec.UpTo(8)));
            Assert.True(againLike > 0.9, $"the forest track did not come back (best likeness {againLike:F2})");
            Assert.InRange(againAt, click + 0.6, Math.Max(click + 2.5, rec.UpTo(7.5)));

            // The back key: the level grid plays the menu music, and the level's track has stopped.
            var (menuAt, menuLike) = rec.FindStart(Menu, againAt + 0.5, rec.Seconds - 1.5);
            Assert.True(menuLike > 0.9, $"no menu music after the back key (best likeness {menuLike:F2}){log}");
            Assert.InRange(menuAt, click + 1.5, Math.Max(click + 5, rec.UpTo(9.5)));
            Assert.True(rec.Likeness(Menu, menuAt, menuAt + 0.3, 1) > 0.9, "the menu music does not go on as written");
            Assert.True(rec.Likeness(Forest, againAt, menuAt + 0.3, 1) < 0.2, "the forest track plays on under the menu music");
            Assert.True(rec.Likeness(Forest, againAt, menuAt - 0.8, 0.6) > 0.9, "the forest track stopped before the back key");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
