using BusDash.Engine.Hosting;

namespace BusDash.Desktop;

/// <summary>Reads the --script file, or says on standard error why it cannot.</summary>
internal static class ScriptFile
{
    /// <summary>The script's actions (none when no script was given), or null when the file is unusable.</summary>
    public static List<ScriptAction>? Load(LaunchOptions options)
    {
        if (options.ScriptFile is not string path)
            return [];
        try
        {
            return ScriptedInput.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"script {path}: {e.Message}");
            return null;
        }
    }
}
