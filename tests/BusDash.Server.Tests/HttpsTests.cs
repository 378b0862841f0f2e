/*
 * Starts the standalone program on https with a certificate made for the test, written to a
 * temporary folder as PEM and PFX files. One theory starts it through ProgramUnderTest and makes a
 * real request; the other calls ServerProgram.StartAsync directly and expects a refusal. In both,
 * WriteAsync must run before the file paths are used, and the folder is deleted in a finally
 * block, whatever the outcome.
 */
using System.Net;

namespace BusDash.Server.Tests;

/// <summary>The standalone program on https with a certificate made in the test, given each way Kestrel takes one.</summary>
public sealed class HttpsTests
{
    /// <summary>Each row: how the certificate is given: a PEM pair on the command line, or a PFX and its password in the environment or the settings file.</summary>
    public static TheoryData<string> Ways => new() { "pem on the command line", "pfx in the environment", "pfx in the settings file" };

    [Theory]
    [MemberData(nameof(Ways))]
    public async Task The_service_answers_on_https_with_the_certificate_it_was_given(string way)
    {
        using TestCertificate certificate = TestCertificate.Make();
        string files = Directory.CreateTempSubdirectory("busdash-cert-").FullName;
        try
        {
            (string pem, string key, string pfx) = await certificate.WriteAsync(files);
            // Port 0 lets the system pick a free port, so the real address has to be read back
            // from the running program. The string is not interpolated: {folder} is passed on as
            // written.
            string[] args = ["--urls", "https://127.0.0.1:0", "--db", "{folder}/services.db"];
            var environment = new Dictionary<string, string>();
            string? settings = null;
            switch (way)
            {
                case "pem on the command line":
                    args = [.. args, "--cert", pem, "--cert-key", key];
                    break;
                case "pfx in the environment":
                    environment["Kestrel__Certificates__Default__Path"] = pfx;
                    // The path above has no prefix and this name has one, in another case. The row
                    // passes only if both end up in the same Kestrel certificate section, a double
                    // underscore standing for the colon of a configuration key.
                    environment["BUSDASH_KESTREL__CERTIFICATES__DEFAULT__PASSWORD"] = TestCertificate.Password;
                    break;
                default:
                    settings = $$"""{ "Kestrel": { "Certificates": { "Default": { "Path": "{{pfx}}", "Password": "{{TestCertificate.Password}}" } } } }""";
                    break;
            }

            // Declared inside the try, so the program is stopped before the finally block deletes
            // the certificate files.
            await using ProgramUnderTest program = await ProgramUnderTest.StartAsync(args, environment, settings, certificate.Trusting());

            Assert.StartsWith("https://127.0.0.1:", program.Server.Server.Address, StringComparison.Ordinal);
            using HttpResponseMessage status = await program.Http.GetAsync("/v1/status");
            Assert.Equal(HttpStatusCode.OK, status.StatusCode);
            Assert.Equal("""{"status":"ok"}""", await status.Content.ReadAsStringAsync());
        }
        finally
        {
            Directory.Delete(files, recursive: true);
        }
    }

    /// <summary>Each row: the certificate settings and what the one error line says.</summary>
    public static TheoryData<string, string> BadCertificates => new()
    {
        { "--cert {files}/missing.pem", "--cert: no file '" },
        { "--cert {files}/cert.pfx", "cannot be loaded" },
        { "--cert {files}/cert.pem --cert-key {files}/cert.pem", "cannot be loaded" },
        { "--cert {files}/cert.pem --cert-key {files}/missing.pem", "--cert-key: no file" },
    };

    [Theory]
    [MemberData(nameof(BadCertificates))]
    public async Task A_certificate_that_cannot_be_loaded_is_a_bad_setting(string options, string problem)
    {
        using TestCertificate certificate = TestCertificate.Make();
        string files = Directory.CreateTempSubdirectory("busdash-cert-").FullName;
        try
        {
            await certificate.WriteAsync(files);
            using var output = new StringWriter();
            using var errors = new StringWriter();
            // The folder is filled in first and the row then split at spaces: "--cert
            // {files}/missing.pem" becomes two arguments.
            string[] args = ["--urls", "https://127.0.0.1:0", "--db", Path.Combine(files, "new.db"), "--contentRoot", files,
                .. options.Replace("{files}", files, StringComparison.Ordinal).Split(' ')];

            (int status, StandaloneServer? server) = await ServerProgram.StartAsync(args, new System.Collections.Hashtable(), output, errors);

            Assert.Null(server);
            Assert.Equal(ServerProgram.BadCommandLine, status);
            Assert.Contains(problem, errors.ToString(), StringComparison.Ordinal);
            // A refused start leaves no database behind, so the certificate has to be tried before
            // the database is created.
            Assert.False(File.Exists(Path.Combine(files, "new.db")));
        }
        finally
        {
            Directory.Delete(files, recursive: true);
        }
    }
}
