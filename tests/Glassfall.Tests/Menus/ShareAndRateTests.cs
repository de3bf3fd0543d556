/*
 * Drives the running main menu through its share, pro and rate buttons and checks what reaches the
 * outside: links opened, text copied, events reported and clicks played. Each test builds a new
 * MenuRig, whose recorders stand in for the link opener and clipboard, and taps buttons by name
 * through the pointer. Store snapshots taken before the taps show whether anything was saved.
 */
using Glassfall.Audio;
using Glassfall.Engine.UI;

namespace Glassfall.Tests.Menus;

public class ShareAndRateTests
{
    [Fact]
    public void Share_opens_the_share_via_sheet_with_the_games_title_and_store_page()
    {
        var m = new MenuRig();
        var before = m.Engine.Store.Snapshot();

        m.Tap("ShareButton");

        Assert.True(m.Shown("ShareSheet"));
        Assert.Equal("Share Via", m.Object("ShareSheetTitle").GetComponent<Text>()!.Value);
        Assert.Equal("Glassfall", m.Object("ShareSubject").GetComponent<Text>()!.Value);
        var body = m.Object("ShareBody").GetComponent<Text>()!.Value;
        Assert.StartsWith("https://", body);
        Assert.EndsWith("/store/apps/details?id=com.quorlin.flaskvoltrix", body);
        Assert.False(m.Shown("CopiedMark"));

        m.Tap("CopyButton");

        // The copied text is the subject, a line break and the link, while opening the link passes
        // the link alone. Copying leaves the sheet up; opening closes it.
        Assert.Equal(["Glassfall\n" + body], m.Clipboard.Copied);
        Assert.True(m.Shown("CopiedMark"));

        m.Tap("OpenLinkButton");

        Assert.Equal([body], m.Links.Opened);
        Assert.False(m.Shown("ShareSheet"));
        // Sharing neither clicks nor stores anything.
        Assert.Equal(0, m.Clicks);
        Assert.Equal(before, m.Engine.Store.Snapshot());
    }

    [Fact]
    public void Escape_closes_the_share_sheet_only_and_a_second_escape_asks_to_leave()
    {
        var m = new MenuRig();
        m.Tap("ShareButton");
        Assert.True(m.Shown("ShareSheet"));

        m.Escape();

        Assert.False(m.Shown("ShareSheet"));
        Assert.False(m.Shown("ExitPanel"));
        Assert.True(m.Shown("UIComponents"));
        Assert.Empty(m.Links.Opened);
        Assert.Empty(m.Clipboard.Copied);

        // With the sheet gone the same key reaches the menu itself, so one press must not do both
        // jobs.
        m.Escape();

        Assert.True(m.Shown("ExitPanel"));
    }

    [Fact]
    public void The_pro_link_reports_one_event_per_tap_then_opens_the_store_page()
    {
        var m = new MenuRig();
        m.Tap("ProButton");
        // The snapshot and click count are taken after the pro panel is opened, so whatever that
        // first tap does is left out of the comparison.
        var before = m.Engine.Store.Snapshot();
        var clicks = m.Clicks;

        m.Tap("ProStoreButton");
        m.Tap("ProStoreButton");

        // Events are picked by their parameter and only then checked by name, so a wrong name
        // fails the test instead of hiding the event. The spaces round the name are part of it.
        var pro = m.Engine.Analytics.Events.Where(e => e.Parameters.TryGetValue("PRO", out var v) && (string)v == "PLAYSTORE").ToList();
        Assert.Equal(2, pro.Count);
        Assert.All(pro, e => Assert.Equal(" PRO ", e.Name));
        Assert.Equal(["market://details?id=com.quorlin.flaskvoltrix", "market://details?id=com.quorlin.flaskvoltrix"], m.Links.Opened);
        Assert.Equal(2, m.Engine.Log.Lines.Count(l => l.Text == ShareAndRate.ProLogLine));
        Assert.Equal(clicks, m.Clicks);
        Assert.Equal(before, m.Engine.Store.Snapshot());
    }

    [Fact]
    public void Rate_opens_the_share_packages_store_link_silently()
    {
        var m = new MenuRig();

        m.Tap("RateButton");

        Assert.Equal(["market://details?id=com.quorlin.flaskvoltrix"], m.Links.Opened);
        Assert.Equal(0, m.Clicks);
        // The list covers the rig's whole run, so neither opening the menu nor rating may report
        // an event.
        Assert.Empty(m.Engine.Analytics.Events);
    }
}
