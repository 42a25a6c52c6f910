/*
 * Turns a list of timings into order statistics by sorting a copy and picking ranks from it, and
 * reads command-line options by finding a name and taking the argument after it.
 */
using System.Globalization;

namespace Glasshide.Bench;

/// <summary>Order statistics of a set of timings: what a typical frame costs and what its slow tail costs.</summary>
internal readonly record struct Stats(double Median, double P90, double P99, double Max, double Mean, int Count)
{
    public static Stats Of(IReadOnlyList<double> values)
    {
        // An empty list gives all zeros with Count 0; the last-element read and Average below
        // would throw on it.
        if (values.Count == 0) return default;
        // The copy keeps the caller's list in frame order, which SwitchBench still indexes
        // afterwards.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return new Stats(At(sorted, 0.5), At(sorted, 0.9), At(sorted, 0.99), sorted[^1], sorted.Average(), sorted.Length);
    }

    /// <summary>
    /// Picks a measured value without interpolating: for four values, q 0.5 gives index 2, the
    /// third smallest.
    /// </summary>
    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>"median 12.34, p90 13.00, p99 15.20, max 20.00" in the given unit.</summary>
    public string Format(string unit, string number = "0.00") => string.Format(CultureInfo.InvariantCulture,
        "median {0} {4}, p90 {1}, p99 {2}, max {3}",
        Median.ToString(number, CultureInfo.InvariantCulture), P90.ToString(number, CultureInfo.InvariantCulture),
        P99.ToString(number, CultureInfo.InvariantCulture), Max.ToString(number, CultureInfo.InvariantCulture), unit);
}

/// <summary>Reading the quick benchmarks' options ("--frames 120").</summary>
internal static class Args
{
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // A missing name, a missing value or an unparsable number all give the fallback silently.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static bool Flag(string[] args, string name) => Array.IndexOf(args, name) >= 0;
}
