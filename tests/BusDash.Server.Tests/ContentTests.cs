/*
 * Checks how a content folder is served, at three levels: DirectoryContent.Lookup called directly,
 * a test server over HTTP, and the whole program started with command-line arguments. Nearly all
 * tests read the shipped folder, whose path is found once by RepositoryRoot and is also used by
 * other test classes. They treat it as read-only; the alias test, which needs files of its own,
 * builds and deletes a temporary folder.
 */
using System.Net;
using System.Text;
using BusDash.Service;

namespace BusDash.Server.Tests;

/// <summary>A standalone deployment's content folder: the shipped documents and pictures, within the old host's limits.</summary>
public sealed class ContentTests
{
    /// <summary>The game's shipped configuration content, as a deployment serves it with --content.</summary>
    public static readonly string Shipped = Path.Combine(RepositoryRoot(), "src", "BusDash", "content", "confighost");

    [Fact]
    public async Task Documents_and_pictures_are_answered_byte_for_byte_with_the_host_filled_in()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(new DirectoryContent(Shipped));
        // Expectations come from the files on disk, so a document or picture added to the folder
        // is covered without touching this test.
        foreach (string file in Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string target = "/" + Path.GetRelativePath(Shipped, file).Replace('\\', '/');
            byte[] expected = await File.ReadAllBytesAsync(file);
            // Only XML goes through text to have {host} filled in. Pictures are compared as raw
            // bytes, because decoding them as UTF-8 and encoding them again would alter them.
            if (file.EndsWith(".xml", StringComparison.Ordinal))
                expected = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(expected).Replace("{host}", service.Server.Address, StringComparison.Ordinal));

