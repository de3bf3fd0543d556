namespace Glassfall.Ads;

/// <summary>The banner advert, once the advert service has created one.</summary>
public static class AdBanner
{
    public static bool Created { get; private set; }

    public static bool Visible { get; private set; }

    public static void HideIfCreated()
    {
        if (Created) Visible = false;
    }

    public static void ShowIfCreated()
    {
        if (Created) Visible = true;
    }

    public static void ResetToInitial()
    {
        Created = false;
        Visible = false;
    }
}
