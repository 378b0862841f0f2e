namespace BusDash.Platform;

/// <summary>
/// The persistent key-value store of int, float and string values. A write that changes a value
/// is saved at once and atomically; a write that changes nothing touches nothing. A damaged file is
/// logged, kept aside, and the store goes on with what could be read. Reading a key as another type
/// than it was written gives the default.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> values;
    private readonly string? path;
    private readonly DebugLog log;

    /// <param name="path">The file; null keeps everything in memory.</param>
    public SettingsStore(string? path, DebugLog log)
    {
        this.path = path;
        this.log = log;
        values = path is null ? new(StringComparer.Ordinal) : Load(path, log);
    }

    /// <summary>How many times the file has been written by this store.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingValue.IntKind ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingValue.FloatKind ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingValue.StringKind ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    private void Set(string key, SettingValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (values.TryGetValue(key, out SettingValue old) && old == value)
            return;
        values[key] = value;
        Save();
    }

    private void Save()
    {
        if (path is null)
            return;
        try
        {
            AtomicFile.WriteAllText(path, SettingsFileFormat.Write(values));
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Saving settings to {path} failed, the change lives only in memory for now: {e.Message}");
        }
    }

    private static Dictionary<string, SettingValue> Load(string path, DebugLog log)
    {
        string content;
        try
        {
            if (!File.Exists(path))
                return new(StringComparer.Ordinal);
            content = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} cannot be read ({e.Message}); starting from defaults.");
            KeepAside(path, log);
            return new(StringComparer.Ordinal);
        }
        Dictionary<string, SettingValue> loaded = SettingsFileFormat.Read(content, out int damaged);
        if (damaged > 0)
        {
            log.Warning($"Settings file {path} is damaged: {damaged} line(s) unreadable, {loaded.Count} value(s) recovered.");
            KeepAside(path, log);
            try
            {
                AtomicFile.WriteAllText(path, SettingsFileFormat.Write(loaded));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Rewriting the recovered settings failed: {e.Message}");
            }
        }
        return loaded;
    }

    private static void KeepAside(string path, DebugLog log)
    {
        string aside = path + ".damaged";
        try
        {
            File.Copy(path, aside, overwrite: true);
            log.Warning($"The damaged settings file is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Keeping the damaged settings file aside failed: {e.Message}");
        }
    }
}
