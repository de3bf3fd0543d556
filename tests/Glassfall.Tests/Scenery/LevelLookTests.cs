/*
 * Checks which look (forest, desert or snow) a level number maps to and how a look is read from
 * text. LevelLook.For is tested at fixed numbers, including 0 and 91, which give Forest, and then
 * against the music group of levels 1 to 90. Opened level sessions show that the main camera
 * carries the same look.
 */
using Glassfall.Audio;
using Glassfall.Engine.Rendering;
using Glassfall.Scenery;
using Glassfall.Tests.TestSupport;

namespace Glassfall.Tests.Scenery;

public class LevelLookTests
{
    [Theory]
    [InlineData(1, Look.Forest)]
    [InlineData(8, Look.Forest)]
    [InlineData(9, Look.Desert)]
    [InlineData(16, Look.Desert)]
    [InlineData(17, Look.Forest)]
    [InlineData(21, Look.Snow)]
    [InlineData(47, Look.Snow)]
    [InlineData(87, Look.Desert)]
    [InlineData(90, Look.Forest)]
    [InlineData(0, Look.Forest)]
    [InlineData(91, Look.Forest)]
    public void A_level_looks_like_the_world_its_music_belongs_to(int level, Look look)
    {
        Assert.Equal(look, LevelLook.For(level));
    }

    [Fact]
    public void Every_level_s_look_is_its_music_group_s()
    {
        for (var level = 1; level <= 90; level++)
        {
            // Music groups count from 1 and the array from 0, hence the subtraction: group 2 picks
            // index 1, Desert.
            var expected = new[] { Look.Forest, Look.Desert, Look.Snow }[AudioManager.MusicGroupOf(level) - 1];
            Assert.Equal(expected, LevelLook.For(level));
        }
    }

    [Theory]
    [InlineData(3, Look.Forest)]
    [InlineData(12, Look.Desert)]
    [InlineData(48, Look.Snow)]
    public void The_level_camera_carries_the_level_s_look(int level, Look look)
    {
        using var s = level <= 15 ? LevelSession.Open(level) : LevelSession.OpenAs(level);
        s.Frames(1);

        var camera = s.Engine.MainCamera ?? throw new InvalidOperationException("no main camera");
        // A camera without the component yields null here, so the comparison fails instead of
        // throwing.
        Assert.Equal(look, camera.GameObject.GetComponent<LevelLook>()?.look);
    }

    [Theory]
    [InlineData("forest", true, Look.Forest)]
    [InlineData("DESERT", true, Look.Desert)]
    [InlineData("Snow", true, Look.Snow)]
    [InlineData("jungle", false, Look.Forest)]
    [InlineData("2", false, Look.Forest)]
    [InlineData(null, false, Look.Forest)]
    public void A_look_is_read_by_its_name_only(string? name, bool ok, Look look)
    {
        // Enum.TryParse would accept "2" as a number, so this case pins names only; a refused name
        // also leaves Forest in the out value.
        Assert.Equal(ok, LevelLook.TryParse(name, out var read));
        Assert.Equal(look, read);
    }
}
