/*
 * Predicts the state and stopping row that reading a document should give, in the same keys and
 * number formats as ConfigReading.State. Common and MenuAd parse the text with Root and hand Run a
 * sequence of steps on a Rows object. Each step writes its keys or throws Stop, which ends the
 * sequence and names the row. The order of the steps is therefore part of the prediction: moving
 * one changes what is expected to survive a bad row.
 */
using System.Globalization;
using System.Xml.Linq;
using BusDash.Framework;

namespace BusDash.Tests.Support;

/// <summary>
/// What reading a configuration document must leave, worked out from the document's rows with a
/// parser of its own: the rows before the first bad one applied, a list being refilled at that row
/// keeping the numbers before its bad one, everything after it as it was.
/// </summary>
public static class ConfigModel
{
    /// <summary>
    /// StopRow is null when all steps completed, otherwise "element/attribute" or a bare element
    /// name. PushStarts becomes 1 only for a menu advert read to its end; Common leaves it at 0.
    /// </summary>
    public sealed record Outcome(Dictionary<string, string> State, string? StopRow, int PushStarts);

    public static Outcome Common(string text, Dictionary<string, string> before) =>
        Run(Root(text, XMLReader.CommonRoot), before, rows =>
        {
            rows.IntList("PopUpLvls", "RateInLvls", "RatingPopInLevels");
            rows.IntList("PopUpLvls", "ShareInLvls", "SharingPopInLevels");
            rows.Int("Coins", "RateCoins", "RateCoins");
            rows.Int("Coins", "ShareCoins", "ShareCoins");
            rows.IntList("AdType", "RotationType", "RotationAdsList");
            rows.IntList("AdType", "RotationRewardType", "RotationVideoAdsList");
            rows.Text("Desc", "RateDesc", "RateDesc");
            rows.Text("Desc", "ShareDesc", "ShareDesc");
            rows.Float("Addelay", "lcaddelay", "LcAdDelay");
            rows.Float("Addelay", "lfaddelay", "LfAdDelay");
            rows.Float("Addelay", "prelfdelay", "PreLfAdDelay");
            rows.Float("Addelay", "upldelay", "LsAdDelay");
            int delay = rows.Int("Addelay", "Addelay", "AdDelay");
            // The delay is negated as an integer, so 30 gives "-30" and 0 gives "0", not "-0".
            rows.Set("LastAdShownTime", ConfigReading.Number(-delay));
            rows.Text("shareLink", "urlFB", "ShareUrl");
            rows.Pages();
            // A missing Notification element is passed over, but one without its onesignal
            // attribute stops the reading.
            if (rows.Child("Notification") is XElement notification)
                rows.PushIdentifiers(notification, "Notification");
        });

    public static Outcome MenuAd(string text, string packageId, Dictionary<string, string> before) =>
        Run(Root(text, XMLReader.MenuAdRoot), before, rows =>
        {
            // Child returns null for a null root too, so without this check the stop would be
            // reported as "common" instead of the root's name.
            if (rows.Root is null)
                throw new Stop(XMLReader.MenuAdRoot);
            string name = packageId;
            XElement? chosen = rows.Child(packageId);
            // Push identifiers come from the application's own entry and are set before its links.
            // The "common" entry used as a fallback never supplies them, even if it has the
            // attribute.
            if (chosen?.Attribute("onesignal") is not null)
                rows.PushIdentifiers(chosen, packageId);
            if (chosen is null)
            {
                name = "common";
                chosen = rows.Child(name) ?? throw new Stop(name);
            }
            // Links are stored one by one: with MgLink missing, the first two keys are new, MgLink
            // and ExitLink keep their old values, and the stop is named after MgLink.
            foreach ((string attribute, string key) in new[] { ("mimg", "MenuAdImgLink"), ("linkto", "MenuAdLinkTo"), ("MgLink", "MgLink"), ("exitLink", "ExitLink") })
                rows.Set(key, chosen.Attribute(attribute)?.Value ?? throw new Stop(name + "/" + attribute));
            rows.PushStarts++;
        });

