/*
 * Checks how style values reach elements: parsing sheets and inline declarations, choosing the
 * winning value, and what the results mean for drawing and layout. Most tests parse a document,
 * add a sheet, then read the element's resolved property, with a memory log to catch warnings. An
 * empty log is part of the expected result where the CSS is valid. The last tests cover refused
 * DTDs, the letterbox and repeated inline styles.
 */
using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Ui;

public sealed class StyleTests
{
    /// <summary>
    /// Element a has two classes and an inline opacity; b is a Button with one class and no inline
    /// style, so it shows defaults and type rules.
    /// </summary>
    private const string Document = """
        <Document>
          <Element name="a" class="layer big" style="opacity: 0.5"/>
          <Button name="b" class="layer"/>
        </Document>
        """;

    [Fact]
    public void Sheets_then_inline_then_run_time_values_win_and_specific_rules_beat_general_ones()
    {
        var log = new MemoryLog();
        var document = UiDocument.Parse(Document, "test.xml", log, out _);
        document.AddStyleSheet(StyleSheet.Parse(
            "#a { left: 10px; opacity: 0.9; } .layer { left: 99px; top: 3px; } Button { display: none; } .big.layer { top: 7px; }",
            "test.css",
            log));
        var a = document.Query("a")!;
        var b = document.Query("b")!;

        // The id rule's 10 beats the class rule's 99, although the class rule comes later.
        Assert.Equal(10f, a.Left);
        // Two classes in one selector outrank one: 7 wins over 3.
        Assert.Equal(7f, a.Top);
        // The inline 0.5 beats even the id rule's 0.9.
        Assert.Equal(0.5f, a.Opacity);
        Assert.Equal(DisplayStyle.None, b.Display);
        Assert.Equal(DisplayStyle.Flex, a.Display);

        a.Style.Opacity = 0.25f;
        Assert.Equal(0.25f, a.Opacity);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Tints_are_kept_exactly_as_set()
    {
        var e = new Element("x");
        e.Style.BackgroundImageTint = new Color(256f, 256f, 256f, 256f);

        // Values beyond the usual range must survive the setter; Clamped brings them down to white
        // on request.
        Assert.Equal(new Color(256f, 256f, 256f, 256f), e.BackgroundImageTint);
        Assert.Equal(Color.White, e.BackgroundImageTint.Clamped());
    }

    [Fact]
    public void A_class_added_at_run_time_brings_its_rules()
    {
        var log = new MemoryLog();
        var document = UiDocument.Parse(Document, "test.xml", log, out _);
        document.AddStyleSheet(StyleSheet.Parse(".marked { opacity: 0.3; }", "s.css", log));
        var b = document.Query("b")!;
        // Reading the value before the class is added matters: a resolved value kept from here
        // would be stale afterwards.
        Assert.Equal(1f, b.Opacity);

        b.AddToClassList("marked");

        Assert.Equal(0.3f, b.Opacity);
    }

    [Fact]
    public void A_border_picture_lies_over_the_background_picture_whatever_the_run_time_puts_there_and_under_the_children()
    {
        var log = new MemoryLog();
        var document = UiDocument.Parse(
            """<Document><Button name="b" style="width: 170px; height: 170px; background-image: url(art/tile.svg)"><Element name="c" style="background-image: url(art/icon.svg)"/></Button></Document>""",
            "test.xml",
            log,
            out _);
        document.AddStyleSheet(StyleSheet.Parse(".rimmed { border-image-source: url(\"art/rim.svg\"); } #c { border-image-source: none; }", "s.css", log));
        var b = document.Query("b")!;
        b.AddToClassList("rimmed");
        // Set at run time, so it replaces the inline art/tile.svg, which must not appear in the
        // list below.
        b.Style.BackgroundImage = new Picture("art/pressed.svg");
        b.Style.BackgroundImageTint = new Color(0.5f, 0.5f, 0.5f, 1f);
        var list = new Lumo.Platform.Rendering.DrawList();

        list.Build([document], 1080, 1920);

        // List order is paint order: b's background, b's border picture, then the child's
        // background.
        Assert.Equal(["art/pressed.svg", "art/rim.svg", "art/icon.svg"], Enumerable.Range(0, list.Count).Select(i => list[i].PicturePath));
        Assert.Equal(list[0].Box, list[1].Box);
        // The half-grey tint belongs to the background picture; the border picture stays untinted.
        Assert.Equal((1f, 1f, 1f, 1f), (list[1].R, list[1].G, list[1].B, list[1].A));
        // The "none" value resolves to null, not to a picture with an empty path.
        Assert.Null(document.Query("c")!.BorderImage);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("#a { colour: red; }", "'colour: red' is not a property")]
    [InlineData("#a { display: grid; }", "'display: grid' is not a property")]
    [InlineData("div > #a { left: 1px; }", "unsupported selector")]
    [InlineData("#a { border-top-left-radius: -4px; }", "'border-top-left-radius: -4px' is not a property")]
    public void Declarations_and_selectors_the_game_does_not_know_are_reported(string css, string message)
    {
        var log = new MemoryLog();
        // The returned sheet is ignored: bad CSS doesn't throw, it leaves a warning that quotes
        // the offending text.
        StyleSheet.Parse(css, "s.css", log);

        Assert.Contains(log.Entries, e => e.Level == "warning" && e.Text.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>Corners as CSS rounds them: one to four radii, across / down, shares of the sides, shrunk to fit, corner by corner.</summary>
    [Theory]
    [InlineData("border-radius: 34px", 170, 170, "34,34 34,34 34,34 34,34")]
    [InlineData("border-radius: 50%", 260, 120, "130,60 130,60 130,60 130,60")]
    [InlineData("border-radius: 10px 20px 30px 40px", 200, 200, "10,10 20,20 30,30 40,40")]
    [InlineData("border-radius: 10px / 20%", 200, 100, "10,20 10,20 10,20 10,20")]
    [InlineData("border-radius: 100px", 260, 120, "60,60 60,60 60,60 60,60")]
    [InlineData("border-radius: 20px 0", 100, 100, "20,20 0,0 20,20 0,0")]
    [InlineData("border-radius: 20px; border-top-left-radius: 5px", 100, 100, "5,5 20,20 20,20 20,20")]
    public void Border_radius_rounds_each_corner_as_in_CSS(string declarations, float width, float height, string corners)
    {
        var log = new MemoryLog();
        var document = UiDocument.Parse(Document, "test.xml", log, out _);
        document.AddStyleSheet(StyleSheet.Parse("#b { " + declarations + "; }", "test.css", log));

        // Percentages are taken across from the width and down from the height: 50% of 260x120
        // gives 130,60. Radii too large for a side shrink together: 100 + 100 on a height of 120
        // scales by 0.6 to 60.
        var rounded = document.Query("b")!.BorderRadius.For(width, height, 1f);

        // Corners run clockwise from the top left, as in the CSS shorthand, so "20px 0" gives 20,
        // 0, 20, 0.
        Assert.Equal(corners, string.Join(' ', Enumerable.Range(0, 4).Select(i => FormattableString.Invariant($"{rounded[i].X:0.###},{rounded[i].Y:0.###}"))));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void An_inline_corner_goes_over_the_sheet_s_the_others_stay_and_px_grow_with_the_unit()
    {
        var log = new MemoryLog();
        var document = UiDocument.Parse(Document, "test.xml", log, out _);
        document.AddStyleSheet(StyleSheet.Parse("#a { border-radius: 30px; }", "test.css", log));
        var a = document.Query("a")!;
        StyleSheet.ParseDeclarations("border-top-left-radius: 5px", a.InlineStyle, "a", log);

        // With a unit of 2, the inline 5px becomes 10 and the sheet's 30px becomes 60; both fit a
        // side of 400, so nothing shrinks.
        var rounded = a.BorderRadius.For(400f, 400f, 2f);

        Assert.Equal(((10f, 10f), (60f, 60f)), (rounded.TopLeft, rounded.BottomRight));
        Assert.Equal(default, document.Query("b")!.BorderRadius.For(100f, 50f, 1f));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Documents_with_a_DTD_are_refused()
    {
        const string hostile = """<?xml version="1.0"?><!DOCTYPE d [<!ENTITY x "y">]><Document><Element name="&x;"/></Document>""";

        // ThrowsAny also accepts classes derived from XmlException.
        Assert.ThrowsAny<System.Xml.XmlException>(() => UiDocument.Parse(hostile, "h.xml", new MemoryLog(), out _));
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1000, 960, 0.5f, 230f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        // The smaller ratio sets the scale and the rest is split evenly: 1000x960 gives 960 / 1920
        // = 0.5, a canvas 540 wide, and (1000 - 540) / 2 = 230 on each side.
        var box = Letterbox.For(w, h);

        Assert.Equal((scale, ox, oy), (box.Scale, box.OffsetX, box.OffsetY));
        // The canvas centre, mapped to the window by hand, must come back as (540, 960): for 1000
        // wide, (500 - 230) / 0.5 = 540.
        Assert.Equal((540f, 960f), box.ToCanvas(ox + (540f * scale), oy + (960f * scale)));
    }

    [Fact]
    public void An_inline_style_read_before_gives_the_same_values_and_a_faulty_one_names_each_element()
    {
        var log = new MemoryLog();
        var first = new StyleValues();
        // Holds a Top beforehand, to show that parsing adds to existing values without clearing
        // them, and that the same text read for another target doesn't carry this Top over.
        var again = new StyleValues { Top = 3f };
        StyleSheet.ParseDeclarations("left: 12px; opacity: 0.5", first, "a", log);
        StyleSheet.ParseDeclarations("left: 12px; opacity: 0.5", again, "b", log);
        StyleSheet.ParseDeclarations("left: 1px; colour: red", new StyleValues(), "c", log);
        // The same faulty text a second time: its warning must be repeated under the new element's
        // name, not swallowed because the text was seen before.
        StyleSheet.ParseDeclarations("left: 1px; colour: red", new StyleValues(), "d", log);

        Assert.Equal((12f, 0.5f, (float?)null), (first.Left!.Value, first.Opacity!.Value, first.Top));
        Assert.Equal((12f, 0.5f, (float?)3f), (again.Left!.Value, again.Opacity!.Value, again.Top));
        // Entries begin with the element's name, one character here, so the first letter tells
        // whose warning it is.
        Assert.Equal(["c", "d"], log.Entries.Select(e => e.Text[..1]));
    }
}
