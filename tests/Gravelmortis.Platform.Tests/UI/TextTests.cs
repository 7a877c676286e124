/*
 * Covers the path from a label's string to placed runs of text: rich text tags, grouped numbers,
 * Arabic letter joining, right-to-left order and line layout. The early tests call each stage by
 * itself on plain strings. The last two build a Text component in a UiFixture and read its Layout,
 * where these stages work together. Arabic has to be shaped before it is reordered, because a
 * letter's form depends on its neighbours in reading order.
 */
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Platform.Tests.UI;

public sealed class TextTests
{
    static readonly Color White = Color.White;

    [Fact]
    public void Rich_text_splits_into_coloured_and_bold_runs()
    {
        var runs = RichText.Parse("a<color=yellow>b<b>c</b></color><color=#FF000080>d</color>e", White, false);
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.Text));
        Assert.Equal(new Color(1, 1, 0), runs[1].Color);
        // Tags nest: the c keeps the outer yellow while the inner tag makes it bold.
        Assert.True(runs[2].Bold && runs[2].Color == new Color(1, 1, 0));
        Assert.False(runs[3].Bold);
        // The eight-digit form ends in alpha, and hex 80 is 128 out of 255.
        Assert.Equal(128 / 255f, runs[3].Color.A, 3);
        Assert.Equal(White, runs[4].Color);
    }

    /// <summary>
    /// Tags that can't be understood, such as an unknown colour or a closing tag with no opener,
    /// are shown as typed. A known tag that is never closed is still removed, and so is a size tag.
    /// </summary>
    [Theory]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x</color>")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<b>open to the end", "open to the end")]
    [InlineData("<color=green><b>[Scan]</b></color> ok", "[Scan] ok")]
    [InlineData("<size=30>big</size>", "big")]
    public void Malformed_or_unknown_tags_stay_text(string input, string shown) =>
        Assert.Equal(shown, RichText.Strip(input));

    /// <summary>
    /// The fraction is rounded, not cut, so 1499.5 becomes 1 500. The minus sign stays next to the
    /// first group.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(-25000, "-25 000")]
    [InlineData(1499.5, "1 500")]
    public void Numbers_group_thousands_with_a_space_and_no_decimals(double value, string expected) =>
        Assert.Equal(expected, NumberFormat.Grouped(value));

    /// <summary>
    /// Alef and reh join only to the letter before them, so the letter that follows starts afresh:
    /// meem stands alone after lam-alef, and hah takes its initial form after reh. Lam and alef
    /// merge into one character, which makes the first word three long instead of four.
    /// </summary>
    [Theory]
    // salaam: initial seen, lam-alef final ligature, isolated meem
    [InlineData("سلام", "\uFEB3\uFEFC\uFEE1")]
    // marhaba: initial meem, final reh, initial hah, medial beh, final alef
    [InlineData("مرحبا", "\uFEE3\uFEAE\uFEA3\uFE92\uFE8E")]
    [InlineData("لا", "\uFEFB")]
    public void Arabic_letters_take_their_joined_forms(string word, string shaped) =>
        Assert.Equal(shaped, ArabicShaper.Shape(word));

    [Fact]
    public void Arabic_is_drawn_right_to_left_with_numbers_and_latin_kept_in_reading_order()
    {
        Assert.Equal("\uFEE1\uFEFC\uFEB3", Bidi.ToVisual(ArabicShaper.Shape("سلام")));
        // The first strong letter sets the direction of the whole line. Here it is Arabic, so the
        // parts run from right to left, while 123 and (x) keep their inner order.
        var visual = Bidi.ToVisual("ب 123 (x)");
        Assert.Equal("(x) 123 ب", visual);
        Assert.Equal("abc ب", Bidi.ToVisual("abc ب"));
        // A Latin start makes the line run left to right, but the number after the Arabic letter
        // belongs to the right-to-left stretch and so lands on the letter's left.
        Assert.Equal("abc 12 ب", Bidi.ToVisual("abc ب 12"));
        Assert.Equal("plain text", Bidi.ToVisual("plain text"));
    }

    [Fact]
    public void A_label_wraps_at_its_width_and_aligns_its_lines()
    {
        using var ui = new UiFixture();
        var label = ui.Element("Label").Sized(200, 100).AddText("one two three four five six", 20, TextAnchor.UpperCenter);
        var layout = label.Layout();
        var charWidth = 20 * ApproximateTextMeasurer.CharacterWidth;
        Assert.True(layout.Lines.Count >= 2);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 200 + 0.01f, "line too wide: " + l.Width));
        // Centring shares the unused width equally, so each line's first run starts at half of
        // what is left of the 200.
        Assert.All(layout.Lines, l => Assert.Equal((200 - l.Width) / 2, l.Runs[0].X, 2));
        // The first line takes 18 characters, and "five" would make it 23. Trim allows for a space
        // left at the break.
        Assert.Equal("one two three four", string.Concat(layout.Lines[0].Runs.Select(r => r.Text)).Trim());
        Assert.True(charWidth > 0);
    }

    [Fact]
    public void A_coloured_arabic_objective_keeps_its_colour_and_reads_right_to_left()
    {
        using var ui = new UiFixture();
        var label = ui.Element("Objective").Sized(2000, 200).AddText("<color=yellow>سلام</color> 1", 30, TextAnchor.MiddleLeft);
        var line = Assert.Single(label.Layout().Lines);
        // Runs are listed from left to right as drawn. The number comes last in the string but is
        // leftmost here, and its space stands between it and the word.
        Assert.Equal("1 ", line.Runs[0].Text);
        Assert.Equal("\uFEE1\uFEFC\uFEB3", line.Runs[1].Text);
        Assert.Equal(new Color(1, 1, 0), line.Runs[1].Color);
    }
}

static class TextBuilding
{
    /// <summary>
    /// The values are set in the callback given to AddComponent, so the component gets its text,
    /// size and alignment as part of being added.
    /// </summary>
    public static Text AddText(this RectTransform rect, string value, int size, TextAnchor alignment) =>
        rect.GameObject.AddComponent<Text>(t => { t.Value = value; t.FontSize = size; t.Alignment = alignment; });
}
