namespace Glasshide.Engine.Settings;

/// <summary>One stored value with its kind.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? Text)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);

    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);

    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);
}

public enum SettingKind
{
    Int,
    Float,
    String,
}
