using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using BusDash.Engine.Hosting;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>
/// Run-wide statics are found by reflection, so a new one cannot be forgotten: each is thread-static
/// (runs on different threads never meet) and a launch puts it back to the value it had at the first.
/// </summary>
public sealed class RunStateTests : IDisposable
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Shared tables that one run could fill and the next would find filled.</summary>
    private static readonly Type[] SharedTables = [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(ConditionalWeakTable<,>)];

    private readonly GameRunner game = new();

    /// <summary>The game's static fields; the engine's own are checked with the engine.</summary>
    private static IEnumerable<FieldInfo> AllStaticFields() =>
        RunState.GameTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(StaticFields))
            .Where(f => !f.IsLiteral);

    private static string NameOf(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    [Fact]
    public void Every_static_that_can_change_is_a_thread_static_of_the_game()
    {
        string[] shared =
        [
            .. AllStaticFields()
                .Where(f => !f.IsDefined(typeof(ThreadStaticAttribute)))
                .Where(f => !f.IsInitOnly || (f.FieldType.IsGenericType && SharedTables.Contains(f.FieldType.GetGenericTypeDefinition())))
                .Select(NameOf),
        ];
        Assert.Empty(shared);
    }

    [Fact]
    public void A_launch_puts_every_run_wide_static_back_to_its_launch_value()
    {
        RunState.Reset();
        Dictionary<string, string> atLaunch = Snapshot();

        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost, start: new() { Race = 5, Bus = 2 });
        host.RunFor(7);
        host.Click("SteerToggleBtn");
        host.RunFor(2);
        Dictionary<string, string> played = Snapshot();
        string[] changed = [.. atLaunch.Keys.Where(k => atLaunch[k] != played[k])];
        foreach (string expected in new[] { "SceneHandover.CurrentLevel", "SceneHandover.CurrentBusNo", "UIManager.SteerIndex", "IngameManager.Obj", "UIManager.Obj", "UIManager.GameTimer" })
            Assert.True(changed.Any(k => k.EndsWith("." + expected, StringComparison.Ordinal)), $"{expected} did not change; changed: {string.Join(", ", changed)}");

        RunState.Reset();
        Dictionary<string, string> relaunched = Snapshot();
        Assert.Empty(atLaunch.Keys.Where(k => atLaunch[k] != relaunched[k]).Select(k => $"{k}: {atLaunch[k]} at launch, {relaunched[k]} after a run and a new launch"));
    }

    /// <summary>Every thread-static of the game and the contents of every read-only static collection but the thread-safe caches of type lookups.</summary>
    private static Dictionary<string, string> Snapshot() =>
        AllStaticFields()
            .Where(f => f.IsDefined(typeof(ThreadStaticAttribute)) || (f.IsInitOnly && f.FieldType != typeof(string) && typeof(IEnumerable).IsAssignableFrom(f.FieldType) && f.FieldType.Namespace != "System.Collections.Concurrent"))
            .ToDictionary(NameOf, f => Describe(f.GetValue(null)));

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string or ValueType => value.ToString()!,
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Describe)) + "]",
        _ => $"{value.GetType().Name}#{RuntimeHelpers.GetHashCode(value)}",
    };

    public void Dispose() => game.Dispose();
}