            using HttpResponseMessage response = await service.Http.GetAsync(target);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
            // The value is nullable, so a response with no Cache-Control header fails here as
            // well.
            Assert.True(response.Headers.CacheControl?.NoStore, target);
        }
        using HttpResponseMessage withQuery = await service.Http.GetAsync("/Ferrovane/menuad.xml?dd");
        // The query plays no part in finding the file; with ?dd the document is still found.
        Assert.Equal(HttpStatusCode.OK, withQuery.StatusCode);
    }

    /// <summary>The paths the game asks for its menu advert document on, one for each game category.</summary>
    public static TheoryData<string> CategoryPaths => new()
    {
        "/Ferrovane/Dr.xml?dd", "/Ferrovane/Dr.xml?shade", "/Ferrovane/Dr.xml?s", "/Ferrovane/Dr.xm?df", "/Ferrovane/Dr.xm?dfs", "/Ferrovane/Dr.xm?df=zer",
    };

    [Theory]
    [MemberData(nameof(CategoryPaths))]
    public async Task The_standalone_program_answers_every_category_path_with_the_menu_advert_document(string path)
    {
        // Port 0 lets the system pick a free port, which is why the expected text below takes the
        // address from the running program.
        await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(
            ["--urls", "http://127.0.0.1:0", "--db", "{folder}/services.db", "--content", Shipped]);
        string expected = (await File.ReadAllTextAsync(Path.Combine(Shipped, "Ferrovane", "menuad.xml"))).Replace("{host}", program.Server.Server.Address, StringComparison.Ordinal);

        using HttpResponseMessage response = await program.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/xml", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(expected, await response.Content.ReadAsStringAsync());
        // Keeps the test meaningful: were there a real Dr.xml in the folder, the answers could
        // come from that file and not from the alias.
        Assert.False(File.Exists(Path.Combine(Shipped, "Ferrovane", "Dr.xml")), "the folder holds no copy of the document");
    }

    [Fact]
    public async Task An_alias_answers_only_where_its_file_is_missing_and_only_from_its_own_folder()
    {
        string folder = Directory.CreateTempSubdirectory("busdash-aliases-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "A"));
            await File.WriteAllTextAsync(Path.Combine(folder, "A", "menuad.xml"), "<menu/>");
            await File.WriteAllTextAsync(Path.Combine(folder, "A", "Own.xml"), "<own/>");
            // Each entry maps a requested file name to the name to serve in its place. The three
            // cover a missing file, a file that exists, and a target that climbs out of the
            // requested folder.
            var content = new DirectoryContent(folder, new Dictionary<string, string> { ["Dr.xml"] = "menuad.xml", ["Own.xml"] = "menuad.xml", ["Up.xml"] = "../A/menuad.xml" });

            // A/Dr.xml does not exist, so the alias leads to A/menuad.xml; the query is ignored
            // here too.
            Assert.Equal("<menu/>", Text(content.Lookup("/A/Dr.xml?dd", "http://h")));
            // Own.xml has an alias but also exists, and the real file wins.
            Assert.Equal("<own/>", Text(content.Lookup("/A/Own.xml", "http://h")));
            // There is no menuad.xml under B, and the one in A is not borrowed for it.
            Assert.Null(content.Lookup("/B/Dr.xml?dd", "http://h"));
            // Joined to /B and normalised, this alias would name the existing A/menuad.xml, so
            // null shows that the target is not followed into another folder.
            Assert.Null(content.Lookup("/B/Up.xml", "http://h"));
            // Neither a file nor an alias has this name.
            Assert.Null(content.Lookup("/A/Other.xml", "http://h"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Each row: how the folder's name ends on the command line; "DIR/" is the folder DIR.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//")]
    [InlineData("/Ferrovane/..")]
    public async Task The_program_serves_its_content_folder_however_its_name_ends(string end)
    {
        // All four endings name the same directory; the last goes down into Ferrovane and back up.
        // A plain document and an alias are both requested because each must still resolve under
        // the differently written root.
        await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(["--urls", "http://127.0.0.1:0", "--db", "{folder}/services.db", "--content", Shipped + end]);

        using HttpResponseMessage document = await program.Http.GetAsync("/Ferrovane/acomman.xml");
        Assert.Equal(HttpStatusCode.OK, document.StatusCode);
        using HttpResponseMessage alias = await program.Http.GetAsync("/Ferrovane/Dr.xml?dd");
        Assert.Equal(HttpStatusCode.OK, alias.StatusCode);
        using HttpResponseMessage outside = await program.Http.GetAsync("/Ferrovane/%2e%2e/%2e%2e/BusDash.csproj");
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
    }

    /// <summary>
    /// The positional pattern does not match a null answer, so a failed lookup comes back as null
    /// and can be told apart from an empty body.
    /// </summary>
    private static string? Text((string ContentType, byte[] Body)? answer) => answer is var (_, body) ? Encoding.UTF8.GetString(body) : null;

    /// <summary>
    /// Each row holds the method, the target and the expected status. The POST names a document
    /// that exists, so it is refused for its method (405) and not as unknown (404).
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Refused => new()
    {
        { "POST", "/Ferrovane/acomman.xml", HttpStatusCode.MethodNotAllowed },
        { "GET", "/Ferrovane/nothing.xml", HttpStatusCode.NotFound },
        { "GET", "/", HttpStatusCode.NotFound },
        { "GET", "/Ferrovane/%2e%2e/%2e%2e/BusDash.csproj", HttpStatusCode.NotFound },
        { "GET", "/Ferrovane/..%2f..%2fBusDash.csproj", HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Other_methods_unknown_files_and_paths_out_of_the_folder_are_refused(string method, string target, HttpStatusCode expected)
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(new DirectoryContent(Shipped));
        // The target is appended as text to the server's address, so the escapes in a row reach
        // the Uri constructor as written.
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(service.Server.Address + target, UriKind.Absolute));
        using HttpResponseMessage response = await service.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_head_answers_the_length_without_the_body_and_a_request_head_over_8_KiB_is_refused()
    {
        await using ServiceUnderTest service = await ServiceUnderTest.StartAsync(new DirectoryContent(Shipped));
        using HttpResponseMessage head = await service.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/Ferrovane/menuad.png"));
        // The length is compared with the file on disk, since a HEAD response has no body to
        // measure.
        Assert.Equal(new FileInfo(Path.Combine(Shipped, "Ferrovane", "menuad.png")).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        using var big = new HttpRequestMessage(HttpMethod.Get, "/Ferrovane/menuad.png");
        // 9 * 1024 is 9,216 characters, which passes 8 KiB (8,192) with this one header, whatever
        // else the client adds.
        big.Headers.Add("X-Padding", new string('x', 9 * 1024));
        using HttpResponseMessage refused = await service.Http.SendAsync(big);
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, refused.StatusCode);
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds BusDash.slnx, so the tests do not
    /// depend on the current directory. It runs while Shipped is initialised, so a failure surfaces
    /// as a type initialisation error in whichever test first touches this class.
    /// </summary>
    private static string RepositoryRoot()
    {
        string? dir = AppContext.BaseDirectory;
        // GetDirectoryName returns null above the root, which ends the loop and leads to the
        // exception below.
        while (dir is not null && !File.Exists(Path.Combine(dir, "BusDash.slnx")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("the repository root is not above the test's folder");
    }
}
