/*
 * Checks which addresses the game may open and what becomes of the others. LinkRules.Resolve
 * returns the address to open, or null with a refusal text, and store links are rewritten to a web
 * page on the given host. CheckedLinkOpener applies these rules, passes accepted addresses to a
 * launch delegate and logs a warning for a refused one.
 */
using Glassfall.Engine.Platform;

namespace Glassfall.Tests.Engine;

public class LinkRulesTests
{
    /// <summary>
    /// Only market links take this host; ordinary web addresses keep their own.
    /// </summary>
    private const string Host = "store.example.org";

    /// <summary>
    /// The scheme is matched without regard to case. Accepted web addresses come back normalised:
    /// the host in lower case, a bare host with a closing slash, and the path's case kept. A raw
    /// blank is refused, while %20 passes.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.quorlin.flaskvoltrix", "https://store.example.org/store/apps/details?id=com.quorlin.flaskvoltrix")]
    [InlineData("MARKET://details?id=com.tumblevax.bottle.game", "https://store.example.org/store/apps/details?id=com.tumblevax.bottle.game")]
    [InlineData("https://example.org/a?b=c d", null)]
    [InlineData("https://example.org/a?b=c%20d", "https://example.org/a?b=c%20d")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/Page", "https://example.org/Page")]
    public void Web_pages_pass_and_store_links_become_the_stores_web_page(string url, string? expected)
    {
        Assert.Equal(expected, LinkRules.Resolve(url, Host, out _));
    }

    /// <summary>
    /// A market link passes only as details with a plain package id, so an extra parameter, a
    /// semicolon or an empty id is refused. A rooted path is treated as scheme 'file', not as a
    /// relative address.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("/etc/passwd", "scheme 'file'")]
    [InlineData("javascript:alert(1)", "scheme 'javascript'")]
    [InlineData("ftp://example.org/x", "scheme 'ftp'")]
    [InlineData("steam://run/1", "scheme 'steam'")]
    [InlineData("--help", "not an absolute address")]
    [InlineData("https://user:pw@example.org/", "names a user")]
    [InlineData("https://example.org/\nrm -rf", "blanks or control")]
    [InlineData("https://example.org/ x", "blanks or control")]
    [InlineData("market://search?q=glass", "market://details?id=PACKAGE")]
    [InlineData("market://details?id=com.x;reboot", "market://details?id=PACKAGE")]
    [InlineData("market://details?id=com.x&url=https://evil", "market://details?id=PACKAGE")]
    [InlineData("market://details?id=", "market://details?id=PACKAGE")]
    public void Anything_else_is_refused_with_its_reason(string url, string reason)
    {
        Assert.Null(LinkRules.Resolve(url, Host, out var refusal));
        Assert.Contains(reason, refusal);
    }

    [Fact]
    public void Very_long_links_and_a_bad_store_host_are_refused()
    {
        // The prefix has 20 characters, so the whole address is 20 over the limit.
        Assert.Null(LinkRules.Resolve("https://example.org/" + new string('a', LinkRules.MaxLength), Host, out var tooLong));
        Assert.Contains("longer", tooLong);
        // The host is checked as well, because it becomes part of the address: a path or question
        // mark in it would change which page opens.
        Assert.Null(LinkRules.Resolve("market://details?id=com.x", "evil.org/path?", out var badHost));
        Assert.Contains("not a host name", badHost);
    }

    [Fact]
    public void The_checked_opener_hands_on_only_allowed_links_and_logs_each_refusal()
    {
        var log = new Log(() => 0);
        var launched = new List<string>();
        // The list's Add stands in for the launcher, so nothing is opened and the order of calls
        // is kept.
        var opener = new CheckedLinkOpener(Host, launched.Add, log);

        opener.Open("market://details?id=com.a.b");
        opener.Open("file:///home/player/.ssh/id_rsa");
        opener.Open("https://example.org/x");

        // The launcher receives the resolved address, not the market link that was passed in.
        Assert.Equal(["https://store.example.org/store/apps/details?id=com.a.b", "https://example.org/x"], launched);
        var refused = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("file:///home/player/.ssh/id_rsa", refused.Text);
    }
}
