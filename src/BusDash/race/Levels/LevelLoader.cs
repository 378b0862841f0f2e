/*
 * Turns the text of a level file into a Level, or throws a LevelFormatException at the first rule
 * the text breaks. Load takes the text from an embedded resource and LoadFile from disk, and both
 * hand it to Parse, which does the checking. Parse deserialises the JSON, checks the top-level
 * fields, lays the route, and only then checks items, junctions and traffic waves, because those
 * are measured against the laid road. One Checker, holding the file name, is passed through the
 * helpers so that each failure names the file and the field.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace BusDash.Race.Levels;

/// <summary>
/// Reads the level files shipped with the game (or any file given) and checks every field, so that a
/// bad file is refused with its name, the field and the reason instead of starting a broken race.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Load only quotes this in its message; whether a level exists is decided by finding its
    /// resource, so the number must be kept in step with the shipped files.
    /// </summary>
    public const int LevelCount = 15;
    /// <summary>
    /// LoadFile applies this to bytes on disk and Parse to characters in memory. UTF-8 text never
    /// has more characters than bytes, so such a file that passes the first test passes the second.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Ten times the longest shipped route: enough for any level, and a bound on the road laid for one.</summary>
    public const float MaxRouteLength = 20_000f;
    /// <summary>
    /// Joined to FileName's result, giving for example "levels/level01.json", which has to match
    /// the embedded resource's name exactly.
    /// </summary>
    private const string ResourcePrefix = "levels/";

    /// <summary>
    /// Matched with case, so "Park" is refused although property names may be in any case. The
    /// scenery and ground code send names they don't list to a default branch, so a new district
    /// needs its own cases there as well as an entry here.
    /// </summary>
    private static readonly string[] Districts = ["downtown", "suburb", "harbour", "park", "industrial"];
    private static readonly string[] ItemTypes = ["booster", "fail", "obstacle", "signal", "traffic", "carTrigger"];

    /// <summary>
    /// Comments and trailing commas are accepted, but an unknown property is an error, so a
    /// misspelt field can't silently leave a default in its place. An explicit null for a
    /// non-nullable property is refused too, which lets Parse read Name, Route and Items without
    /// null checks. That setting doesn't reach the elements inside lists, so Segment and CheckItem
    /// test those themselves.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// Pads to two digits: 1 gives "level01.json" and 15 gives "level15.json".
    /// </summary>
    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.json");

    /// <summary>Reads a shipped level on a worker thread and drops it, so the JSON reader's slow first use is over before a race asks for its level.</summary>
    public static void WarmUpInBackground() => Task.Run(() => Load(1));

    /// <summary>The shipped level <paramref name="number"/> (1 … 15).</summary>
    public static Level Load(int number)
    {
        string name = FileName(number);
        using Stream? stream = typeof(LevelLoader).Assembly.GetManifestResourceStream(ResourcePrefix + name);
        if (stream is null)
            throw new LevelFormatException(name, "(file)", $"no level {number} is shipped; levels run from 1 to {LevelCount}");
        using var reader = new StreamReader(stream);
        return Parse(name, number, reader.ReadToEnd());
    }

    /// <summary>A level file from disk, checked the same way.</summary>
    public static Level LoadFile(string path, int number)
    {
        string name = Path.GetFileName(path);
        try
        {
            // The size is tested before reading, so an oversized file is never pulled into memory.
            // Length throws a FileNotFoundException when the file is missing, and the catch below
            // turns that into a LevelFormatException.
            if (new FileInfo(path).Length > MaxFileBytes)
                throw new LevelFormatException(name, "(file)", $"larger than {MaxFileBytes} bytes");
            // A LevelFormatException from Parse passes the catch filter untouched, as it is
            // neither an IOException nor an UnauthorizedAccessException.
            return Parse(name, number, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, "(file)", e.Message);
        }
    }

    public static Level Parse(string name, int number, string text)
    {
        if (text.Length > MaxFileBytes)
            throw new LevelFormatException(name, "(file)", $"longer than {MaxFileBytes} characters");
        LevelFile? file;
        try
        {
            file = JsonSerializer.Deserialize<LevelFile>(text, Json);
        }
        catch (JsonException e)
        {
            // Turns the reader's path into the field style used by the other checks:
            // "$.items[2].at" becomes "items[2].at". An error at the root has no field to name and
            // is reported as "(document)".
            string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(document)" : e.Path.TrimStart('$', '.');
            throw new LevelFormatException(name, field, FirstSentence(e.Message));
        }
        catch (ArgumentException e)
        {
            // Text that is not valid UTF-16 (a lone surrogate) never reaches the JSON reader.
            throw new LevelFormatException(name, "(document)", FirstSentence(e.Message));
        }
        // The JSON text "null" deserialises without an error but gives no object.
        if (file is null)
            throw new LevelFormatException(name, "(document)", "empty");
        var check = new Checker(name);
        check.That(file.Name.Length is > 0 and <= 40, "name", "needs 1 to 40 characters");
        check.That(Districts.Contains(file.District), "district", $"must be one of {string.Join(", ", Districts)}, not '{file.District}'");
        check.That(file.RoadWidth is >= 8 and <= 24, "roadWidth", $"must be 8 to 24 metres, not {file.RoadWidth}");
        check.That(file.Route.Count > 0, "route", "has no segments");
        var segments = new List<TrackSegment>();
        for (int i = 0; i < file.Route.Count; i++)
            segments.Add(Segment(check, $"route[{i}]", file.Route[i]));
        // Adds up the length by arithmetic, before anything is laid: a straight counts its length
        // and a bend its arc, so 90 degrees at radius 30 gives 90 × π / 180 × 30, about 47 m.
        // Doing this first keeps TrackPath.Lay from sampling an enormous route.
        float routeLength = segments.Sum(s => s.Turn == 0 ? s.Length : MathF.Abs(s.Turn) * MathF.PI / 180f * s.Radius);
        check.That(routeLength <= MaxRouteLength, "route", $"is {routeLength:0} m long; a level may be at most {MaxRouteLength:0} m");
        TrackPath path = TrackPath.Lay(segments);
        check.That(path.Length >= 300, "route", $"is {path.Length:0} m long; a level needs at least 300 m");
        // The level's own path is laid again with a run-out straight added at the end. The 300 m
        // minimum above is measured without it, so the run-out can't help a short route to pass.
        var level = new Level(number, file, TrackPath.Lay([.. segments, new TrackSegment(Level.RunOut, 0, 0)]));
        for (int i = 0; i < file.Items.Count; i++)
            CheckItem(check, $"items[{i}]", file.Items[i], level);
        // Junctions need a second pass: CheckJunction compares a signal with all the other items,
        // so each of them must already be known to be non-null and in range.
        for (int i = 0; i < file.Items.Count; i++)
        {
            if (file.Items[i].Type == "signal")
                CheckJunction(check, $"items[{i}]", file.Items[i], level);
        }
        CheckWave(check, "startTraffic", file.StartTraffic, level);
        CheckWave(check, "endTraffic", file.EndTraffic, level);
        return level;
    }

    /// <summary>
    /// Turns one route entry into a TrackSegment. A straight has a length and zero turn, a bend has
    /// zero length with a turn and a radius; Parse relies on the zero turn to tell them apart.
    /// </summary>
    private static TrackSegment Segment(Checker check, string field, List<JsonElement>? parts)
    {
        check.That(parts is not null, field, "must be a segment, not null");
        check.That(parts.Count > 0 && parts[0].ValueKind == JsonValueKind.String, field, "must start with \"straight\", \"left\" or \"right\"");
        string kind = parts[0].GetString()!;
        // Checks that the value is there and is a number before reading it, since GetSingle throws
        // an exception of its own on other kinds. The range is left to the caller.
        float Number(int index, string what)
        {
            check.That(parts.Count > index && parts[index].ValueKind == JsonValueKind.Number, $"{field}[{index}]", $"needs the {what} as a number");
            return parts[index].GetSingle();
        }
        switch (kind)
        {
            case "straight":
                check.That(parts.Count == 2, field, "a straight is [\"straight\", length]");
                float length = Number(1, "length in metres");
                check.That(length is > 0 and <= Level.MaxSegmentLength, $"{field}[1]", $"length {length} must be above 0 and at most {Level.MaxSegmentLength} m");
                return new TrackSegment(length, 0, 0);
            case "left" or "right":
                check.That(parts.Count == 3, field, $"a bend is [\"{kind}\", degrees, radius]");
                float degrees = Number(1, "angle in degrees");
                float radius = Number(2, "radius in metres");
                check.That(degrees is > 0 and <= 180, $"{field}[1]", $"angle {degrees} must be above 0 and at most 180 degrees");
                check.That(radius is >= Level.MinRadius and <= 1000, $"{field}[2]", $"radius {radius} must be {Level.MinRadius} to 1000 m");
                // The file gives the angle as a positive number and the word gives the direction:
                // ["left", 90, 30] becomes a turn of -90.
                return new TrackSegment(0, kind == "left" ? -degrees : degrees, radius);
            default:
                throw check.Fail($"{field}[0]", $"unknown segment '{kind}'; use \"straight\", \"left\" or \"right\"");
        }
    }

    private static void CheckItem(Checker check, string field, LevelItem? item, Level level)
    {
        check.That(item is not null, field, "must be an item, not null");
        float half = level.File.RoadWidth / 2;
        // Tested before the switch below, which has no default: the types without a case there
        // need no further checks.
        check.That(ItemTypes.Contains(item.Type), $"{field}.type", $"must be one of {string.Join(", ", ItemTypes)}, not '{item.Type}'");
        check.That(item.At >= 20 && item.At <= level.FinishAt - 10, $"{field}.at", $"{item.At} m is off the playable route (20 to {level.FinishAt - 10:0} m)");
        check.That(MathF.Abs(item.Offset) <= half, $"{field}.offset", $"{item.Offset} m is off the road (at most {half} m either side)");
        switch (item.Type)
        {
            case "fail":
                check.That(item.Side is "left" or "right", $"{field}.side", "a fail zone needs \"side\": \"left\" or \"right\"");
                check.That(item.Kind is "water" or "site", $"{field}.kind", "a fail zone is \"water\" or \"site\"");
                // The two limits meet exactly: a zone starting at the last allowed place, 10 m
                // before FinishAt, fits only with the minimum length of 10 m.
                check.That(item.Length is >= 10 and <= 400 && item.At + item.Length <= level.FinishAt, $"{field}.length", $"{item.Length} m must be 10 to 400 m and end before the finish");
                break;
            case "signal":
                check.That(item.Kind is "red" or "green", $"{field}.kind", "a signal is \"red\" or \"green\"");
                // Zero is a separate setting, so values between 0 and 3 are refused along with
                // negative ones. Cross traffic below follows the same pattern.
                check.That(item.Cycle == 0 || item.Cycle is >= 3 and <= 120, $"{field}.cycle", $"{item.Cycle} s must be 0 (fixed) or 3 to 120 seconds");
                check.That(item.CrossTraffic == 0 || item.CrossTraffic is >= 2 and <= 60, $"{field}.crossTraffic", $"{item.CrossTraffic} s must be 0 (none) or 2 to 60 seconds");
                check.That(JunctionPlan.For(item).To <= level.FinishAt - 10, $"{field}.at", $"the junction at {item.At} m runs past the end of the playable route");
                break;
        }
    }

    /// <summary>
    /// A signal stands at a junction: the route must run straight through it, no other junction, obstacle
    /// or fail zone may lie on it, and its cross street must stay clear of the rest of the route.
    /// </summary>
    private static void CheckJunction(Checker check, string field, LevelItem signal, Level level)
    {
        JunctionPlan plan = JunctionPlan.For(signal);
        TrackPath path = level.Path;
        float half = level.File.RoadWidth / 2;
        float from = plan.From - JunctionPlan.StraightApproach, to = plan.To + JunctionPlan.StraightApproach;
        // The centre is compared as well as the ends, because a left bend followed by an equal
        // right bend leaves both ends with the same yaw while the road between them is turned.
        check.That(MathF.Abs(path.At(from).Yaw - path.At(to).Yaw) < 0.5f && MathF.Abs(path.At(from).Yaw - path.At(plan.Centre).Yaw) < 0.5f,
            $"{field}.at", $"the junction at {signal.At} m needs straight road from {from:0} to {to:0} m");
        foreach (LevelItem other in level.File.Items)
        {
            if (ReferenceEquals(other, signal))
                continue;
            // Length defaults to 40 on items of every type, so it is used only for fail zones; the
            // others count as a point.
            float otherTo = other.Type == "fail" ? other.At + other.Length : other.At;
            // Two signals must be far enough apart for a junction's length and two straight
            // approaches. Obstacles and fail zones are tested as overlapping stretches with a
            // margin: for a junction from 100 to 120 m, an obstacle at 124 m meets it and one at
            // 125 m doesn't. Boosters, traffic and car triggers may lie on a junction.
            bool meets = other.Type switch
            {
                "signal" => MathF.Abs(other.At - signal.At) < plan.To - plan.From + 2 * JunctionPlan.StraightApproach,
                "obstacle" => otherTo >= plan.From - 4 && other.At <= plan.To + 4,
                "fail" => otherTo >= plan.From - 6 && other.At <= plan.To + 6,
                _ => false,
            };
            check.That(!meets, $"{field}.at", $"the junction at {signal.At} m meets the {other.Type} at {other.At} m");
        }
        // The smallest distance allowed between the two centre lines: half of each road, a
        // pavement for each, and the clearance.
        float reach = half + LevelBuilder.PavementWidth + JunctionPlan.CrossWidth / 2 + LevelBuilder.PavementWidth + JunctionPlan.Clearance;
        var fails = level.File.Items.Where(i => i.Type == "fail").ToList();
        foreach (float side in new[] { -1f, 1f })
        {
            foreach (Vector3 p in plan.Arm(path, half, side))
            {
                // A sample's index times the spacing is its distance along the route. Samples
                // within reach of the centre are left out, since the cross street starts from that
                // stretch and would always seem too close to it.
                bool nearRoute = path.Samples.Where((_, i) => MathF.Abs(i * TrackPath.Spacing - plan.Centre) > reach)
                    .Any(s => Vector3.Distance(s.Point, p) < reach);
                bool nearFail = fails.Any(f => FailCovers(path, half, f, p, JunctionPlan.CrossWidth / 2 + LevelBuilder.PavementWidth));
                check.That(!nearRoute && !nearFail, $"{field}.at", $"the cross street of the junction at {signal.At} m runs into {(nearRoute ? "the route" : "a fail zone")} at ({p.X:0}, {p.Z:0})");
            }
        }
    }

    /// <summary>Whether a point comes within <paramref name="margin"/> of a fail zone's ground beside the road.</summary>
    private static bool FailCovers(TrackPath path, float half, LevelItem fail, Vector3 point, float margin)
    {
        float side = fail.Side == "left" ? -1 : 1;
        for (float d = fail.At; d <= fail.At + fail.Length; d += TrackPath.Spacing)
        {
            // Stands in for the zone's ground with a row of circles of radius 15, centred 15 m
            // beyond the road's edge. On a 14 m road the centres lie 22 m from the centre line, so
            // each circle spans 7 to 37 m out, and the margin widens that.
            if (Vector3.Distance(path.At(d, side * (half + 15)).Point, point) < 15 + margin)
                return true;
        }
        return false;
    }

    /// <summary>
    /// An absent wave is valid and means no cars. Unlike an item, a wave may begin at 0, with the
    /// race itself.
    /// </summary>
    private static void CheckWave(Checker check, string field, TrafficWave? wave, Level level)
    {
        if (wave is null)
            return;
        check.That(wave.At >= 0 && wave.At <= level.FinishAt - 10, $"{field}.at", $"{wave.At} m is off the playable route (0 to {level.FinishAt - 10:0} m)");
        check.That(wave.Period is >= 0.1f and <= 30, $"{field}.period", $"{wave.Period} s must be 0.1 to 30 seconds");
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        // Keeps the full stop and drops what follows, such as the path and line details the JSON
        // reader appends. A dot inside a number doesn't cut the text, because a space must follow
        // it.
        return end > 0 ? message[..(end + 1)] : message;
    }

    private sealed class Checker(string file)
    {
        /// <summary>
        /// The attribute tells the compiler that a false condition doesn't return, so code after a
        /// null test may use the value as non-null.
        /// </summary>
        public void That([DoesNotReturnIf(false)] bool ok, string field, string reason)
        {
            if (!ok)
                throw Fail(field, reason);
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that a caller can write "throw" itself
        /// and the compiler sees that the branch ends there.
        /// </summary>
        public LevelFormatException Fail(string field, string reason) => new(file, field, reason);
    }
}
