using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// The star counter and lock of one world's card on the world panel. Forest counts every star won; Desert and
/// Snow count the stars of the band that opens them, out of the 25 it takes, and show a lock until then.
/// </summary>
public sealed class WorldCard : Component
{
    public string world = "N";
    public Text counter = null!;
    public GameObject? lockIcon;

    protected override void Start()
    {
        var store = Engine.Store;
        counter.Value = world switch
        {
            "D" => $"{WorldStars.getNatureStars(store)}/{WorldStars.UnlockAbove + 1}",
            "S" => $"{WorldStars.getDesertStars(store)}/{WorldStars.UnlockAbove + 1}",
            _ => $"{WorldStars.Sum(store, 1, SceneList.LevelCount)}/{3 * SceneList.LevelCount}",
        };
        lockIcon?.SetActive(!WorldStars.IsUnlocked(store, world));
    }
}
