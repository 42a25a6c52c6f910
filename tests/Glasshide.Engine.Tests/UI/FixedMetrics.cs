using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

/// <summary>Every character 10 pixels wide at size 10 (so widths are easy to count), lines twice the size apart.</summary>
internal sealed class FixedMetrics : IFontMetrics
{
    public float Advance(int codePoint, float fontSize, bool bold) => fontSize;

    public float LineHeight(float fontSize) => fontSize * 2;
}
