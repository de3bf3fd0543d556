using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;
using Glassfall.Play;
using Glassfall.Scenes;

namespace Glassfall.Menus;

/// <summary>
/// The star counter and lock of one world's card on the world panel. Forest counts every star won; Desert and
/// Snow count the stars of the band that opens them, out of the 25 it takes, and show a lock until then. Once
/// open they show a tick in place of the count, which would only run on past its target.
/// </summary>
public sealed class WorldCard : Component
{
    public string world = "N";
    public Text counter = null!;
    public GameObject? lockIcon;

    /// <summary>The star in front of the count.</summary>
    public GameObject? starIcon;

    /// <summary>The tick an open Desert or Snow card shows instead of its count.</summary>
    public GameObject? openMark;

    protected override void Start()
    {
        var store = Engine.Store;
        var open = WorldStars.IsUnlocked(store, world);
        counter.Value = world switch
        {
            "D" => $"{WorldStars.getNatureStars(store)}/{WorldStars.UnlockAbove + 1}",
            "S" => $"{WorldStars.getDesertStars(store)}/{WorldStars.UnlockAbove + 1}",
            _ => $"{WorldStars.Sum(store, 1, SceneList.LevelCount)}/{3 * SceneList.LevelCount}",
        };
        var ticked = open && world is "D" or "S";
        counter.GameObject.SetActive(!ticked);
        starIcon?.SetActive(!ticked);
        openMark?.SetActive(ticked);
        lockIcon?.SetActive(!open);
    }
}
