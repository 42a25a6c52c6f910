namespace Glasshide.Engine.UI;

/// <summary>
/// How wide text is and how far apart its lines are, in logical pixels. The engine measures with an estimate
/// so layouts work headless; the window host replaces it with the metrics of the font it draws with.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the code point at <paramref name="fontSize"/> logical pixels.</summary>
    float Advance(int codePoint, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next one's at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A fixed estimate close to a plain sans-serif face: narrow punctuation and spaces, wide capitals, the
/// rest at a common width. Good enough to wrap and align text where no real font is loaded.
/// </summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public static readonly EstimatedFontMetrics Instance = new();

    public float Advance(int codePoint, float fontSize, bool bold)
    {
        float em = codePoint switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' or 'M' or 'W' => 0.86f,
            >= 'A' and <= 'Z' => 0.68f,
            >= '0' and <= '9' => 0.64f,
            < 32 => 0f,
            _ => 0.58f,
        };
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}
