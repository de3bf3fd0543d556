using Glassfall.Engine.UI;

namespace Glassfall.Desktop.Rendering;

public sealed partial class UIDrawBuilder
{
    /// <summary>Which GIF frames this build draws.</summary>
    public GifImages Gifs { get; } = new();

    /// <summary>A GIF frame is drawn whole in the image's rectangle, kept to its proportions.</summary>
    private bool AddGifImage(UIDrawItem item)
    {
        if (Gifs.Request(item) is not { } texture) return false;
        var rect = Fit(item.ScreenRect, GifImages.Aspect(texture));
        if (rect.Width <= 0 || rect.Height <= 0) return true;
        _drawn.Add(new DrawnUIItem(item, rect));
        AddQuad(texture, rect, new UIRect(0, 0, 1, 1), item.Color);
        return true;
    }
}
