namespace Glasshide.Engine.Settings;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Reads take a default for a missing key (or one
/// whose stored value does not stand for the kind asked for); every change is written at once.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>
    /// Declares <paramref name="key"/> as one that only rises (a best score): a lower value set later is ignored,
    /// and a second program writing the same store never lowers it either.
    /// </summary>
    void KeepHighest(string key);
}
