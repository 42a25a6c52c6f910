using System.Globalization;

namespace Glasshide.Engine.Settings;

/// <summary>One stored value with its kind.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? Text)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);

    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);

    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);

    /// <summary>
    /// The value as a float: a float, a whole number, or a text that reads as a finite number. A value kept in
    /// another number kind than the one asked for is still the same value.
    /// </summary>
    public bool TryFloat(out float value)
    {
        switch (Kind)
        {
            case SettingKind.Float: value = Float; return true;
            case SettingKind.Int: value = Int; return true;
            default:
                return float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
        }
    }

    /// <summary>The value as a whole number: an int, a float with no fraction that fits, or a text that reads as one.</summary>
    public bool TryInt(out int value)
    {
        switch (Kind)
        {
            case SettingKind.Int: value = Int; return true;
            case SettingKind.Float when Float == MathF.Truncate(Float) && Float >= int.MinValue && Float <= int.MaxValue:
                value = (int)Float;
                return true;
            case SettingKind.String:
                return int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>The number this value stands for, if it stands for one (for keys that keep their highest value).</summary>
    internal bool TryNumber(out double value)
    {
        bool ok = TryFloat(out float f);
        value = Kind == SettingKind.Int ? Int : f;
        return ok;
    }

    public override string ToString() => Kind switch
    {
        SettingKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => $"the text \"{(Text is { Length: > 40 } t ? t[..40] + "…" : Text)}\"",
    };
}

public enum SettingKind
{
    Int,
    Float,
    String,
}
