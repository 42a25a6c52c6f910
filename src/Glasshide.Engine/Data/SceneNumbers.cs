using System.Globalization;
using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>The one rule for numbers in content: finite, and no larger than <see cref="SceneLimits.MaxNumber"/> either way.</summary>
public static class SceneNumbers
{
    /// <summary>The number <paramref name="e"/> holds as a float, when it is a JSON number inside the bounds.</summary>
    public static bool TryRead(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !InRange(d)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>True for a finite number no larger than <see cref="SceneLimits.MaxNumber"/> either way.</summary>
    public static bool InRange(double d) => double.IsFinite(d) && Math.Abs(d) <= SceneLimits.MaxNumber;

    /// <summary>Why the JSON number <paramref name="e"/> is refused ("the number 1e39 is beyond ±1,000,000").</summary>
    public static string Refusal(JsonElement e) =>
        $"the number {e.GetRawText()} is beyond ±{SceneLimits.MaxNumber.ToString("#,0", CultureInfo.InvariantCulture)}, the largest scene data may give";

    /// <summary>Why a computed number is refused.</summary>
    public static string Refusal(double d) =>
        $"it comes to {d.ToString("G4", CultureInfo.InvariantCulture)}, beyond ±{SceneLimits.MaxNumber.ToString("#,0", CultureInfo.InvariantCulture)}";
}
