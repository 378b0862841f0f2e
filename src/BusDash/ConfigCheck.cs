using System.Diagnostics.CodeAnalysis;
using System.Xml;
using BusDash.Config;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Settings;
using BusDash.Framework;
using BusDash.State;

namespace BusDash;

/// <summary>
/// The deployer's check of a hand-edited configuration document: reads it exactly as the game does,
/// on a game engine of its own that makes no requests, and prints row by row what is applied and
/// where reading would stop. Exit status 0 when every required row reads, 1 when one does not,
/// 2 when the file cannot be checked at all.
/// </summary>
public static class ConfigCheck
{
    public const string Command = "config-check";

    public const string Arguments = "FILE [--package-id ID]";

    public const string Usage = $"Usage: BusDash.Desktop {Command} {Arguments}";

    public static int Run(IReadOnlyList<string> args, string defaultPackageId, TextWriter output, TextWriter errors)
    {
        string? file = null;
        string packageId = defaultPackageId;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--package-id" && i + 1 < args.Count)
                packageId = args[++i];
            else if (file is null && !args[i].StartsWith("--", StringComparison.Ordinal))
                file = args[i];
            else
            {
                errors.WriteLine(Usage);
                return 2;
            }
        }
        if (file is null)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        if (Directory.Exists(file))
        {
            errors.WriteLine($"{file}: a folder, not a document.");
            return 2;
        }
        int limit = new DownloadLimits().MaxDocumentBytes;
        if (File.Exists(file) && new FileInfo(file).Length is long length && length > limit)
        {
            // A verdict on the document, as a bad row is: the game would refuse it whole.
            output.WriteLine($"{file}: {length} bytes; the game refuses documents over {limit} bytes and applies nothing from it.");
            return 1;
        }
        string? text = ReadDocument(file, errors);
        return text is null ? 2 : Check(file, text, packageId, output);
    }

    /// <summary>Checks <paramref name="text"/> as the game would read it from the configuration host.</summary>
    public static int Check(string name, string text, string packageId, TextWriter output)
    {
        XmlDocument document = SafeXml.Parse(text, out string? error);
        if (error is not null)
        {
            output.WriteLine($"{name}: not readable as XML: {error}");
            output.WriteLine("The game applies nothing from this document.");
            return 1;
        }
        string root = document.DocumentElement?.Name ?? "";
        if (root is not (XMLReader.CommonRoot or XMLReader.MenuAdRoot))
        {
            output.WriteLine($"{name}: the root element is \"{root}\"; a common configuration document has \"{XMLReader.CommonRoot}\", a menu advert document \"{XMLReader.MenuAdRoot}\".");
            return 1;
        }
        var printer = new ReportPrinter(output);
        using GameEngine engine = ReadingEngine(packageId, out XMLReader reader);
        reader.Report = printer;
        if (root == XMLReader.CommonRoot)
        {
            output.WriteLine($"{name}: common configuration document");
            reader.MainNode = SafeXml.Root(document, root);
            reader.ReadAllCommonXmlData();
        }
        else
        {
            output.WriteLine($"{name}: menu advert document, read for package \"{packageId}\"");
            reader.MainMenuAdNode = SafeXml.Root(document, root);
            reader.ReadMenuAdXmlData();
        }
        if (printer.StopRow is string row)
        {
            output.WriteLine($"Reading stops at {row}. The rows after it, and the steps after it, do not run: their code defaults stay in force.");
            return 1;
        }
        output.WriteLine("Every row is read.");
        return 0;
    }

    private static string? ReadDocument(string file, TextWriter errors)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{file}: {e.Message}");
            return null;
        }
    }

    /// <summary>A game engine with just the ad manager, the notification scheduler and the reader, and no network.</summary>
    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The log and the downloads go into the GameEngine returned, which disposes them; the caller disposes the engine.")]
    private static GameEngine ReadingEngine(string packageId, out XMLReader reader)
    {
        RunState.Reset();
        var log = new DebugLog(null, false, () => 0);
        var deployment = new DeploymentSettings { ConfigHost = DeploymentSettings.NoHost, PackageId = packageId };
        var engine = new GameEngine(new EngineServices(log, new SettingsStore(null, log), new GameRandom(0),
            new MachinePlatform(offline: true, launchBrowser: false), new Downloads(handler: new NoNetwork()), deployment));
        XMLReader? created = null;
        engine.Scenes.Register(0, Command, scene =>
        {
            GameObject host = scene.CreateObject("AdManager");
            AdSetup.Apply(host.AddComponent<AdManager>());
            created = host.AddComponent<XMLReader>();
            scene.CreateObject("NotificationController").AddComponent<NotificationController>();
        });
        engine.Boot(0);
        reader = created!;
        return engine;
    }

    private sealed class ReportPrinter(TextWriter output) : IConfigReport
    {
        public string? StopRow { get; private set; }

        public void Applied(string row, string effect) => output.WriteLine($"  applied  {row,-28} {effect}");

        public void Step(string what) => output.WriteLine($"  step     {what}");

        public void Stopped(string row, string reason)
        {
            StopRow = row;
            output.WriteLine($"  STOPS    {row,-28} {reason}");
        }
    }

    /// <summary>Answers every request with an error, so checking a document never reaches the links in it.</summary>
    private sealed class NoNetwork : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.ServiceUnavailable) { ReasonPhrase = "config-check makes no requests" });
    }
}
