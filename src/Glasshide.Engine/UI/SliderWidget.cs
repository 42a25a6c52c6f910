using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/>. Pressing the track jumps the handle
/// there and dragging moves it; while focused, left and right step it by <see cref="StepSize"/> (by default a tenth,
/// or 1 with whole numbers).
/// Every change of <see cref="Value"/> while the slider is live calls <see cref="OnValueChanged"/> with the new value.
/// </summary>
public sealed class SliderWidget : SelectableWidget
{
    private float value;
    private bool notifying;

    public SliderWidget()
    {
        Color = new Color(0.2f, 0.23f, 0.28f, 1f);
        Size = new(260, 28);
    }

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>How far left and right move the value while focused; 0 takes a tenth of the range (1 with whole numbers).</summary>
    public float StepSize { get; set; }

    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float NormalizedValue
    {
        get => Max == Min ? 0f : (Value - Min) / (Max - Min);
        set => Value = Min + (Max - Min) * Math.Clamp(value, 0f, 1f);
    }

    public Color FillColor { get; set; } = new(0.3f, 0.6f, 1f, 1f);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Called with the new value after each change.</summary>
    [BindingValue(ArgumentKind.Float)]
    public List<MethodBinding> OnValueChanged { get; set; } = new();

    /// <summary>Raised after the bound calls of each change, for code that listens without scene data.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without calling <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Radius of the round handle in logical pixels; the track runs between the two handle centres at the ends.</summary>
    internal float HandleRadius => MathF.Max(0f, MathF.Min(Rect.Height * 0.5f, Rect.Width * 0.25f));

    internal override Color ChildTint => State == WidgetState.Disabled ? DisabledTint : Color.White;

    internal override bool ActivatesOnRelease => false;

    internal override void PointerDown(Vector2 position) => PointerDrag(position);

    internal override void PointerDrag(Vector2 position)
    {
        float start = Rect.X + HandleRadius, end = Rect.XMax - HandleRadius;
        float t = end > start ? Math.Clamp((position.X - start) / (end - start), 0f, 1f) : 0f;
        Value = Min + (Max - Min) * t;
    }

    internal override void Activate() { }

    internal override bool Step(int direction)
    {
        float step = StepSize > 0f ? StepSize : WholeNumbers ? 1f : (Max - Min) / 10f;
        Value += direction * step;
        return true;
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float before = Value;
        // Scene data may give the value before the range; it is kept as given until the slider is live.
        value = Created ? Constrain(v) : v;
        float after = Value;
        if (!notify || after == before || notifying || !IsLive) return;
        notifying = true;
        try
        {
            for (int i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i].Invoke(after);
            ValueChanged?.Invoke(after);
        }
        finally
        {
            notifying = false;
        }
    }
}
