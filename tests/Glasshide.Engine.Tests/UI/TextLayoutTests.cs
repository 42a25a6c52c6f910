/*
 * Checks how text is broken into lines, aligned and fitted, first through TextLayout directly and
 * then through TextWidget in a headless world. FixedMetrics makes characters one font size wide
 * and lines two font sizes high, so the expected numbers can be worked out by hand. The widget
 * tests change a property, run a frame and then compare LayoutCount with an earlier reading,
 * because the layout follows in the frame and not in the setter.
 */
using Glasshide.Engine.Hosting;
using Glasshide.Engine.UI;

namespace Glasshide.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// Lays the text out at font size 10, so a character is 10 wide, and cuts each line out of the
    /// source by its Start and Length.
    /// </summary>
    private static string[] Lay(string text, float width, bool wrap = true)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, 10, false, wrap, 1f, width, 100, TextAlignment.UpperLeft, new FixedMetrics(), lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// A width of 80 holds 8 characters, so the 11 of "hello world" break at the space, which
    /// belongs to neither line. A word too long for the box is cut: 45 holds 4 characters, giving
    /// abcd, efgh, ij. An empty line between two breaks is kept.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200f, true, "hello world")]
    [InlineData("hello world", 80f, true, "hello|world")]
    [InlineData("one two three", 75f, true, "one two|three")]
    [InlineData("abcdefghij", 45f, true, "abcd|efgh|ij")]
    [InlineData("Score\n50", 200f, true, "Score|50")]
    [InlineData("a\n\nb", 200f, true, "a||b")]
    [InlineData("hello world", 80f, false, "hello world")]
    public void Lines_break_at_line_breaks_and_at_spaces_where_they_would_overflow(string text, float width, bool wrap, string expected)
    {
        Assert.Equal(expected.Split('|'), Lay(text, width, wrap));
    }

    /// <summary>
    /// "abc" measures 30 by 20 in a box of 200 by 100. The middle is therefore (200 - 30) / 2 = 85
    /// and (100 - 20) / 2 = 40, and the lower right is 170 and 80.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 85f, 40f)]
    [InlineData(TextAlignment.LowerRight, 170f, 80f)]
    [InlineData(TextAlignment.UpperCenter, 85f, 0f)]
    [InlineData(TextAlignment.MiddleLeft, 0f, 40f)]
    public void Alignment_places_the_text_in_its_box(TextAlignment alignment, float x, float y)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout("abc", 10, false, true, 1f, 200, 100, alignment, new FixedMetrics(), lines);
        Assert.Equal((x, y, 30f), (lines[0].X, lines[0].Y, lines[0].Width));
    }

    [Fact]
    public void A_text_widget_lays_out_again_only_when_its_text_or_box_changes()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("Score");
        var text = o.AddComponent<TextWidget>();
        text.Size = new(100, 60);
        text.FontSize = 10;
        host.World.Ui.FontMetrics = new FixedMetrics();
        text.Text = "Score\n0";
        host.RunFrame();
        // Taken as a baseline, so the test does not depend on how many layouts the set-up needed.
        int count = text.LayoutCount;
        Assert.Equal(2, text.Lines.Count);

        for (int i = 0; i < 5; i++)
        {
            // The game rebuilds the same text every frame.
            text.Text = "Score\n" + 0.ToString();
            // The concatenation makes a new string object each time, so the widget has to compare
            // the characters and not the reference.
            host.RunFrame();
        }
        Assert.Equal(count, text.LayoutCount);

        text.Text = "Score\n50";
        host.RunFrame();
        Assert.Equal(count + 1, text.LayoutCount);
        // A width of 40 holds 4 characters at size 10, which cuts "Score" into "Scor" and "e".
        text.Size = new(40, 60);
        host.RunFrame();
        Assert.Equal(count + 2, text.LayoutCount);
        Assert.Equal(new[] { "Scor", "e", "50" }, text.Lines.Select(l => text.Text.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void A_text_given_as_characters_lays_out_as_its_string_would_and_allocates_nothing_when_it_changes()
    {
        using var host = new HeadlessHost();
        host.World.Ui.FontMetrics = new FixedMetrics();
        var text = host.World.CreateObject("Score").AddComponent<TextWidget>();
        text.Size = new(100, 60);
        text.FontSize = 10;
        text.Text = "Score\n0";
        host.RunFrame();
        int count = text.LayoutCount;

        // The same characters as the string shown: nothing to lay out again.
        text.SetText("Score\n0");
        host.RunFrame();
        Assert.Equal(count, text.LayoutCount);

        // The first change takes the widget's buffer; later ones reuse it.
        text.SetText("Score\n25");
        host.RunFrame();
        Assert.Equal("Score\n25", text.Text);
        count++;

        // On the stack, so the test's own buffer adds nothing to the measured bytes. The longest
        // text, "Score\n1000", takes 10 of the 16 places.
        Span<char> buffer = stackalloc char[16];
        // The counter covers the current thread, so it measures SetText together with the frames
        // run from here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 20; i++)
        {
            "Score\n".CopyTo(buffer);
            (i * 50).TryFormat(buffer[6..], out int n);
            // Six characters of "Score\n" plus the n digits just written.
            text.SetText(buffer[..(6 + n)]);
            // The caller's buffer is its own again at once.
            buffer.Clear();
            // The buffer is already cleared when the layout runs, so the widget must have copied
            // the characters during SetText.
            host.RunFrame();
        }
        // Read before the assertions, whose own allocations would otherwise be counted.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        // The values 50 to 1000 all differ from the one before, so each of the 20 frames lays out
        // once.
        Assert.Equal(count + 20, text.LayoutCount);
        Assert.Equal("Score\n1000", text.Text);
        Assert.Equal(new[] { "Score", "1000" }, text.Lines.Select(l => text.Text.Substring(l.Start, l.Length)));

        // A string set afterwards wins, and the same string again changes nothing.
        text.Text = "Best\n7";
        host.RunFrame();
        text.SetText("Best\n7");
        host.RunFrame();
        // One more than after the loop: the new string caused a layout, and the same characters
        // through SetText did not.
        Assert.Equal(count + 21, text.LayoutCount);
        Assert.Equal("Best\n7", text.Content.ToString());
        text.SetText("");
        host.RunFrame();
        Assert.Empty(text.Lines);
        Assert.Same(text.Text, text.Text);
    }

    // A box of 240 x 76 with lines twice the font size apart and characters one font size wide.
    [Theory]
    [InlineData("Best\n0", 19f)]                                                // two lines: 76 down allows 19
    [InlineData("Best\n340282346638528859811704183484516925440", 240f / 39f)]   // 39 digits across 240
    [InlineData("", 19f)]
    public void A_fitted_text_shrinks_to_stay_inside_its_box_and_grows_back(string text, float size)
    {
        using var host = new HeadlessHost();
        host.World.Ui.FontMetrics = new FixedMetrics();
        var t = host.World.CreateObject("Best").AddComponent<TextWidget>();
        t.Size = new(240, 76);
        // Without wrapping the 39 digits must stay on one line, so the font has to shrink until
        // they fit the width.
        t.Wrap = false;
        t.MaxFontSize = 19f;
        t.Text = text;
        host.RunFrame();
        // Two lines take 4 times the font size, so a height of 76 allows 19. For the digits the
        // width decides: 240 / 39 is about 6.15.
        Assert.Equal(size, t.FontSize, 0.1f);
        Assert.All(t.Lines, l => Assert.True(l.Width <= 240.5f && l.Y + 2 * t.FontSize <= 76.5f, $"a line runs out of the box at {t.FontSize}"));

        t.Text = "Best\n50";
        host.RunFrame();
        // Both lines fit at 19 again, so the size must come from the box and the maximum, not from
        // the shrunken size before it.
        Assert.Equal(19f, t.FontSize, 0.01f);
    }
}
