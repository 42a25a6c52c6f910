using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.Rendering;

namespace Glasshide.Engine.UI;

/// <summary>
/// Shows its object for a moment: <see cref="Show()"/> activates it, the widgets on it and below it stay at
/// full strength for <see cref="Hold"/> seconds and then fade out over <see cref="Fade"/> seconds while the
/// object's widget drifts <see cref="Rise"/> logical pixels up, and the object is switched off again. For a hit
/// marker, a floating score, a banner. Counts real time, so a pause does not leave it standing on the screen.
/// Showing it again while it shows starts it over.
/// </summary>
public sealed class Flash : Behaviour
{
    private readonly List<(Widget Widget, Color Color, Color? Outline, Color? Shadow)> looks = new();
    private readonly List<Widget> widgets = new();
    private Widget? own;
    private Vector2 home;
    private bool homeSet;
    private float elapsed;
    private bool showing;

    /// <summary>Seconds at full strength.</summary>
    public float Hold { get; set; } = 0.5f;

    /// <summary>Seconds of fading out after <see cref="Hold"/>.</summary>
    public float Fade { get; set; } = 0.4f;

    /// <summary>Logical pixels the widget drifts up over its whole time on screen.</summary>
    public float Rise { get; set; }

    /// <summary>True from <see cref="Show()"/> until it has faded out.</summary>
    public bool IsShowing => showing;

    /// <summary>Seconds on screen in all.</summary>
    public float Duration => MathF.Max(0f, Hold) + MathF.Max(0f, Fade);

    /// <summary>Shows the object (again) from the start, where its widget was placed.</summary>
    public void Show()
    {
        Collect();
        Restore();
        elapsed = 0f;
        showing = true;
        if (!Object.ActiveSelf) Object.SetActive(true);
    }

    /// <summary>Shows the object with <paramref name="text"/> on its first text widget.</summary>
    public void Show(string text)
    {
        if (FirstText() is { } t) t.Text = text;
        Show();
    }

    /// <summary>Shows the object with <paramref name="text"/> on its first text widget, copied there without making a string.</summary>
    public void Show(ReadOnlySpan<char> text)
    {
        FirstText()?.SetText(text);
        Show();
    }

    private TextWidget? FirstText()
    {
        Collect();
        for (int i = 0; i < looks.Count; i++)
        {
            if (looks[i].Widget is TextWidget t) return t;
        }
        return null;
    }

    /// <summary>Shows the object with its widget placed at <paramref name="offset"/> (its <see cref="Widget.Offset"/>).</summary>
    public void ShowAt(Vector2 offset)
    {
        Collect();
        home = offset;
        Show();
    }

    /// <summary>Moves it to <paramref name="offset"/> without starting it over: a mark that follows something on the screen.</summary>
    public void Place(Vector2 offset)
    {
        Collect();
        home = offset;
        if (own != null) own.Offset = home + Risen();
    }

    private Vector2 Risen() => showing ? new Vector2(0f, Rise * elapsed / MathF.Max(Duration, 1e-4f)) : Vector2.Zero;

    protected internal override void OnTick()
    {
        if (!showing) return;
        elapsed += Time.UnscaledDelta;
        if (elapsed >= Duration)
        {
            Restore();
            showing = false;
            Object.SetActive(false);
            return;
        }
        float strength = elapsed <= Hold ? 1f : 1f - (elapsed - Hold) / MathF.Max(Fade, 1e-4f);
        for (int i = 0; i < looks.Count; i++)
        {
            var (w, color, outline, shadow) = looks[i];
            Tint(w, Faded(color, strength), outline is { } o ? Faded(o, strength) : null, shadow is { } s ? Faded(s, strength) : null);
        }
        if (own != null) own.Offset = home + Risen();
    }

    protected internal override void OnDisable()
    {
        // Switched off from outside while it showed: it comes back at full strength next time.
        if (!showing) return;
        Restore();
        showing = false;
    }

    // The widgets' own looks are taken once, before the first showing, and put back after each.
    private void Collect()
    {
        if (own != null) return;
        widgets.Clear();
        Object.GetComponentsInChildren(widgets, includeInactive: true);
        looks.EnsureCapacity(widgets.Count);
        for (int k = 0; k < widgets.Count; k++)
        {
            switch (widgets[k])
            {
                case TextWidget t: looks.Add((t, t.Color, t.OutlineColor, t.ShadowColor)); break;
                case ImageWidget i: looks.Add((i, i.Color, null, null)); break;
            }
        }
        widgets.Clear();
        own = Object.GetComponent<Widget>();
        if (own != null && !homeSet) home = own.Offset;
        homeSet = true;
    }

    // Waiting hidden in a freshly built scene: the lists its first showing fills get their room now, so that showing
    // it in play makes nothing. Its looks are still taken at the first showing, as they are then.
    internal override void OnPrepareDormant()
    {
        Object.GetComponentsInChildren(widgets, includeInactive: true);
        looks.EnsureCapacity(widgets.Count);
        widgets.Clear();
    }

    private void Restore()
    {
        for (int i = 0; i < looks.Count; i++)
        {
            var (w, color, outline, shadow) = looks[i];
            Tint(w, color, outline, shadow);
        }
        if (own != null) own.Offset = home;
    }

    private static void Tint(Widget w, Color color, Color? outline, Color? shadow)
    {
        switch (w)
        {
            case TextWidget t:
                t.Color = color;
                t.OutlineColor = outline;
                t.ShadowColor = shadow;
                break;
            case ImageWidget i:
                i.Color = color;
                break;
        }
    }

    private static Color Faded(Color c, float strength) => new(c.R, c.G, c.B, c.A * strength);
}
