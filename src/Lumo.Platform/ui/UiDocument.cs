using System.Globalization;
using System.Xml.Linq;
using Lumo.Platform.Logging;

namespace Lumo.Platform.Ui;

/// <summary>
/// A screen's element tree, read from an XML document authored on the 1080 x 1920 canvas, and the style
/// sheets of its root.
/// </summary>
public sealed class UiDocument
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    private readonly List<StyleSheet> styleSheets = [];

    public UiDocument(Element root)
    {
        Root = root;
        root.SetDocument(this);
    }

    public Element Root { get; }

    /// <summary>The asset path the document came from, for messages.</summary>
    public string? Source { get; init; }

    public IReadOnlyList<StyleSheet> StyleSheets => styleSheets;

    /// <summary>Goes up whenever the tree or a style changes; the renderer and the UI dump watch it.</summary>
    public int Version { get; private set; }

    /// <summary>Goes up whenever what the sheets resolve to may have changed (sheets, classes, tree).</summary>
    public int SheetVersion { get; private set; }

    public void AddStyleSheet(StyleSheet sheet)
    {
        styleSheets.Add(sheet);
        MarkChanged(sheetsToo: true);
    }

    public Element? Query(string name) => Root.Query(name);

    public Button? QueryButton(string name) => Root.QueryButton(name);

    internal void MarkChanged(bool sheetsToo)
    {
        Version++;
        if (sheetsToo)
        {
            SheetVersion++;
        }
    }

    internal void ResolveSheets(Element element, StyleValues into)
    {
        foreach (var sheet in styleSheets)
        {
            sheet.Apply(element, into);
        }
    }

    /// <summary>
    /// Reads a document. Element names become <c>Element</c> and <c>Button</c>; attributes are
    /// <c>name</c>, <c>class</c> (space separated) and <c>style</c> (CSS declarations). DTDs are refused.
    /// </summary>
    /// <remarks>
    /// <c>&lt;StyleSheet src="styles/x.css"/&gt;</c> children of the root name the sheets the document uses;
    /// they come back in <paramref name="styleSheetPaths"/> for the loader to resolve.
    /// <c>&lt;Include&gt;</c> elements are replaced by the shared parts they name, read through
    /// <paramref name="readInclude"/> (see <see cref="DocumentIncludes"/>); without it an include is an error.
    /// </remarks>
    public static UiDocument Parse(string xml, string source, ILog log, out IReadOnlyList<string> styleSheetPaths, Func<string, string?>? readInclude = null)
    {
        using var reader = SafeXml.Reader(xml);
        var root = XDocument.Load(reader).Root ?? throw new FormatException($"{source}: empty document");
        DocumentIncludes.Expand(root, source, readInclude ?? (_ => null));
        styleSheetPaths = root.Elements("StyleSheet").Select(e => (string?)e.Attribute("src")).OfType<string>().ToList();
        return new UiDocument(Build(root, source, log)) { Source = source };
    }

    private static Element Build(XElement node, string source, ILog log)
    {
        var name = (string?)node.Attribute("name");
        Element element = node.Name.LocalName switch
        {
            "Button" => new Button(name),
            "Element" or "Document" => new Element(name),
            var other => Unknown(other),
        };

        var classes = (string?)node.Attribute("class");
        if (classes is not null)
        {
            foreach (var c in classes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                element.AddToClassList(c);
            }
        }

        var style = (string?)node.Attribute("style");
        if (style is not null)
        {
            StyleSheet.ParseDeclarations(style, element.InlineStyle, $"{source}: inline style of '{name}'", log);
        }

        foreach (var child in node.Elements())
        {
            if (child.Name.LocalName == "StyleSheet")
            {
                continue;
            }

            element.Add(Build(child, source, log));
        }

        return element;

        Element Unknown(string tag)
        {
            log.Warning($"{source}: unknown element type <{tag}> read as a plain element");
            return new Element(name);
        }
    }

    internal static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The pictures the tree under <paramref name="element"/> draws, hidden ones too: backgrounds and border pictures, in document order.</summary>
    public static IEnumerable<string> PicturesUnder(Element element)
    {
        if (element.BackgroundImage is { } background)
        {
            yield return background.Path;
        }

        if (element.BorderImage is { } border)
        {
            yield return border.Path;
        }

        foreach (var child in element.Children)
        {
            foreach (var path in PicturesUnder(child))
            {
                yield return path;
            }
        }
    }
}
