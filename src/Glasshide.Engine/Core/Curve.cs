namespace Glasshide.Engine.Core;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with optional slopes on both sides.</summary>
public sealed class CurveKey
{
    public float Time { get; set; }

    public float Value { get; set; }

    /// <summary>Slope arriving at the key; NaN (the default) lets the curve pick a smooth one.</summary>
    public float InSlope { get; set; } = float.NaN;

    /// <summary>Slope leaving the key; NaN lets the curve pick a smooth one.</summary>
    public float OutSlope { get; set; } = float.NaN;
}

/// <summary>
/// A float of float made of keys (time → value), evaluated with cubic Hermite segments between keys and held
/// flat before the first and after the last key. Scene data writes it as {"keys": [{"time": 0, "value": 1}, ...]}.
/// </summary>
public sealed class Curve
{
    private CurveKey[] sorted = Array.Empty<CurveKey>();
    private List<CurveKey> keys = new();

    public List<CurveKey> Keys
    {
        get => keys;
        set
        {
            keys = value ?? new List<CurveKey>();
            sorted = Array.Empty<CurveKey>();
        }
    }

    public int KeyCount => keys.Count;

    /// <summary>Time of the last key (0 for a curve without keys).</summary>
    public float LastKeyTime
    {
        get
        {
            var k = Sorted();
            return k.Length == 0 ? 0f : k[^1].Time;
        }
    }

    public static Curve Of(params (float Time, float Value)[] points)
    {
        var c = new Curve();
        foreach (var (t, v) in points) c.keys.Add(new CurveKey { Time = t, Value = v });
        return c;
    }

    /// <summary>Adds a key (keys may be added in any order).</summary>
    public void AddKey(float time, float value)
    {
        keys.Add(new CurveKey { Time = time, Value = value });
        sorted = Array.Empty<CurveKey>();
    }

    public float Evaluate(float time)
    {
        var k = Sorted();
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (time - a.Time) / span;
        float m0 = (float.IsNaN(a.OutSlope) ? AutoSlope(k, i - 1) : a.OutSlope) * span;
        float m1 = (float.IsNaN(b.InSlope) ? AutoSlope(k, i) : b.InSlope) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
    }

    // The slope through a key's neighbours (flat at the ends), so a curve of a few keys reads as smooth.
    private static float AutoSlope(CurveKey[] k, int i)
    {
        if (i == 0 || i == k.Length - 1) return 0f;
        float dt = k[i + 1].Time - k[i - 1].Time;
        return dt <= 0f ? 0f : (k[i + 1].Value - k[i - 1].Value) / dt;
    }

    private CurveKey[] Sorted()
    {
        if (sorted.Length != keys.Count)
        {
            sorted = keys.ToArray();
            Array.Sort(sorted, static (x, y) => x.Time.CompareTo(y.Time));
        }
        return sorted;
    }
}
