using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Ui;

public sealed class StyleTests
{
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

        Assert.Equal(10f, a.Left);
        Assert.Equal(7f, a.Top);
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
        b.Style.BackgroundImage = new Picture("art/pressed.svg");
        b.Style.BackgroundImageTint = new Color(0.5f, 0.5f, 0.5f, 1f);
        var list = new Lumo.Platform.Rendering.DrawList();

        list.Build([document], 1080, 1920);

        Assert.Equal(["art/pressed.svg", "art/rim.svg", "art/icon.svg"], Enumerable.Range(0, list.Count).Select(i => list[i].PicturePath));
        Assert.Equal(list[0].Box, list[1].Box);
        Assert.Equal((1f, 1f, 1f, 1f), (list[1].R, list[1].G, list[1].B, list[1].A));
        Assert.Null(document.Query("c")!.BorderImage);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("#a { colour: red; }", "'colour: red' is not a property")]
    [InlineData("#a { display: grid; }", "'display: grid' is not a property")]
    [InlineData("div > #a { left: 1px; }", "unsupported selector")]
    public void Declarations_and_selectors_the_game_does_not_know_are_reported(string css, string message)
    {
        var log = new MemoryLog();
        StyleSheet.Parse(css, "s.css", log);

        Assert.Contains(log.Entries, e => e.Level == "warning" && e.Text.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Documents_with_a_DTD_are_refused()
    {
        const string hostile = """<?xml version="1.0"?><!DOCTYPE d [<!ENTITY x "y">]><Document><Element name="&x;"/></Document>""";

        Assert.ThrowsAny<System.Xml.XmlException>(() => UiDocument.Parse(hostile, "h.xml", new MemoryLog(), out _));
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1000, 960, 0.5f, 230f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);

        Assert.Equal((scale, ox, oy), (box.Scale, box.OffsetX, box.OffsetY));
        Assert.Equal((540f, 960f), box.ToCanvas(ox + (540f * scale), oy + (960f * scale)));
    }
}
