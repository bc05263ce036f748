/*
 * Keeps the element tree, the event handlers and the layered style values that layout and hit
 * testing read. A style read falls through run-time, inline and sheet values to a default, and the
 * sheet layer is resolved lazily, when the document's SheetVersion differs from the one last used.
 * Changes to the tree or the classes go to the document through MarkChanged, while SetDocument
 * carries a new document down the subtree. EventDispatcher walks Parent for its route and takes
 * handlers out through CopyHandlers.
 */
namespace Lumo.Platform.Ui;

/// <summary>
/// A node of a UI document: a name, a type, classes, children, a place in canvas units relative to its
/// parent, and style. Handlers are registered per event type and phase.
/// </summary>
public class Element
{
    private readonly List<Element> children = [];
    private readonly List<string> classes = [];
    private readonly StyleValues resolvedSheet = new();
    private readonly Dictionary<(Type, TrickleDown), List<Delegate>> handlers = [];
    private int resolvedSheetVersion = -1;

    public Element(string? name = null)
    {
        Name = name;
        Style = new RuntimeStyle(this);
    }

    public string? Name { get; }

    public virtual ElementType Type => ElementType.Element;

    public Element? Parent { get; private set; }

    public UiDocument? Document { get; internal set; }

    public IReadOnlyList<Element> Children => children;

    public IReadOnlyList<string> ClassList => classes;

    /// <summary>The inline style from the document; style sheets lie under it.</summary>
    public StyleValues InlineStyle { get; } = new();

    /// <summary>Values set at run time; they win over the document and the sheets.</summary>
    public RuntimeStyle Style { get; }

    public void Add(Element child)
    {
        // Leaving the old parent first keeps the child in one list only; adding it again to the
        // same parent moves it to the end, where hit testing looks first.
        child.Parent?.children.Remove(child);
        children.Add(child);
        child.Parent = this;
        child.SetDocument(Document);
        Document?.MarkChanged(sheetsToo: true);
    }

    public void AddToClassList(string className)
    {
        if (!classes.Contains(className))
        {
            classes.Add(className);
            Document?.MarkChanged(sheetsToo: true);
        }
    }

    public bool ClassListContains(string className) => classes.Contains(className);

    /// <summary>The first element of this name in this subtree (this element included), depth-first in document order.</summary>
    public Element? Query(string name) => FindFirst(name, buttonsOnly: false);

    /// <summary>The first button of this name in this subtree, depth-first in document order.</summary>
    public Button? QueryButton(string name) => (Button?)FindFirst(name, buttonsOnly: true);

    /// <summary>
    /// A non-button of the right name is passed over when buttonsOnly is set, but its children are
    /// still searched; this check is what makes the cast in QueryButton hold.
    /// </summary>
    private Element? FindFirst(string name, bool buttonsOnly)
    {
        if (Name == name && (!buttonsOnly || this is Button))
        {
            return this;
        }

        foreach (var child in children)
        {
            var found = child.FindFirst(name, buttonsOnly);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void RegisterCallback<TEvent>(Action<TEvent> handler, TrickleDown phase = TrickleDown.NoTrickleDown)
        where TEvent : UiEvent
    {
        var key = (typeof(TEvent), phase);
        if (!handlers.TryGetValue(key, out var list))
        {
            list = [];
            handlers[key] = list;
        }

        // Handlers run in the order they were added, and one added twice runs twice until it is
        // removed twice.
        list.Add(handler);
    }

    public void UnregisterCallback<TEvent>(Action<TEvent> handler, TrickleDown phase = TrickleDown.NoTrickleDown)
        where TEvent : UiEvent
    {
        if (handlers.TryGetValue((typeof(TEvent), phase), out var list))
        {
            list.Remove(handler);
        }
    }

    // Resolved values: run time over inline over sheets over the defaults.
    public float Left => Style.Values.Left ?? InlineStyle.Left ?? Sheet.Left ?? 0f;

    public float Top => Style.Values.Top ?? InlineStyle.Top ?? Sheet.Top ?? 0f;

    /// <summary>
    /// Unset in all layers, the size is the parent's resolved one, before scaling: in a parent 200
    /// wide, the child is 200 wide.
    /// </summary>
    public float Width => Style.Values.Width ?? InlineStyle.Width ?? Sheet.Width ?? Parent?.Width ?? 0f;

    public float Height => Style.Values.Height ?? InlineStyle.Height ?? Sheet.Height ?? Parent?.Height ?? 0f;

    public Picture? BackgroundImage => Style.Values.BackgroundImage ?? InlineStyle.BackgroundImage ?? Sheet.BackgroundImage;

    public Color BackgroundImageTint => Style.Values.BackgroundImageTint ?? InlineStyle.BackgroundImageTint ?? Sheet.BackgroundImageTint ?? Color.White;

    public Picture? BorderImage => Style.Values.BorderImage ?? InlineStyle.BorderImage ?? Sheet.BorderImage;

    public float Opacity => Style.Values.Opacity ?? InlineStyle.Opacity ?? Sheet.Opacity ?? 1f;

    public Vector2F Scale => Style.Values.Scale ?? InlineStyle.Scale ?? Sheet.Scale ?? Vector2F.One;

    /// <summary>
    /// Merged corner by corner, unlike the other values: if run time sets only the top left and the
    /// sheet sets all four, the other three still come from the sheet.
    /// </summary>
    public BorderRadius BorderRadius => (Style.Values.BorderRadius ?? default).Over(InlineStyle.BorderRadius?.Over(Sheet.BorderRadius) ?? Sheet.BorderRadius);

    public DisplayStyle Display => Style.Values.Display ?? InlineStyle.Display ?? Sheet.Display ?? DisplayStyle.Flex;

    public bool Pickable => Style.Values.Pickable ?? InlineStyle.Pickable ?? Sheet.Pickable ?? true;

    private StyleValues Sheet
    {
        get
        {
            var document = Document;
            if (document is not null && resolvedSheetVersion != document.SheetVersion)
            {
                // The same object is filled again each time, so values of rules that no longer
                // match must go first.
                resolvedSheet.Clear();
                document.ResolveSheets(this, resolvedSheet);
                resolvedSheetVersion = document.SheetVersion;
            }

            return resolvedSheet;
        }
    }

    /// <summary>
    /// Matches the exact event type, so a handler registered for UiEvent gets no ClickEvent. The
    /// caller's copy lets handlers register or remove others while it is being run.
    /// </summary>
    internal void CopyHandlers(Type eventType, TrickleDown phase, List<Delegate> into)
    {
        if (handlers.TryGetValue((eventType, phase), out var list))
        {
            into.AddRange(list);
        }
    }

    internal void SetDocument(UiDocument? document)
    {
        Document = document;
        // Version numbers belong to one document; without this, a new document with an equal
        // number would leave the old sheet values in use.
        resolvedSheetVersion = -1;
        foreach (var child in children)
        {
            child.SetDocument(document);
        }
    }

    public override string ToString() => $"{Type} '{Name}'";
}
