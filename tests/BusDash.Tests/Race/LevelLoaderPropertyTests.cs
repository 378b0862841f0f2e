/*
 * Bends shipped level JSON and hands it to LevelLoader.Parse, which must either return a level or
 * throw a LevelFormatException; any other exception escapes the property and fails it.
 * MutatedLevel drives this: it parses one shipped text, lets one to three tree mutations change it
 * in place, serialises it and, for about one sample in five, damages the text itself as well. A
 * loaded level goes through FollowsTheRules, a refusal through checks on its file, field and
 * reason. The second test runs the same rules over the unbent levels, so a rule stricter than the
 * shipped data shows up there.
 */
using System.Text.Json.Nodes;
using BusDash.Race.Levels;
using BusDash.Tests.Support;
using CsCheck;

namespace BusDash.Tests.Race;

/// <summary>
/// Thousands of shipped level files bent out of shape: every one either loads as a level the rules
/// allow or is refused with its file name, the field and the reason, and nothing else is ever thrown.
/// </summary>
public sealed class LevelLoaderPropertyTests
{
    private const int Inputs = 2500;
    private const string FileName = "level07.json";

    /// <summary>
    /// Read once for the class; index i holds level i + 1, because the range starts at 1.
    /// </summary>
    private static readonly string[] Shipped = [.. Enumerable.Range(1, LevelLoader.LevelCount).Select(Read)];

    /// <summary>Values no field expects, next to ones some field does.</summary>
    private static readonly Gen<string> Hostile = Gen.OneOf(
        "null", "\"\"", "\"x\"", "-1", "0", "0.05", "1e39", "-1e39", "1e-46", "3.4e38", "1e308", "true", "[]", "{}", "[[]]", "[null]",
        "\"straight\"", "\"left\"", "[\"straight\"]", "[\"left\", 90]", "[\"right\", 1e39, 40]", "99999", "2147483648", "{\"a\": 1}",
        "\"water\"", "\"red\"", "\"suburb\"", "12", "400", "2000", "\"" + new string('n', 41) + "\"", "[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]");

    /// <summary>
    /// Either one to six characters drawn from JSON's own alphabet or a fixed fragment such as a
    /// NUL, a lone surrogate or an unclosed bracket, so the damage ranges from nearly valid to
    /// unreadable.
    /// </summary>
    private static readonly Gen<string> Garbage = Gen.OneOf(Gen.Char[" {}[],:\"0123456789.-eEtrufalsn\\/*"].Array[1, 6].Select(c => new string(c)),
        Gen.OneOf("\u0000", "\uFFFE", "\uD800", "//", "/*", "NaN", "Infinity", ",,", "}", "]", "{", "["));

