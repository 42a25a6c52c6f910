namespace Glasshide.Engine.Settings;

/// <summary>Settings kept only in memory: tests and runs that must not touch the player's files.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly SortedDictionary<string, SettingValue> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, SettingValue.Of(value));

    public void SetString(string key, string value) => Put(key, SettingValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    private void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Changed();
    }

    /// <summary>Runs after every change; the file store writes here.</summary>
    protected virtual void Changed() { }
}
