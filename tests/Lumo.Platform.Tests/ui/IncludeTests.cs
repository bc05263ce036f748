/*
 * Parses documents whose Include elements pull in parts from an in-memory set of files, so no disk
 * is involved. A src names a whole document, or one Fragment of it after '#', and the Include's
 * other attributes fill the {name} placeholders. One test checks the resulting tree, the other the
 * error text for includes that cannot be resolved.
 */
using Lumo.Platform.Ui;

namespace Lumo.Platform.Tests.Ui;

/// <summary>Shared parts of documents: brought in with their values, and clear errors when they cannot be.</summary>
public sealed class IncludeTests
{
    /// <summary>
    /// Keys are paths without the '#fragment' part, which is split off before the lookup. The
    /// "loop" fragment and ui/loop.xml include each other, yet the other fragments of the same file
    /// stay usable, as a fragment is expanded when it is included.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new(StringComparer.Ordinal)
    {
        ["ui/shared.xml"] = """
            <Document>
              <Fragment name="slot">
                <Button name="ButtonItem{n}" class="slot">
                  <Element name="Item{n}" style="background-image: url({icon})"/>
                </Button>
              </Fragment>
              <Fragment name="controls">
                <Button name="NextCharacter"/>
                <Include src="ui/more.xml"/>
              </Fragment>
              <Fragment name="loop">
                <Include src="ui/loop.xml"/>
              </Fragment>
            </Document>
            """,
        ["ui/more.xml"] = """<Document><Button name="LastCharacter"/></Document>""",
        ["ui/loop.xml"] = """<Document><Include src="ui/shared.xml#loop"/></Document>""",
    };

    [Fact]
    public void A_shared_part_included_twice_comes_with_each_include_s_values_in_place()
    {
        var document = Parse("""
            <Document>
              <Element name="ButtonsFolder">
                <Include src="ui/shared.xml#slot" n="2" icon="art/a/icon2.svg"/>
                <Include src="ui/shared.xml#slot" n="7" icon="art/a/icon7.svg"/>
              </Element>
              <Include src="ui/shared.xml#controls"/>
            </Document>
            """);

        var folder = document.Query("ButtonsFolder")!;
        // The buttons are direct children of the folder, in document order: an Include leaves no
        // element of its own behind.
        Assert.Equal(["ButtonItem2", "ButtonItem7"], folder.Children.Select(c => c.Name));
        Assert.All(folder.Children, c => Assert.Equal(ElementType.Button, c.Type));
        Assert.Equal("art/a/icon7.svg", document.Query("Item7")!.BackgroundImage!.Path);
        Assert.Same(document.QueryButton("ButtonItem7"), document.Query("Item7")!.Parent);

        // The included part's own include is resolved too, in its place.
        Assert.Equal(["ButtonsFolder", "NextCharacter", "LastCharacter"], document.Root.Children.Select(c => c.Name));
    }

    [Theory]
    [InlineData("""<Include src="ui/none.xml"/>""", "included document 'ui/none.xml' not found")]
    [InlineData("""<Include src="ui/shared.xml#nothing"/>""", "'ui/shared.xml' has no fragment named 'nothing'")]
    [InlineData("""<Include src="ui/shared.xml#slot" n="1"/>""", "no value given for '{icon}'")]
    [InlineData("""<Include src="ui/shared.xml#loop"/>""", "test.xml > ui/shared.xml#loop > ui/loop.xml: including 'ui/shared.xml#loop' again would never end")]
    public void An_include_that_cannot_be_resolved_is_an_error_that_names_it(string include, string message)
    {
        // Assert.Throws wants exactly FormatException, not a subclass. In the loop case the
        // message also carries the chain of includes that led back to the start.
        var e = Assert.Throws<FormatException>(() => Parse($"<Document>{include}</Document>"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A path missing from the set yields null, which the parser turns into its "not found" error.
    /// </summary>
    private static UiDocument Parse(string xml) =>
        UiDocument.Parse(xml, "test.xml", new MemoryLog(), out _, path => Files.GetValueOrDefault(path));
}
