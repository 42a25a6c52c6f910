namespace Glasshide.Engine.Settings;

/// <summary>Settings kept only in memory: tests, runs that must not touch the player's files, and runs with no usable folder.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly SortedDictionary<string, SettingValue> Values = new(StringComparer.Ordinal);

    private readonly HashSet<string> highest = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryInt(out int i)) return i;
        Unreadable(key, v, "a whole number");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryFloat(out float f)) return f;
        Unreadable(key, v, "a number");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        return v.Kind == SettingKind.String ? v.Text ?? defaultValue : v.ToString();
    }

    public void SetInt(string key, int value) => Put(key, SettingValue.Of(value));

    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity, and no reader could make sense of one.
        if (!float.IsFinite(value))
        {
            Refused(key, $"{value} is not a number that can be stored");
            return;
        }
        Put(key, SettingValue.Of(value));
    }

    public void SetString(string key, string value) => Put(key, SettingValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    public void KeepHighest(string key) => highest.Add(key);

    /// <summary>True for keys declared with <see cref="KeepHighest"/>.</summary>
    protected bool KeepsHighest(string key) => highest.Contains(key);

    /// <summary>The value to keep for a key that only rises: the higher of two, <paramref name="mine"/> on a tie.</summary>
    protected static SettingValue Higher(SettingValue mine, SettingValue other) =>
        other.TryNumber(out double o) && (!mine.TryNumber(out double m) || o > m) ? other : mine;

    private void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old))
        {
            if (old == value) return;
            if (highest.Contains(key) && Higher(value, old) == old && old.TryNumber(out _)) return;
        }
        Values[key] = value;
        Changed();
    }

    /// <summary>Runs after every change; the file store writes here.</summary>
    protected virtual void Changed() { }

    /// <summary>A stored value was asked for as <paramref name="wanted"/> and does not stand for one; the default is used.</summary>
    protected virtual void Unreadable(string key, SettingValue stored, string wanted) { }

    /// <summary>A value was not stored.</summary>
    protected virtual void Refused(string key, string why) { }
}
