using System.Text;
using BusDash.Engine.Logging;

namespace BusDash.Engine.Settings;

/// <summary>
/// The persistent key-value store of int, float and string values. A write that changes a value
/// is saved at once and atomically; a write that changes nothing touches nothing. A damaged file is
/// logged, kept aside, and the store goes on with what could be read; so is a file too large to be
/// a progress file, of which nothing is read. Reading a key as another type than it was written
/// gives the default.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> values;
    private readonly string? path;
    private readonly DebugLog log;
    private readonly IFileSystem files;

    /// <summary>The last save failed: the failure has been logged, and the next save that works says so.</summary>
    private bool saveFailing;

    /// <param name="path">The file; null keeps everything in memory.</param>
    public SettingsStore(string? path, DebugLog log)
        : this(path, log, new RealFileSystem())
    {
    }

    internal SettingsStore(string? path, DebugLog log, IFileSystem files)
    {
        this.path = path;
        this.log = log;
        this.files = files;
        values = path is null ? new(StringComparer.Ordinal) : Load(path);
    }

    /// <summary>How many times the file has been written by this store.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGetInt(key, out int value) ? value : defaultValue;

    /// <summary>Whether the key holds an int, which is then in <paramref name="value"/>.</summary>
    public bool TryGetInt(string key, out int value)
    {
        bool found = values.TryGetValue(key, out SettingValue v) && v.Kind == SettingValue.IntKind;
        value = found ? v.Int : 0;
        return found;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingValue.FloatKind ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingValue.StringKind ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value) => Set([new(key, SettingValue.Of(value ?? ""))]);

    /// <summary>Sets several strings in one save: a crash leaves either all of them or none.</summary>
    public void SetStrings(IEnumerable<KeyValuePair<string, string>> entries) =>
        Set([.. entries.Select(e => new KeyValuePair<string, SettingValue>(e.Key, SettingValue.Of(e.Value ?? "")))]);

    private void Set(string key, SettingValue value) => Set([new(key, value)]);

    private void Set(KeyValuePair<string, SettingValue>[] entries)
    {
        var before = new List<(string Key, SettingValue? Old)>(entries.Length);
        foreach ((string key, SettingValue value) in entries)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            bool existed = values.TryGetValue(key, out SettingValue old);
            if (existed && old == value)
                continue;
            before.Add((key, existed ? old : null));
            values[key] = value;
        }
        if (before.Count == 0 || path is null)
            return;
        string content = SettingsFileFormat.Write(values);
        // A file the next start would refuse to read would lose everything in it: refuse the new values instead.
        if (Encoding.UTF8.GetByteCount(content) > SettingsFileFormat.MaxFileBytes)
        {
            foreach ((string key, SettingValue? old) in before)
            {
                if (old is SettingValue kept)
                    values[key] = kept;
                else
                    values.Remove(key);
            }
            log.Error($"Setting '{string.Join("', '", before.Select(b => b.Key))}' is refused: the settings file would grow past {SettingsFileFormat.MaxFileBytes} bytes.");
            return;
        }
        Save(path, content);
    }

    /// <summary>Writes the whole store; a disk that keeps refusing is logged when it starts and when it stops, not at every change.</summary>
    private void Save(string file, string content)
    {
        try
        {
            AtomicFile.WriteAllText(files, file, content);
            SaveCount++;
            if (saveFailing)
                log.Info($"Saving settings to {file} works again: every change is saved.");
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing)
                log.Error($"Saving settings to {file} failed, changes live only in memory until a save works again: {e.Message}");
            saveFailing = true;
        }
    }

    private Dictionary<string, SettingValue> Load(string file)
    {
        if (AtomicFile.RemoveLeftover(files, file))
            log.Info($"Removed {AtomicFile.TemporaryPath(file)}, left by a save that was cut off before its end.");
        string? content;
        try
        {
            if (!files.Exists(file))
                return new(StringComparer.Ordinal);
            content = BoundedFile.ReadText(files, file, SettingsFileFormat.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {file} cannot be read ({e.Message}); starting from defaults.");
            KeepAside(file, moveAway: false);
            return new(StringComparer.Ordinal);
        }
        if (content is null)
        {
            log.Error($"Settings file {file} is larger than {SettingsFileFormat.MaxFileBytes} bytes, which no progress file is; starting from defaults.");
            KeepAside(file, moveAway: true);
            return new(StringComparer.Ordinal);
        }
        Dictionary<string, SettingValue> loaded = SettingsFileFormat.Read(content, out int damaged);
        if (damaged > 0)
        {
            log.Warning($"Settings file {file} is damaged: {damaged} line(s) unreadable, {loaded.Count} value(s) recovered.");
            KeepAside(file, moveAway: false);
            try
            {
                AtomicFile.WriteAllText(files, file, SettingsFileFormat.Write(loaded));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Rewriting the recovered settings failed: {e.Message}");
            }
        }
        return loaded;
    }

    /// <param name="moveAway">Rename instead of copying: for a file nothing is recovered from, which may be too large to copy.</param>
    private void KeepAside(string file, bool moveAway)
    {
        string aside = file + ".damaged";
        try
        {
            if (moveAway)
                files.Move(file, aside);
            else
                files.Copy(file, aside);
            log.Warning($"The damaged settings file is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Keeping the damaged settings file aside failed: {e.Message}");
        }
    }
}
