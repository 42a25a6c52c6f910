using System.Numerics;
using Glasshide.Engine.Core;
using Glasshide.Engine.UI;
using Raylib_cs;
using EngineColor = Glasshide.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Glasshide.Engine.Raylib;

/// <summary>
/// Draws the UI canvas and the immediate-mode GUI of a world with Raylib-cs, after the 3D scene: widgets in
/// hierarchy order and then the GUI pass's commands, from logical pixels scaled to the window's real pixels.
/// Sprites become textures the first time they are drawn; text is drawn glyph by glyph with the system font,
/// placed by the same metrics the engine lays it out with, into an image of its own that is shown again as long as
/// the text looks the same. What is new is made in <see cref="PrepareCanvas"/>, before the scene is drawn.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private static readonly RColor FocusColor = new(255, 206, 64, 255);

    private readonly UiFonts fonts = new();
    private readonly UiTextures textures = new();
    private readonly UiTextImages textImages = new();
    private readonly Action<UiTextImages.Wanted, Vector2> drawWanted;
    private float scale = 1f;

    public UiPainter() => drawWanted = (w, corner) =>
        DrawTextPasses(w.Text, w.Lines, 0, w.Lines.Length, corner, w.Size, w.Size * scale, w.LineHeight, w.Bold, w.Fill, w.Outline, w.Shadow);

    /// <summary>Text images held now and made so far (for tests and benchmarks).</summary>
    internal (int Held, int Made) TextImageCounts => (textImages.Count, textImages.Made);

    /// <summary>
    /// Finds the texture of a GUI image that is not a sprite (an image a camera rendered), with whether its rows
    /// run bottom-up; set by the drawing host that owns such images.
    /// </summary>
    public Func<IGuiImage, (Texture2D Texture, bool FlipY)?>? ImageResolver { get; set; }

    /// <summary>
    /// At the start of the frame, before anything is drawn (window thread): lays the canvas out, uploads the sprites it
    /// shows for the first time and makes the text images wanted. Done while the scene is drawn, each of these would
    /// wait for the scene's pixels on a software GL driver, and a new scene's first frame would wait once per picture.
    /// </summary>
    public void PrepareCanvas(World world)
    {
        textImages.NextFrame();
        Begin(world);
        var ui = world.Ui;
        ui.Layout();
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.IsLive) continue;
            var sprite = w switch
            {
                SliderWidget slider => slider.Sprite,
                ToggleWidget toggle => toggle.CurrentSprite,
                ImageWidget image => image.CurrentSprite,
                _ => null,
            };
            if (sprite != null) textures.For(sprite);
            if (w is ToggleWidget { CheckSprite: { } check }) textures.For(check);
        }
        textImages.MakeWanted(scale, fonts.Version, drawWanted);
    }

    private readonly List<Sprite> madeSprites = new();

    /// <summary>Uploads sprites made so far (by a scene read in the background) until <paramref name="budgetMs"/> milliseconds of <paramref name="clock"/> have gone.</summary>
    public void UploadMadeSprites(System.Diagnostics.Stopwatch clock, int budgetMs)
    {
        madeSprites.Clear();
        Sprite.CopyMade(madeSprites);
        for (int i = 0; i < madeSprites.Count && clock.ElapsedMilliseconds < budgetMs; i++)
        {
            if (!textures.Has(madeSprites[i])) textures.For(madeSprites[i]);
        }
        madeSprites.Clear();
    }

    /// <summary>Draws the canvas widgets in hierarchy order (window thread, inside the frame's drawing, after <see cref="PrepareCanvas"/>).</summary>
    public void DrawCanvas(World world)
    {
        Begin(world);
        var list = world.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.IsLive) continue;
            switch (w)
            {
                case SliderWidget slider: DrawSlider(slider); break;
                case ToggleWidget toggle: DrawToggle(toggle); break;
                case ImageWidget image: DrawPicture(image.GuiRect, image.CurrentSprite, image.DrawColor, image.PreserveAspect, image.CornerRadius); break;
                case TextWidget text: DrawText(text.Text, text.Lines, 0, text.Lines.Count, text.GuiRect, text.FontSize, text.Bold, text.DrawColor, text.OutlineColor, text.ShadowColor); break;
            }
        }
        if (world.Ui.Focused is { IsLive: true } focused && world.Ui.FocusVisible) DrawFocusFrame(focused);
    }

    /// <summary>Draws what behaviours asked for in this frame's GUI pass.</summary>
    public void DrawGui(World world) => DrawGuiCommands(world, world.Gui);

    /// <summary>Draws what the platform's overlays (ads, the share sheet) asked for, over everything else, and the loading picture.</summary>
    public void DrawOverlays(World world)
    {
        DrawGuiCommands(world, world.Platform.OverlayGui);
        // A switch that takes more than a frame or two shows that something is happening.
        if (world.SceneLoading && world.SceneLoadingFrames >= 2) DrawLoading(world);
    }

    private static readonly string LoadingText = "Loading\u2026";
    private readonly List<TextLine> loadingLines = new();

    /// <summary>The screen dimmed, a card with "Loading…" and a ring of dots going round with real time.</summary>
    private void DrawLoading(World world)
    {
        Begin(world);
        float w = world.Screen.Width, h = world.Screen.Height;
        FillRect(new Rect(0, 0, w, h), 0, new EngineColor(0f, 0f, 0f, 0.35f));
        var card = new Rect(w * 0.5f - 150, h * 0.5f - 50, 300, 100);
        FillRect(card, 16, new EngineColor(0.1f, 0.12f, 0.14f, 0.9f));
        const float size = 32;
        if (loadingLines.Count == 0)
            TextLayout.Layout(LoadingText, size, true, false, 1f, 190, 100, TextAlignment.MiddleLeft, fonts.Metrics, loadingLines);
        DrawText(LoadingText, loadingLines, 0, loadingLines.Count, new Rect(card.X + 96, card.Y, 190, 100), size, true, EngineColor.White, null, null);
        var centre = new Vector2(card.X + 52, card.Y + 50) * scale;
        double t = world.Clock.RealTime;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float lit = (float)(((t * 1.5 - i / 8.0) % 1.0 + 1.0) % 1.0);
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 20f * scale;
            Raylib_cs.Raylib.DrawCircleV(at, 4.5f * scale, ToRaylib(new EngineColor(1f, 1f, 1f, 0.25f + 0.75f * (1f - lit))));
        }
    }

    private void DrawGuiCommands(World world, Gui gui)
    {
        Begin(world);
        var commands = gui.CommandList;
        var lines = gui.LineList;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    FillRect(c.Rect, 4, c.Fill);
                    break;
                case GuiCommandKind.Button:
                    FillRect(c.Rect, 4, c.Fill);
                    Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(Real(c.Rect), Roundness(c.Rect, 4), 6, MathF.Max(1f, scale), ToRaylib(c.Fill * new EngineColor(1.6f, 1.6f, 1.6f, 1f)));
                    break;
                case GuiCommandKind.Image:
                    if (c.Image != null) DrawGuiImage(c.Image, c.Rect, c.Fill);
                    break;
            }
            if (c.Text != null && c.LineCount > 0)
                DrawText(c.Text, lines, c.FirstLine, c.LineCount, c.Rect, c.FontSize, c.Bold, c.TextColor, null, null);
        }
        // New characters seen this frame are in the fonts from the next frame on.
        if (fonts.ReloadIfNeeded()) world.Ui.FontMetrics = fonts.Metrics;
    }

    private void Begin(World world)
    {
        fonts.Prepare(world.Log);
        if (!ReferenceEquals(world.Ui.FontMetrics, fonts.Metrics)) world.Ui.FontMetrics = fonts.Metrics;
        scale = world.Screen.Scale;
    }

    // ----- widgets -----

    private void DrawSlider(SliderWidget slider)
    {
        var r = slider.GuiRect;
        float radius = slider.HandleRadius;
        float track = MathF.Max(4f, r.Height * 0.32f);
        float cy = r.Y + r.Height * 0.5f;
        var bar = new Rect(r.X, cy - track * 0.5f, r.Width, track);
        var inherited = slider.InheritedTint * (slider.State == WidgetState.Disabled ? slider.DisabledTint : EngineColor.White);
        DrawPicture(bar, slider.Sprite, slider.DrawColor, false, track * 0.5f);
        float handleX = r.X + radius + slider.NormalizedValue * MathF.Max(0f, r.Width - 2 * radius);
        if (handleX > r.X) FillRect(new Rect(r.X, bar.Y, handleX - r.X, track), track * 0.5f, slider.FillColor * inherited);
        var centre = new Vector2(handleX, cy) * scale;
        Raylib_cs.Raylib.DrawCircleV(centre, radius * scale, ToRaylib(new EngineColor(0f, 0f, 0f, 0.35f) * inherited));
        Raylib_cs.Raylib.DrawCircleV(centre, MathF.Max(1f, radius * scale - MathF.Max(1f, scale)), ToRaylib(slider.HandleColor * slider.StateTint * slider.InheritedTint));
    }

    private void DrawToggle(ToggleWidget toggle)
    {
        var box = toggle.BoxGuiRect;
        DrawPicture(box, toggle.CurrentSprite, toggle.DrawColor, false, toggle.CornerRadius);
        if (!toggle.IsOn || toggle.CheckSprite == null) return;
        var check = box.Expand(-box.Width * 0.14f);
        var tint = toggle.CheckColor * toggle.InheritedTint * (toggle.State == WidgetState.Disabled ? toggle.DisabledTint : EngineColor.White);
        DrawPicture(check, toggle.CheckSprite, tint, true, 0);
    }

    private void DrawFocusFrame(SelectableWidget focused)
    {
        var r = focused.GuiRect.Expand(4);
        float radius = focused.CornerRadius + 4;
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(Real(r), Roundness(r, radius), 8, MathF.Max(2f, 3f * scale), FocusColor);
    }

    // ----- pictures -----

    /// <summary>A sprite over <paramref name="rect"/> (GUI logical pixels), or a plain rectangle when there is none.</summary>
    private void DrawPicture(Rect rect, Sprite? sprite, EngineColor color, bool preserveAspect, float cornerRadius)
    {
        if (color.A <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        if (sprite == null)
        {
            FillRect(rect, cornerRadius, color);
            return;
        }
        if (preserveAspect) rect = Fit(rect, sprite.Width, sprite.Height);
        var texture = textures.For(sprite);
        var tint = ToRaylib(color);
        var dest = Real(rect);
        if (sprite.Border <= 0)
        {
            Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), dest, Vector2.Zero, 0f, tint);
            return;
        }
        // Nine pieces: the corners keep their size (in logical pixels), the edges and middle stretch.
        float b = sprite.Border;
        float edge = MathF.Min(b / sprite.Density * scale, MathF.Min(dest.Width, dest.Height) * 0.5f);
        Span<float> sx = stackalloc float[] { 0, b, sprite.Width - b, sprite.Width };
        Span<float> sy = stackalloc float[] { 0, b, sprite.Height - b, sprite.Height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + edge, dest.X + dest.Width - edge, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + edge, dest.Y + dest.Height - edge, dest.Y + dest.Height };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dst = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (dst.Width > 0 && dst.Height > 0) Raylib_cs.Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
            }
        }
    }

    private void DrawGuiImage(IGuiImage image, Rect rect, EngineColor tint)
    {
        if (image is Sprite sprite)
        {
            DrawPicture(rect, sprite, tint, false, 0);
            return;
        }
        if (ImageResolver?.Invoke(image) is not { } found) return;
        var t = found.Texture;
        var src = found.FlipY ? new Rectangle(0, 0, t.Width, -t.Height) : new Rectangle(0, 0, t.Width, t.Height);
        Raylib_cs.Raylib.DrawTexturePro(t, src, Real(rect), Vector2.Zero, 0f, ToRaylib(tint));
    }

    private static Rect Fit(Rect r, float w, float h)
    {
        float k = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * k, fh = h * k;
        return new Rect(r.X + (r.Width - fw) * 0.5f, r.Y + (r.Height - fh) * 0.5f, fw, fh);
    }

    private void FillRect(Rect rect, float radius, EngineColor color)
    {
        if (color.A <= 0f) return;
        var dest = Real(rect);
        if (radius <= 0f) Raylib_cs.Raylib.DrawRectangleRec(dest, ToRaylib(color));
        else Raylib_cs.Raylib.DrawRectangleRounded(dest, Roundness(rect, radius), 8, ToRaylib(color));
    }

    /// <summary>The rounding of a rectangle with corners of <paramref name="radius"/>, as a share of its shorter side.</summary>
    private static float Roundness(Rect r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    // ----- text -----

    private void DrawText(string text, IReadOnlyList<TextLine> lines, int first, int count, Rect box, float size, bool bold,
        EngineColor color, EngineColor? outline, EngineColor? shadow)
    {
        if (color.A <= 0f && outline is null && shadow is null) return;
        float lineHeight = fonts.Metrics.LineHeight(size);
        float real = size * scale;
        var fill = ToRaylib(color);
        RColor? outlineColor = outline is { } oc ? ToRaylib(oc) : null;
        RColor? shadowColor = shadow is { } sc ? ToRaylib(sc) : null;
        // Room around the lines for the outline, the shadow and glyphs that reach past their advance.
        float pad = MathF.Ceiling(OutlineWidth + 1.5f * MathF.Max(1f, scale) + real * 0.25f);
        var outcome = textImages.Find(text, lines, first, count, size, lineHeight, bold, fill, outlineColor, shadowColor, scale, fonts.Version, pad,
            out var texture, out var offset, out _);
        if (outcome != UiTextImages.Outcome.Found)
        {
            DrawTextPasses(text, lines, first, count, new Vector2(box.X, box.Y) * scale, size, real, lineHeight, bold, fill, outlineColor, shadowColor);
            return;
        }
        // The image holds colour premultiplied by coverage.
        var at = new Vector2(MathF.Round(box.X * scale), MathF.Round(box.Y * scale)) + offset;
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(at.X, at.Y, texture.Width, texture.Height), Vector2.Zero, 0f, RColor.White);
        Raylib_cs.Raylib.EndBlendMode();
    }

    private float OutlineWidth => MathF.Max(1f, scale * 1.2f);

    /// <summary>The text's shadow, its outline (eight shifted copies) and the text itself, with the box's top-left corner at <paramref name="corner"/> (real pixels).</summary>
    private void DrawTextPasses(string text, IReadOnlyList<TextLine> lines, int first, int count, Vector2 corner, float size, float real,
        float lineHeight, bool bold, RColor fill, RColor? outline, RColor? shadow)
    {
        if (shadow is { } sc) DrawLines(text, lines, first, count, corner, size, real, lineHeight, bold, sc, new Vector2(1.5f, 1.5f) * MathF.Max(1f, scale));
        if (outline is { } oc)
        {
            float o = OutlineWidth;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawLines(text, lines, first, count, corner, size, real, lineHeight, bold, oc, new Vector2(MathF.Cos(a), MathF.Sin(a)) * o);
            }
        }
        DrawLines(text, lines, first, count, corner, size, real, lineHeight, bold, fill, Vector2.Zero);
    }

    private void DrawLines(string text, IReadOnlyList<TextLine> lines, int first, int count, Vector2 corner, float size, float real,
        float lineHeight, bool bold, RColor color, Vector2 shift)
    {
        // The glyphs fill the font size; the rest of the line height is shared above and below.
        float inset = (lineHeight - size) * 0.5f;
        for (int i = first; i < first + count; i++)
        {
            var line = lines[i];
            var at = corner + new Vector2(line.X, line.Y + inset) * scale + shift;
            fonts.DrawLine(text, line.Start, line.Length, at, real, scale, size, bold, color);
        }
    }

    // ----- conversions -----

    private Rectangle Real(Rect r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    private static RColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        textImages.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
