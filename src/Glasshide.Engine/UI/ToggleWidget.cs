using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// A check box: a square at the left of its rectangle (the rest is room for a label widget beside it) that a
/// click, Enter while focused or code flips. Every change of <see cref="IsOn"/> while the toggle is live calls
/// <see cref="OnValueChanged"/> with the new state.
/// </summary>
public sealed class ToggleWidget : SelectableWidget
{
    private bool isOn;
    private bool notifying;

    public ToggleWidget()
    {
        Color = new Color(0.9f, 0.92f, 0.96f, 1f);
        CornerRadius = 6;
        Size = new(220, 36);
        CheckSprite = Sprite.Named("check");
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public Color CheckColor { get; set; } = new(0.12f, 0.42f, 0.9f, 1f);

    public Sprite? CheckSprite { get; set; }

    /// <summary>Called with the new state after each change.</summary>
    [BindingValue(ArgumentKind.Bool)]
    public List<MethodBinding> OnValueChanged { get; set; } = new();

    /// <summary>Raised after the bound calls of each change, for code that listens without scene data.</summary>
    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    /// <summary>The check box itself in GUI coordinates: a square as high as the widget at its left.</summary>
    internal Rect BoxGuiRect
    {
        get
        {
            var r = GuiRect;
            float side = MathF.Min(r.Width, r.Height);
            return new Rect(r.X, r.Y + (r.Height - side) * 0.5f, side, side);
        }
    }

    internal override Color ChildTint => State == WidgetState.Disabled ? DisabledTint : Color.White;

    internal override void Activate() => IsOn = !IsOn;

    private void Set(bool on, bool notify)
    {
        if (isOn == on) return;
        isOn = on;
        if (!notify || notifying || !IsLive) return;
        notifying = true;
        try
        {
            for (int i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i].Invoke(on);
            ValueChanged?.Invoke(on);
        }
        finally
        {
            notifying = false;
        }
    }
}
