namespace Glasshide.Engine.Animation;

/// <summary>
/// A controller's parameters by name, kept as numbers (bools and triggers as 1 or 0). Names seen for the first
/// time are added; reading a name never set gives 0.
/// </summary>
internal sealed class ParameterTable
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<float> values = new();
    private readonly List<ParameterKind> kinds = new();

    public int Count => values.Count;

    /// <summary>Bumped by every change of a value, so a controller knows its pose may have moved while paused.</summary>
    public int Changes { get; private set; }

    public int Find(string name) => index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The index of <paramref name="name"/>, adding it with <paramref name="initial"/> when new.</summary>
    public int GetOrAdd(string name, ParameterKind kind, float initial = 0f)
    {
        if (index.TryGetValue(name, out int i)) return i;
        i = values.Count;
        index.Add(name, i);
        values.Add(initial);
        kinds.Add(kind);
        return i;
    }

    public float this[int i] => values[i];

    public ParameterKind KindOf(int i) => kinds[i];

    public void Set(int i, float value)
    {
        if (values[i] == value) return;
        values[i] = value;
        Changes++;
    }

    public float Get(string name) => index.TryGetValue(name, out int i) ? values[i] : 0f;

    public void Set(string name, ParameterKind kind, float value) => Set(GetOrAdd(name, kind), value);
}
