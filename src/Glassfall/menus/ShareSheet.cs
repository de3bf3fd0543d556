using Glassfall.Engine.Scenes;
using Glassfall.Engine.UI;

namespace Glassfall.Menus;

/// <summary>
/// The "Share Via" sheet of the desktop, where a phone would show its system share sheet: a panel with the text
/// to share and two ways to pass it on, copying it to the clipboard or opening its link in the browser.
/// </summary>
public sealed class ShareSheet : Component
{
    public const string Title = "Share Via";

    /// <summary>Sheets longer than this are cut: the text is ours, but nothing unbounded reaches the clipboard.</summary>
    public const int MaxLength = 4096;

    public GameObject panel = null!;
    public Text titleText = null!;
    public Text subjectText = null!;
    public Text bodyText = null!;

    /// <summary>Shown on the copy button once the text is on the clipboard.</summary>
    public GameObject? copiedMark;

    public string Subject { get; private set; } = "";

    public string Body { get; private set; } = "";

    /// <summary>Opens the sheet with a subject line and a text.</summary>
    public void Show(string subject, string body)
    {
        Subject = Cut(subject);
        Body = Cut(body);
        titleText.Value = Title;
        subjectText.Value = Subject;
        bodyText.Value = Body;
        copiedMark?.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Copies the subject and the text, one a line, to the clipboard.</summary>
    public void CopyText()
    {
        if (Engine.Clipboard.SetText(Subject + "\n" + Body))
        {
            copiedMark?.SetActive(true);
            Engine.Log.Info("Share: the text is on the clipboard.");
        }
        else
        {
            Engine.Log.Warning("Share: the clipboard would not take the text.");
        }
    }

    /// <summary>Opens the shared link; the link opener refuses anything that is not a web or store page.</summary>
    public void OpenLink()
    {
        Engine.Links.Open(Body);
        Close();
    }

    public void Close() => panel.SetActive(false);

    public bool IsOpen => panel.ActiveInHierarchy;

    private static string Cut(string text) => text.Length > MaxLength ? text[..MaxLength] : text;
}