    /// <summary>The root element when the text parses and the root has that name, else null.</summary>
    public static XElement? Root(string text, string name)
    {
        try
        {
            // Malformed text throws here and counts as having no root. The name comparison below
            // includes the namespace, so a root with a default namespace does not match either.
            XElement? root = XDocument.Parse(text).Root;
            return root?.Name == XName.Get(name) ? root : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static Outcome Run(XElement? root, Dictionary<string, string> before, Action<Rows> read)
    {
        // The steps work on a copy, so the caller can still compare with its own dictionary. After
        // a stop the copy is returned with whatever was set up to then.
        var rows = new Rows(root, new Dictionary<string, string>(before));
        string? stop = null;
        try
        {
            read(rows);
        }
        catch (Stop s)
        {
            stop = s.Row;
        }
        return new Outcome(rows.State, stop, rows.PushStarts);
    }

    /// <summary>
    /// Ends the reading from any depth. Run catches only this type, so a mistake in the model
    /// itself, such as a missing key, still fails the test.
    /// </summary>
    private sealed class Stop(string row) : Exception(row)
    {
        public string Row { get; } = row;
    }

    private sealed class Rows(XElement? root, Dictionary<string, string> state)
    {
        public XElement? Root => root;

        public Dictionary<string, string> State => state;

        public int PushStarts { get; set; }

        /// <summary>
        /// The first element wins when a name occurs twice.
        /// </summary>
        public XElement? Child(string name) => root?.Elements(XName.Get(name)).FirstOrDefault();

        public void Set(string key, string value) => state[key] = value;

        /// <summary>
        /// A missing root, element or attribute gives the same stop; an attribute that is present
        /// but empty is returned as an empty string.
        /// </summary>
        public string Value(string element, string attribute) =>
            root is null ? throw new Stop(element + "/" + attribute) : Child(element)?.Attribute(attribute)?.Value ?? throw new Stop(element + "/" + attribute);

        public int Int(string element, string attribute, string key)
        {
            // Parsing comes before Set, so a bad number leaves the old value. The number is
            // formatted again, which turns "+7" into "7".
            int value = ParseInt(element, attribute, Value(element, attribute));
            Set(key, value.ToString(CultureInfo.InvariantCulture));
            return value;
        }

        public void Float(string element, string attribute, string key)
        {
            string text = Value(element, attribute);
            // TryParse also accepts "NaN" and infinities, hence the separate check for a finite
            // value.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                throw new Stop(element + "/" + attribute);
            Set(key, ConfigReading.Number(value));
        }

        public void Text(string element, string attribute, string key) => Set(key, Value(element, attribute));

        public void IntList(string element, string attribute, string key)
        {
            string text = Value(element, attribute);
            var numbers = new List<int>();
            try
            {
                foreach (string piece in text.Split('_'))
                    numbers.Add(ParseInt(element, attribute, piece));
            }
            finally
            {
                // Runs on a stop as well: "4_x_9" leaves "4". Empty text splits into one empty
                // piece, which fails and leaves an empty list, while a missing attribute stops
                // before the try and leaves the old one.
                Set(key, ConfigReading.Join(numbers));
            }
        }

        public void Pages()
        {
            string[] pieces = Value("AdIn", "pages").Split('_');
            // Unlike IntList, this overwrites an array of fixed length in place. From "1_2_3", the
            // text "7" gives "7_2_3", and "7_8_9_10" gives "7_8_9" and then stops. The starting
            // state must hold AdInPages as valid numbers.
            int[] pages = [.. state["AdInPages"].Split('_').Select(int.Parse)];
            try
            {
                for (int i = 0; i < pieces.Length; i++)
                {
                    int value = ParseInt("AdIn", "pages", pieces[i]);
                    if (i >= pages.Length)
                        throw new Stop("AdIn/pages");
                    pages[i] = value;
                }
            }
            finally
            {
                Set("AdInPages", ConfigReading.Join(pages));
            }
        }

        public void PushIdentifiers(XElement element, string name)
        {
            string[] parts = (element.Attribute("onesignal")?.Value ?? throw new Stop(name + "/onesignal")).Split('_');
            // "app-id_12345" sets both identifiers. Without an underscore the first is still set
            // before the stop, and pieces after the second are ignored.
            Set("OneSignalAppID", parts[0]);
            if (parts.Length < 2)
                throw new Stop(name + "/onesignal");
            Set("GoogleProjectID", parts[1]);
        }

        /// <summary>
        /// Overflow counts as a bad number, just as letters or an empty piece do.
        /// </summary>
        private static int ParseInt(string element, string attribute, string piece) =>
            int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : throw new Stop(element + "/" + attribute);
    }
}
