/*
 * Sends 300 randomly damaged JSON bodies to four endpoints with a valid player token, and requires
 * that none is answered with a 5xx. Each round takes the next seed, fills in the player's id, lets
 * Mangle edit it and picks an endpoint at random. The tally of status codes then shows whether the
 * bodies really reached the parsing code.
 */
using System.Net;
using System.Text;

namespace BusDash.Server.Tests;

/// <summary>Mangled bodies on every endpoint that reads one: each is answered, and never with a 5xx.</summary>
public sealed class HostileBodyTests
{
    private static readonly string[] Seeds =
    [
        """{"name":"Ann"}""",
        """{"score":12}""",
        """{"data":{"coins":"5"},"contents":{"en":"Hi"},"include_player_ids":["{id}"],"send_after":"Sunday, 27 December 2026 08:00:00"}""",
    ];

    [Fact]
    public async Task No_mangled_body_gets_a_server_error()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync();
        (string id, string token) = await service.SignIn();
        string[] paths = ["/v1/players", $"/v1/players/{id}", $"/v1/players/{id}/scores", "/v1/notifications"];
        // A fixed seed repeats the same choices on every run, as long as ids keep their length, so
        // a failure can be reproduced.
        var random = new Random(7);
        var answered = new Dictionary<HttpStatusCode, int>();
        for (int i = 0; i < 300; i++)
        {
            string body = Mangle(Seeds[i % Seeds.Length].Replace("{id}", id, StringComparison.Ordinal), random);
            // The path is chosen independently of the seed, so an endpoint also gets bodies shaped
            // for another one.
            string path = paths[random.Next(paths.Length)];
            HttpMethod method = path == $"/v1/players/{id}" ? HttpMethod.Put : HttpMethod.Post;
            using var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using HttpResponseMessage response = await service.Http.SendAsync(request);
            Assert.True((int)response.StatusCode < 500, $"{path} {body} answered {response.StatusCode}");
            answered[response.StatusCode] = answered.GetValueOrDefault(response.StatusCode) + 1;
        }
        // Guards against an empty success: if requests were turned away earlier, for instance as
        // unauthorised, there would be no 5xx but also few 400s.
        Assert.True(answered.GetValueOrDefault(HttpStatusCode.BadRequest) > 100, string.Join(", ", answered));
    }

    /// <summary>A few random edits: characters dropped, doubled, swapped for JSON punctuation, digits or odd code points.</summary>
    private static string Mangle(string text, Random random)
    {
        var s = new StringBuilder(text);
        string noise = "{}[]\":,\\0123456789-e.\u0000\u00e9\ud83d\ude8c truefalsenull";
        // Makes one to four edits, since the upper bound is exclusive. It stops once the text is
        // empty, as there would be no character left to index.
        for (int edits = random.Next(1, 5); edits > 0 && s.Length > 0; edits--)
        {
            int at = random.Next(s.Length);
            switch (random.Next(4))
            {
                case 0: s.Remove(at, 1); break;
                case 1: s.Insert(at, s[at]); break;
                // The noise holds a surrogate pair, and taking single characters can split it;
                // UTF-8 encoding then sends a replacement character.
                case 2: s[at] = noise[random.Next(noise.Length)]; break;
                // The bound on the start index keeps the four-character slice inside the noise
                // string.
                default: s.Insert(at, noise.Substring(random.Next(noise.Length - 4), 4)); break;
            }
        }
        return s.ToString();
    }
}
