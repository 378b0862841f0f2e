namespace BusDash.State;

/// <summary>Run-wide live values that are not saved.</summary>
public static class StaticVAriables
{
    /// <summary>The in-game sound switch: true sets the listener volume to 1, false to 0. True at every launch.</summary>
    [ThreadStatic]
    public static bool sv_bsound;

    internal static void ResetForLaunch() => sv_bsound = true;
}
