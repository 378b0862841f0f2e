/*
 * Boots a private engine whose single scene holds an ad manager, a configuration reader and a
 * notification controller, so that configuration text can be read without frames or downloads. The
 * constructor builds and boots everything. ReadCommon and ReadMenuAd then parse a text, hand its
 * root node to the reader and let it write its values into the two components. State turns those
 * values into strings for comparison, while StopRow and PushStarts tell how the reading went.
 * State reaches the components through their static instances, so the results belong to whichever
 * engine set those last.
 */
using System.Globalization;
using BusDash.Config;
using BusDash.Engagement;
using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Engine.Logging;
using BusDash.Engine.Net;
using BusDash.Engine.Settings;
using BusDash.Framework;
using BusDash.State;

namespace BusDash.Tests.Support;

/// <summary>
/// The configuration reader on an engine of its own with the ad manager and the notification
/// scheduler, as the game's first scene has them, but no network and no frames: a document's text
/// goes through the safe parser and the reader just as a downloaded one does.
/// </summary>
public sealed class ConfigReading : IDisposable, IConfigReport
{
    private readonly GameEngine engine;
    /// <summary>
    /// Filled by the debug log's event from before the engine exists, so lines written while the
    /// scene boots are kept too.
    /// </summary>
    private readonly List<string> log = [];

    public ConfigReading(string packageId = BusDashGame.PackageId)
    {
        // The run state is static and outlives an engine, so it is reset before the components of
        // this one are created.
        RunState.Reset();
        var debugLog = new DebugLog(null, false, () => 0);
        debugLog.Written += (_, line) => log.Add(line);
        var deployment = new DeploymentSettings { ConfigHost = DeploymentSettings.NoHost, PackageId = packageId };
        // Null settings path, random seed 0 and a clock fixed at zero leave nothing that varies
        // between runs; the handler turns any request into an exception.
        engine = new GameEngine(new EngineServices(debugLog, new SettingsStore(null, debugLog), new GameRandom(0),
            new FixedPlatform(), new Downloads(handler: new NoNetwork()), deployment));
        engine.Scenes.Register(0, "Reading", scene =>
        {
            GameObject host = scene.CreateObject("AdManager");
            AdSetup.Apply(host.AddComponent<AdManager>());
            Reader = host.AddComponent<XMLReader>();
            scene.CreateObject("NotificationController").AddComponent<NotificationController>();
        });
        // Booting scene 0 runs the registered builder, which is what assigns Reader; it has to
        // come before the report is attached on the next line.
        engine.Boot(0);
        Reader!.Report = this;
    }

    public XMLReader? Reader { get; private set; }

    /// <summary>Where reading stopped, or null when every row was read.</summary>
    public string? StopRow { get; private set; }

    /// <summary>
    /// Counts over the whole life of the instance, scene boot included, by an ordinal match on the
    /// start of the logged line.
    /// </summary>
    public int PushStarts => log.Count(l => l.StartsWith("initOneSignalLocally", StringComparison.Ordinal));

    /// <summary>Everything the documents can change, by name, as text.</summary>
    public Dictionary<string, string> State()
    {
        // Numbers are formatted with the invariant culture, so a delay of 0.5 reads "0.5" even on
        // a machine whose locale writes a decimal comma.
        AdManager ad = AdManager.instance!;
        NotificationController push = NotificationController.instance!;
        return new()
        {
            ["RatingPopInLevels"] = Join(ad.RatingPopInLevels),
            ["SharingPopInLevels"] = Join(ad.SharingPopInLevels),
            ["RateCoins"] = ad.RateCoins.ToString(CultureInfo.InvariantCulture),
            ["ShareCoins"] = ad.ShareCoins.ToString(CultureInfo.InvariantCulture),
            ["RotationAdsList"] = Join(ad.RotationAdsList),
            ["RotationVideoAdsList"] = Join(ad.RotationVideoAdsList),
            ["RateDesc"] = ad.RateDesc,
            ["ShareDesc"] = ad.ShareDesc,
            ["LcAdDelay"] = Number(ad.LcAdDelay),
            ["LfAdDelay"] = Number(ad.LfAdDelay),
            ["PreLfAdDelay"] = Number(ad.PreLfAdDelay),
            ["LsAdDelay"] = Number(ad.LsAdDelay),
            ["AdDelay"] = ad.AdDelay.ToString(CultureInfo.InvariantCulture),
            ["LastAdShownTime"] = Number(ad.LastAdShownTime),
            ["ShareUrl"] = ad.ShareUrl,
            ["AdInPages"] = Join(ad.AdInPages),
            ["OneSignalAppID"] = push.OneSignalAppID,
            ["GoogleProjectID"] = push.GoogleProjectID,
            ["MenuAdImgLink"] = ad.MenuAdImgLink,
            ["MenuAdLinkTo"] = ad.MenuAdLinkTo,
            ["MgLink"] = ad.MgLink,
            ["ExitLink"] = ad.ExitLink,
        };
    }

    public void ReadCommon(string text)
    {
        // The parser's out value is discarded. The node must be set before the read call, since
        // the reader works from its own MainNode.
        Reader!.MainNode = SafeXml.Root(SafeXml.Parse(text, out _), XMLReader.CommonRoot);
        Reader.ReadAllCommonXmlData();
    }

    public void ReadMenuAd(string text)
    {
        Reader!.MainMenuAdNode = SafeXml.Root(SafeXml.Parse(text, out _), XMLReader.MenuAdRoot);
        Reader.ReadMenuAdXmlData();
    }

    /// <summary>
    /// Gives lists a form that compares as text and keeps their order: 3, 7, 12 becomes "3_7_12".
    /// </summary>
    public static string Join(IEnumerable<int> numbers) => string.Join("_", numbers);

    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    void IConfigReport.Applied(string row, string effect)
    {
    }

    void IConfigReport.Step(string what)
    {
    }

    /// <summary>
    /// Each stop overwrites the one before, so after several reads StopRow names the latest; a read
    /// that completes does not reset it.
    /// </summary>
    void IConfigReport.Stopped(string row, string reason) => StopRow = row;

    public void Dispose() => engine.Dispose();

    private sealed class NoNetwork : HttpMessageHandler
    {
        /// <summary>
        /// Throws the exception type HttpClient itself raises when a connection fails, so callers
        /// meet an ordinary network failure.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new HttpRequestException("no network in this test");
    }
}
