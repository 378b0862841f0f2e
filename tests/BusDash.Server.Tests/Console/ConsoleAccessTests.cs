/*
 * Checks over plain HTTP when the operator console answers, redirects or refuses, and that its
 * menu advert form edits the stored document in place. Each test starts its own service, mostly
 * through OperatorTokenTests.StartAsync, which sets the operator token that makes the console
 * exist. Tests that need a session get a client from SignedInAsync, which reads the anti-forgery
 * value out of the sign-in form and posts it back with the token. Redirects are left unfollowed
 * wherever a redirect is the answer under test, and time passes only by advancing the service's
 * clock.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace BusDash.Server.Tests.Console;

/// <summary>Where the console is served at all, and what it refuses without a browser: forged forms, expired sessions, other addresses.</summary>
public sealed partial class ConsoleAccessTests
{
    /// <summary>
    /// Shared by two theories: without an operator token each row must give 404, and without a
    /// session the method decides, a GET being redirected and a POST answered with 401.
    /// </summary>
    public static TheoryData<string, string> Pages => new()
    {
        { "GET", "/console" },
        { "GET", "/console/leaderboard" },
        { "GET", "/console/notifications" },
        { "GET", "/console/configuration/common" },
        { "POST", "/console/leaderboard/ban" },
        { "POST", "/console/notifications" },
        { "POST", "/console/configuration/common/text" },
        { "POST", "/console/sign-out" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task Without_an_operator_token_in_the_settings_the_console_is_not_there(string method, string path)
    {
        // Started with content but no operator token, unlike the services from
        // OperatorTokenTests.StartAsync.
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(new BusDash.Service.DirectoryContent(ContentTests.Shipped));
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        using HttpResponseMessage response = await service.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task Without_a_session_a_page_leads_to_the_sign_in_form_and_a_form_is_refused(string method, string path)
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        (_, string playerToken) = await service.SignIn("Player");
        // A client that followed redirects would report the sign-in form's own status and hide the
        // 302.
        using var noRedirects = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = service.Http.BaseAddress };
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // A valid player token is sent along to show that it does not stand in for a console
        // session.
        request.Headers.Authorization = new("Bearer", playerToken);
        using HttpResponseMessage response = await noRedirects.SendAsync(request);
        if (method == "GET")
        {
            Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
            Assert.Equal("/console/sign-in", response.Headers.Location?.OriginalString);
        }
        else
        {
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        }
    }

    [Fact]
    public async Task A_form_without_its_anti_forgery_token_is_refused_even_in_a_session()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        using HttpClient browser = await SignedInAsync(service);
        (string id, _) = await service.SignIn("Target");

        using HttpResponseMessage forged = await browser.PostAsync("/console/leaderboard/ban", new FormUrlEncodedContent(new Dictionary<string, string> { ["player"] = id }));

        // 400 and not 401: the session is accepted, and the form fails for want of the
        // __antiforgery field.
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        (HttpStatusCode status, System.Text.Json.JsonElement player) = await service.Send(HttpMethod.Get, $"/v1/operator/players/{id}", OperatorTokenTests.Token);
        Assert.Equal(HttpStatusCode.OK, status);
        // The status alone would not prove that nothing happened, so the player is read back
        // through the operator API.
        Assert.False(player.GetProperty("banned").GetBoolean());
    }

    [Fact]
    public async Task A_session_ends_eight_hours_after_its_last_use()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        using HttpClient browser = await SignedInAsync(service);
        // The limit runs from the last use, not from sign-in. The two steps of 7 hours add up to
        // 14, past 8 in total, but each request comes only 7 hours after the one before and renews
        // the session. The last step of 8.5 hours has no request within it, so the session is
        // over.
        service.Clock.Advance(TimeSpan.FromHours(7));
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("/console")).StatusCode);
        service.Clock.Advance(TimeSpan.FromHours(7));
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("/console")).StatusCode);

        service.Clock.Advance(TimeSpan.FromHours(8.5));

        using HttpResponseMessage expired = await browser.GetAsync("/console");
        Assert.Equal(HttpStatusCode.Redirect, expired.StatusCode);
    }

    [Fact]
    public async Task Kept_to_loopback_the_console_answers_no_other_address()
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync(o => o with { ConsoleOnLoopbackOnly = true });
        using HttpResponseMessage local = await service.Http.GetAsync("/console/sign-in");
        Assert.Equal(HttpStatusCode.OK, local.StatusCode);

        // A request a local proxy forwarded from elsewhere comes from that address.
        using var forwarded = new HttpRequestMessage(HttpMethod.Get, "/console/sign-in");
        forwarded.Headers.Add("X-Forwarded-For", "203.0.113.9");
        using HttpResponseMessage remote = await service.Http.SendAsync(forwarded);
        Assert.Equal(HttpStatusCode.NotFound, remote.StatusCode);
    }

    [Theory]
    [InlineData("/console/sign-in")]
    [InlineData("/console/assets/console.css")]
    [InlineData("/console/assets/console.js")]
    public async Task Everything_a_page_needs_comes_from_the_service_itself(string path)
    {
        await using ServiceUnderTest service = await OperatorTokenTests.StartAsync();
        using HttpResponseMessage response = await service.Http.GetAsync(path);
        string text = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Covers src and href attributes only; the policy checked next tells the browser to load
        // from the service's own origin by default.
        Assert.DoesNotMatch(ExternalAddress(), text);
        // Single also fails the test if the header were sent twice.
        Assert.Contains("default-src 'self'", response.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_menu_advert_form_writes_each_applications_rows_and_keeps_the_rest_of_the_document()
    {
        // The form writes to disk, so the test works on a copy and the shipped documents stay as
        // they are for other tests.
        string content = Directory.CreateTempSubdirectory("busdash-console-menuad-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Ferrovane"));
            foreach (string name in new[] { "menuad.xml", "acomman.xml" })
                File.Copy(Path.Combine(ContentTests.Shipped, "Ferrovane", name), Path.Combine(content, "Ferrovane", name));
            await using ServiceUnderTest service = await OperatorTokenTests.StartAsync(o => o with { Content = new BusDash.Service.DirectoryContent(content) });
            using HttpClient browser = await SignedInAsync(service);

            // Posts the form as a browser would, after loading the page afresh for its
            // anti-forgery value. Each field is named element/attribute with "row:" in front, so
            // "common/mimg" is sent as "row:common/mimg".
            async Task<HttpStatusCode> Post(params (string Field, string Value)[] fields)
            {
                string page = await browser.GetStringAsync("/console/configuration/menuad");
                // The value is cut out of raw HTML, where characters may be escaped, so it is
                // decoded before it is sent back.
                var form = new Dictionary<string, string> { ["__antiforgery"] = WebUtility.HtmlDecode(AntiforgeryField().Match(page).Groups[1].Value) };
                foreach ((string field, string value) in fields)
                    form["row:" + field] = value;
                using HttpResponseMessage saved = await browser.PostAsync("/console/configuration/menuad/form", new FormUrlEncodedContent(form));
                return saved.StatusCode;
            }

            Assert.Equal(HttpStatusCode.Redirect, await Post(("com.busdash.citybus/onesignal", "app-id_12345"), ("common/mimg", "{host}/Ferrovane/other.png")));
            string stored = await File.ReadAllTextAsync(Path.Combine(content, "Ferrovane", "menuad.xml"));
            // [^>]* lets other attributes stand before onesignal but keeps the match inside this
            // one tag.
            Assert.Matches("<com\\.busdash\\.citybus [^>]*onesignal=\"app-id_12345\"", stored);
            Assert.Contains("<common mimg=\"{host}/Ferrovane/other.png\"", stored, StringComparison.Ordinal);
            // The comment survives only if the document is edited in place and not written anew
            // from the rows.
            Assert.Contains("<!-- The menu advert document", stored, StringComparison.Ordinal);

            // An empty value is accepted and takes the stored identifier out again.
            Assert.Equal(HttpStatusCode.Redirect, await Post(("com.busdash.citybus/onesignal", "")));
            Assert.DoesNotContain("app-id_12345", await File.ReadAllTextAsync(Path.Combine(content, "Ferrovane", "menuad.xml")), StringComparison.Ordinal);

            // Push identifiers without the "_" would stop the reading there: refused, and the document stays.
            Assert.Equal(HttpStatusCode.BadRequest, await Post(("com.busdash.citybus/onesignal", "no-project-number")));
            Assert.DoesNotContain("no-project-number", await File.ReadAllTextAsync(Path.Combine(content, "Ferrovane", "menuad.xml")), StringComparison.Ordinal);
        }
        finally
        {
            // The service is declared inside the try block, so it has been disposed by the time
            // its content folder is deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>A browser of its own: cookies kept, redirects not followed, signed in through the form as a browser would.</summary>
    private static async Task<HttpClient> SignedInAsync(ServiceUnderTest service)
    {
        var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() }) { BaseAddress = service.Http.BaseAddress };
        string form = await browser.GetStringAsync("/console/sign-in");
        string antiforgery = AntiforgeryField().Match(form).Groups[1].Value;
        using HttpResponseMessage signedIn = await browser.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__antiforgery"] = System.Net.WebUtility.HtmlDecode(antiforgery),
            ["token"] = OperatorTokenTests.Token,
        }));
        // Success is a redirect; checking it here makes a failed sign-in show up at once and not
        // as a puzzling refusal later in a test.
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        // The caller owns the client and disposes it; its cookies are what carry the session.
        return browser;
    }

    /// <summary>
    /// Group 1 is the value, still HTML-escaped. The two attributes must stand side by side in this
    /// order, so a change to the form's markup can break the match.
    /// </summary>
    [GeneratedRegex("name=\"__antiforgery\" value=\"([^\"]+)\"")]
    private static partial Regex AntiforgeryField();

    [GeneratedRegex("(src|href)=\"(https?:)?//")]
    private static partial Regex ExternalAddress();
}
