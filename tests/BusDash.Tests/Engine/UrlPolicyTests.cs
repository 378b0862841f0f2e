/*
 * Checks through a table of links which ones UrlPolicy.Resolve turns into an address to open and
 * which it answers with null.
 */
using BusDash.Engine.Hosting;

namespace BusDash.Tests.Engine;

public sealed class UrlPolicyTests
{
    /// <summary>
    /// A bare web host gains a closing slash, and a store link is rebuilt from its id on the
    /// store's web address.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/games?a=1", "https://example.com/games?a=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("market://details?id=com.busdash.game", UrlPolicy.DefaultStoreWebAddress + "com.busdash.game")]
    [InlineData("market://details?id=com.x;rm -rf", null)]
    [InlineData("market://search?q=bus", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("https://example.com/\nrm", null)]
    [InlineData("", null)]
    public void Only_web_and_store_links_reach_the_opener(string link, string? expected) =>
        Assert.Equal(expected, UrlPolicy.Resolve(link));
}
