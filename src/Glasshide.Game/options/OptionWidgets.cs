namespace Glasshide.Game.Options;

/// <summary>
/// Makes the widgets of the Options panel in code, laid out from the top-left corner of their parent: labels,
/// sliders with their value beside them, check boxes, push buttons and modal cards. Only at the panel's start.
/// </summary>
internal static class OptionWidgets
{
    public static readonly Color CardColor = new(0.16f, 0.12f, 0.08f, 0.96f);
    public static readonly Color ButtonColor = new(0.86f, 0.63f, 0.29f, 1f);
    public static readonly Color TabColor = new(0.42f, 0.31f, 0.18f, 1f);
    public static readonly Color DarkText = new(0.13f, 0.09f, 0.05f, 1f);
    public static readonly Color LightText = new(1f, 0.95f, 0.86f, 1f);
    public static readonly Color TitleText = new(1f, 0.9f, 0.68f, 1f);

    public static SceneObject Node(World world, string name, Transform parent) => world.CreateObject(name, parent);

    /// <summary>Places <paramref name="w"/> with its top-left corner <paramref name="x"/>, <paramref name="y"/> from the parent's (y down).</summary>
    public static T At<T>(T w, float x, float y, float width, float height) where T : Widget
    {
        w.AnchorMin = w.AnchorMax = new Vector2(0f, 1f);
        w.Pivot = new Vector2(0f, 1f);
        w.Offset = new Vector2(x, -y);
        w.Size = new Vector2(width, height);
        return w;
    }

    /// <summary>The same, centred in the parent.</summary>
    public static T Centred<T>(T w, float x, float y, float width, float height) where T : Widget
    {
        w.AnchorMin = w.AnchorMax = new Vector2(0.5f, 0.5f);
        w.Pivot = new Vector2(0.5f, 0.5f);
        w.Offset = new Vector2(x, y);
        w.Size = new Vector2(width, height);
        return w;
    }

    public static TextWidget Text(World world, string name, Transform parent, string text, float size, TextAlignment alignment, Color color, bool bold = false)
    {
        var t = Node(world, name, parent).AddComponent<TextWidget>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = alignment;
        t.Color = color;
        t.Bold = bold;
        t.Wrap = true;
        t.BlocksPointer = false;
        return t;
    }

    /// <summary>A text filling its parent (a button's label).</summary>
    public static TextWidget Fill(TextWidget t)
    {
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.One;
        t.Size = Vector2.Zero;
        t.Offset = Vector2.Zero;
        t.Wrap = false;
        return t;
    }

    public static ButtonWidget Button(World world, string name, Transform parent, string label, Color color, out TextWidget text)
    {
        var o = Node(world, name, parent);
        var b = o.AddComponent<ButtonWidget>();
        b.Sprite = Sprite.Named("rounded");
        b.Color = color;
        b.HoverTint = new Color(1.12f, 1.12f, 1.12f, 1f);
        b.PressedTint = new Color(0.8f, 0.8f, 0.8f, 1f);
        text = Fill(Text(world, "Label", o.Transform, label, 19f, TextAlignment.MiddleCenter, color == ButtonColor ? DarkText : LightText, bold: true));
        return b;
    }

    /// <summary>The key cap at a button's right end that names the keys pressing it ("Esc", "Esc/N").</summary>
    public static void KeyCap(World world, ButtonWidget button, string keys)
    {
        var cap = Node(world, "Key", button.Transform);
        var image = cap.AddComponent<ImageWidget>();
        image.Sprite = Sprite.Named("rounded");
        image.Color = new Color(0.08f, 0.05f, 0.02f, 0.42f);
        image.AnchorMin = image.AnchorMax = new Vector2(1f, 0.5f);
        image.Pivot = new Vector2(1f, 0.5f);
        image.Offset = new Vector2(-10f, 0f);
        image.Size = new Vector2(14f + 11f * keys.Length, 30f);
        image.BlocksPointer = false;
        Fill(Text(world, "Label", cap.Transform, keys, 17f, TextAlignment.MiddleCenter, new Color(1f, 0.96f, 0.88f, 1f), bold: true));
    }

    public static SliderWidget Slider(World world, string name, Transform parent, float min, float max)
    {
        var s = Node(world, name, parent).AddComponent<SliderWidget>();
        s.Min = min;
        s.Max = max;
        s.WholeNumbers = true;
        s.FillColor = ButtonColor;
        s.Color = new Color(0.32f, 0.26f, 0.2f, 1f);
        return s;
    }

    public static ToggleWidget Toggle(World world, string name, Transform parent)
    {
        var t = Node(world, name, parent).AddComponent<ToggleWidget>();
        t.CheckColor = new Color(0.7f, 0.4f, 0.1f, 1f);
        return t;
    }

    /// <summary>A full-screen dimmed modal panel with a card in the middle; the card is returned.</summary>
    public static SceneObject ModalCard(World world, string name, Transform parent, float width, float height, out SceneObject panel)
    {
        panel = Node(world, name, parent);
        var dim = panel.AddComponent<PanelWidget>();
        dim.Modal = true;
        dim.AnchorMin = Vector2.Zero;
        dim.AnchorMax = Vector2.One;
        dim.Size = Vector2.Zero;
        dim.CornerRadius = 0;
        dim.Color = new Color(0.02f, 0.03f, 0.02f, 0.6f);
        var card = Node(world, "Card", panel.Transform);
        var image = Centred(card.AddComponent<ImageWidget>(), 0f, 0f, width, height);
        image.Sprite = Sprite.Named("rounded");
        image.Color = CardColor;
        return card;
    }
}
