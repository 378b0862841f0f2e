using System.Reflection;

namespace BusDash.State;

/// <summary>
/// The game's run-wide statics: page instances, the choices that travel between scenes, live
/// switches. All are thread-static, so runs on different threads never meet, and none is listed by
/// hand: a launch clears every one of them and then lets each type that needs other launch values
/// set them in its <c>static void ResetForLaunch()</c>.
/// </summary>
public static class RunState
{
    public const string ResetMethodName = "ResetForLaunch";

    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Lazy<(FieldInfo[] Fields, MethodInfo[] Resets)> members = new(Discover);

    /// <summary>Every thread-static field of the game's types.</summary>
    public static IReadOnlyList<FieldInfo> Fields => members.Value.Fields;

    /// <summary>Finds the statics on a worker, so the launch that follows does not spend its first frame's time on reflection.</summary>
    public static void DiscoverInBackground() => Task.Run(() => members.Value);

    public static void Reset()
    {
        foreach (FieldInfo field in members.Value.Fields)
            field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
        foreach (MethodInfo reset in members.Value.Resets)
            reset.Invoke(null, null);
    }

    /// <summary>The game's own types: the whole assembly, which holds nothing of the engine.</summary>
    public static IEnumerable<Type> GameTypes() => typeof(RunState).Assembly.GetTypes();

    private static (FieldInfo[], MethodInfo[]) Discover()
    {
        Type[] types = [.. GameTypes()];
        FieldInfo[] fields = [.. types.SelectMany(t => t.GetFields(StaticMembers)).Where(f => f.IsDefined(typeof(ThreadStaticAttribute)))];
        MethodInfo[] resets =
        [
            .. types
                .Select(t => t.GetMethod(ResetMethodName, StaticMembers, Type.EmptyTypes))
                .OfType<MethodInfo>()
                .Where(m => m.ReturnType == typeof(void)),
        ];
        return (fields, resets);
    }
}
