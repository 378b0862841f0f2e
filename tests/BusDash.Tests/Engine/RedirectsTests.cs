/*
 * Checks where a redirect may lead, by giving Redirects.Target the address asked for and a
 * response with a Location header. An allowed redirect yields an absolute address and no refusal,
 * and a refused one yields null and a message that quotes the location as it was sent.
 */
using BusDash.Engine.Net;

namespace BusDash.Tests.Engine;

public sealed class RedirectsTests
{
    /// <summary>
    /// Relative locations resolve against the first address, so //b.example/doc takes over its
    /// https. Going from http up to https is allowed.
    /// </summary>
    [Theory]
    [InlineData("http://a.example/x/doc", "/y", "http://a.example/y", null)]
    [InlineData("http://a.example/x/doc", "../z", "http://a.example/z", null)]
    [InlineData("https://a.example/doc", "//b.example/doc", "https://b.example/doc", null)]
    [InlineData("http://a.example/doc", "https://b.example/doc", "https://b.example/doc", null)]
    [InlineData("https://a.example/doc", "http://b.example/doc", null, "it leaves https for http")]
    [InlineData("https://a.example/doc", "file:///etc/passwd", null, "not an http or https address")]
    [InlineData("http://a.example/doc", "\\\\server\\share", null, "not an http or https address")]
    [InlineData("http://a.example/doc", "c:/windows", null, "not an http or https address")]
    [InlineData("http://a.example/doc", "mailto:x@a.example", null, "not an http or https address")]
    [InlineData("http://a.example/doc", "http://[::1", null, "not an http or https address")]
    public void A_redirect_leads_only_to_http_or_https_and_never_down_from_https(string from, string location, string? target, string? refusal)
    {
        using var response = new HttpResponseMessage(System.Net.HttpStatusCode.Found);
        response.Headers.TryAddWithoutValidation("Location", location);

        Uri? to = Redirects.Target(new Uri(from), response, out string? refused);

        Assert.Equal(target, to?.AbsoluteUri);
        if (refusal is null)
            Assert.Null(refused);
        else
            Assert.Equal($"redirect to '{location}' refused: {refusal}", refused);
    }
}
