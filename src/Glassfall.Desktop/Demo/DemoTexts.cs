using Glassfall.Desktop.Text;
using Glassfall.Engine;
using Glassfall.Engine.UI;
using Glassfall.Localization;
using Glassfall.Scenes;
using UIText = Glassfall.Engine.UI.Text;

namespace Glassfall.Desktop.Demo;

/// <summary>
/// The level's own result panel (<c>--demo-texts result</c>) or extra-ball offer (<c>--demo-texts reward</c>) over
/// the demo scene, each box holding the widest of its texts in all thirteen languages: a developer's check that
/// every text fits its box. The panel and the offer share one place on the screen, so they are shown one at a time.
/// </summary>
public static class DemoTexts
{
    public const string Name = "DesktopDemoTexts";

    public static readonly IReadOnlyList<string> Boxes = ["result", "reward"];

    public static void Open(GameEngine engine, string box)
    {
        var name = Name + " " + box;
        if (!engine.Scenes.Exists(name))
        {
            engine.Scenes.Register(name, e =>
            {
                DemoScene.Build(e);
                Build(e, box);
            });
        }
        engine.Scenes.LoadSceneNow(name);
    }

    public static void Build(GameEngine e, string box)
    {
        // The scene dimmed behind the panels, so nothing white of the backdrop shows round the texts.
        var dim = e.CreateObject("Dim");
        dim.AddComponent<Canvas>().SortingOrder = 5;
        var backdrop = e.CreateObject("Backdrop", dim.Transform);
        backdrop.GetRectTransform().Stretch(-200);
        backdrop.AddComponent<Image>().Sprite = "panel_dark";
        var panels = LevelPanels.Build(e, 2);
        if (box == "reward")
        {
            panels.RewardCanvas.SetActive(true);
            Fill(panels.RewardCanvas.Transform.Children.Select(c => c.GameObject.GetComponent<UIText>()).OfType<UIText>().Single(), Message.Reward);
            return;
        }
        panels.GameOverPanel.SetActive(true);
        panels.Stars[1].SetActive(true);
        panels.SkipButton.SetActive(true);
        // The label's own component would write the device language's caption over ours when the scene starts.
        panels.SkipButton.GetComponent<SkipLevelTrans>()!.Enabled = false;
        panels.Retry.SetActive(true);
        panels.Menu.SetActive(true);
        Fill(panels.Message, Message.LevelFailed, Message.LevelCleared);
        Fill(panels.SkipButton.GetComponentInChildren<UIText>(includeInactive: true)!, Message.SkipLevel);
        var hint = e.Scenes.FindIncludingInactive("HintButton")!;
        hint.SetActive(true);
        hint.GetComponent<HintTrans>()!.Enabled = false;
        Fill(hint.GetComponentInChildren<UIText>(includeInactive: true)!, Message.Hint);
    }

    /// <summary>Writes into <paramref name="text"/> the widest of the messages' texts, laid on one line at its own size.</summary>
    private static void Fill(UIText text, params Message[] messages)
    {
        using var renderer = new TextRenderer();
        var candidates = messages.SelectMany(m => Enum.GetValues<Language>().Select(l => MessageTables.Get(m, l))).Distinct();
        text.Value = candidates.MaxBy(s => renderer.Layout(new TextBlock(s, text.FontSize, text.Bold, 0, text.LineSpacing, TextAlign.Center, FontFace.Japanese)).Width)!;
    }
}