    /// <summary>
    /// A name that is not embedded gives a null stream, which the StreamReader constructor rejects;
    /// as this runs in a static initialiser, that fails the whole class and not one test.
    /// </summary>
    private static string Read(int level)
    {
        using Stream stream = typeof(LevelLoader).Assembly.GetManifestResourceStream("levels/" + LevelLoader.FileName(level))!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Every value in the tree with the container that holds it and its key or index there.</summary>
    private static List<(JsonNode Parent, object Key)> Places(JsonNode? node)
    {
        var places = new List<(JsonNode, object)>();
        void Walk(JsonNode? at)
        {
            if (at is JsonObject o)
            {
                foreach ((string key, JsonNode? child) in o.ToList())
                {
                    // A value is listed before its own children: {"a":[1,2]} gives (root, a),
                    // (array, 0), (array, 1). The root has no parent and so no entry, which means
                    // a mutation can't replace it. JSON nulls are listed too, but Walk goes no
                    // deeper into them.
                    places.Add((o, key));
                    Walk(child);
                }
            }
            else if (at is JsonArray a)
            {
                for (int i = 0; i < a.Count; i++)
                {
                    places.Add((a, i));
                    Walk(a[i]);
                }
            }
        }
        Walk(node);
        return places;
    }

    /// <summary>A change to the tree: a value removed, replaced by a hostile one, an array element doubled, an unknown field added.</summary>
    private static Gen<Action<JsonNode>> TreeMutation => Gen.Select(Gen.Frequency((3, Gen.Const(0)), (5, Gen.Const(1)), (2, Gen.Const(2)), (1, Gen.Const(3))), Gen.Int[0, 9999], Hostile).Select<(int, int, string), Action<JsonNode>>(m => root =>
    {
        // Collected anew for each mutation, since an earlier one in the same sample may have
        // removed or added places.
        List<(JsonNode Parent, object Key)> places = Places(root);
        // Earlier removals can leave an empty root; the modulo below would then divide by zero.
        if (places.Count == 0)
            return;
        (JsonNode parent, object key) = places[m.Item2 % places.Count];
        // Parsed on each application because a JsonNode can have just one parent. The text "null"
        // parses to a C# null, which the container stores as a JSON null.
        JsonNode? hostile = JsonNode.Parse(m.Item3);
        // The kinds are drawn with weights 3, 5, 2 and 1: remove, replace, double, add a field.
        // Doubling needs an array and adding needs an object, so kind 2 on an object member and
        // kind 3 on an array element fall through to the last two cases and replace the value.
        switch (m.Item1, parent, key)
        {
            case (0, JsonObject o, string name):
                o.Remove(name);
                break;
            case (0, JsonArray a, int i):
                a.RemoveAt(i);
                break;
            case (2, JsonArray a, int i):
                // The clone is needed because a node that already has a parent can't be inserted a
                // second time.
                a.Insert(i, a[i]?.DeepClone());
                break;
            case (3, JsonObject o, _):
                o["surplus"] = hostile;
                break;
            case (_, JsonObject o, string name):
                o[name] = hostile;
                break;
            case (_, JsonArray a, int i):
                a[i] = hostile;
                break;
        }
    });

    private static Gen<Func<string, string>> TextMutation => TextMutations.Of(Garbage, 30);

    /// <summary>
    /// The 4 to 1 weighting picks an empty list of text mutations most of the time, so most samples
    /// stay well-formed JSON and get past the parser to the checks on fields.
    /// </summary>
    private static Gen<string> MutatedLevel =>
        Gen.Select(Gen.Int[0, Shipped.Length - 1], TreeMutation.Array[1, 3], Gen.Frequency((4, TextMutation.Array[0, 0]), (1, TextMutation.Array[1, 2])))
            .Select(m =>
            {
                // Parsed afresh for each sample: the mutations work in place, and a shared tree
                // would carry one sample's damage into the next.
                JsonNode root = JsonNode.Parse(Shipped[m.Item1])!;
                foreach (Action<JsonNode> mutate in m.Item2)
                    mutate(root);
                return m.Item3.Aggregate(root.ToJsonString(), (text, mutate) => mutate(text));
            });

    /// <summary>What the level rules allow, checked on the level as loaded.</summary>
    private static void FollowsTheRules(Level level)
    {
        LevelFile file = level.File;
        Assert.InRange(file.Name.Length, 1, 40);
        Assert.Contains(file.District, new[] { "downtown", "suburb", "harbour", "park", "industrial" });
        Assert.InRange(file.RoadWidth, 8, 24);
        // The run-out is added to the minimum, so 300 m of route must remain without it.
        Assert.True(level.Path.Length >= 300 + Level.RunOut, $"route of {level.Path.Length} m");
        // A number such as 1e39 is beyond the range of float and can become infinity, which would
        // spread through the sampled points and angles.
        Assert.All(level.Path.Samples, s => Assert.True(float.IsFinite(s.Point.X) && float.IsFinite(s.Point.Z) && float.IsFinite(s.Yaw)));
        Assert.All(file.Items, item =>
        {
            Assert.InRange(item.At, 20, level.FinishAt - 10);
            // The offset counts from the middle of the road to either side: on a road 8 wide it
            // may lie from -4 to 4.
            Assert.InRange(MathF.Abs(item.Offset), 0, file.RoadWidth / 2);
            // A "fail" item covers a stretch of road, so its far end is checked as well as its
            // start.
            if (item.Type == "fail")
                Assert.InRange(item.At + item.Length, 20, level.FinishAt);
        });
        foreach (TrafficWave? wave in new[] { file.StartTraffic, file.EndTraffic })
        {
            if (wave is not null)
                Assert.InRange(wave.Period, 0.1f, 30);
        }
    }

    [Fact]
    public void A_mutated_level_file_loads_by_the_rules_or_is_refused_with_its_name_field_and_reason()
    {
        Seeded.ForAll(MutatedLevel, Inputs, seed: 14, text =>
        {
            Level level;
            try
            {
                // The same name and number go in whichever shipped level the text came from, so
                // the refusal can be compared with one constant.
                level = LevelLoader.Parse(FileName, 7, text);
            }
            catch (LevelFormatException e)
            {
                Assert.Equal(FileName, e.File);
                Assert.False(string.IsNullOrWhiteSpace(e.Field));
                Assert.False(string.IsNullOrWhiteSpace(e.Reason));
                return;
            }
            FollowsTheRules(level);
        }, print: text => text);
    }

    [Fact]
    public void The_rules_the_property_checks_hold_for_every_shipped_level()
    {
        // The text makes the same trip through JsonNode as the mutated ones, which shows that
        // reserialising alone breaks no rule.
        Assert.All(Shipped, text => FollowsTheRules(LevelLoader.Parse(FileName, 7, JsonNode.Parse(text)!.ToJsonString())));
    }
}
