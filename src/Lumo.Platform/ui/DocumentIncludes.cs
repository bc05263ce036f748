using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Lumo.Platform.Ui;

/// <summary>
/// Expands <c>&lt;Include src="ui/shared.xml#name" key="value"/&gt;</c> elements: the element is replaced by
/// the children of the shared document's <c>&lt;Fragment name="name"&gt;</c> (or of its root, without a
/// <c>#name</c>), with every <c>{key}</c> in their attribute values replaced by the include's attribute of
/// that name. Included documents may include others; a missing document, fragment or value, and an include
/// that leads back to itself, are errors naming the chain of documents.
/// </summary>
internal static partial class DocumentIncludes
{
    public const string IncludeTag = "Include";
    public const string FragmentTag = "Fragment";

    /// <summary>Expands the includes below <paramref name="root"/> in place.</summary>
    /// <exception cref="FormatException">An include cannot be resolved.</exception>
    public static void Expand(XElement root, string source, Func<string, string?> readText)
    {
        var cache = new Dictionary<string, XElement>(StringComparer.Ordinal);
        ExpandChildren(root, [source], readText, cache);
    }

    private static void ExpandChildren(XElement parent, List<string> chain, Func<string, string?> readText, Dictionary<string, XElement> cache)
    {
        foreach (var child in parent.Elements().ToList())
        {
            if (child.Name.LocalName != IncludeTag)
            {
                ExpandChildren(child, chain, readText, cache);
                continue;
            }

            var src = (string?)child.Attribute("src")
                ?? throw new FormatException($"{Chain(chain)}: <Include> without src");
            var (path, fragment) = Split(src);
            if (chain.Contains(src))
            {
                throw new FormatException($"{Chain(chain)}: including '{src}' again would never end");
            }

            var content = Content(path, fragment, chain, readText, cache);
            var values = child.Attributes().Where(a => a.Name.LocalName != "src")
                .ToDictionary(a => a.Name.LocalName, a => a.Value, StringComparer.Ordinal);
            var copies = content.Elements().Select(e => new XElement(e)).ToList();
            chain.Add(src);
            foreach (var copy in copies)
            {
                Substitute(copy, values, chain);
            }

            // The copies may include further documents; expand them with this include on the chain.
            var holder = new XElement("holder", copies);
            ExpandChildren(holder, chain, readText, cache);
            chain.RemoveAt(chain.Count - 1);
            child.ReplaceWith(holder.Elements());
        }
    }

    private static XElement Content(string path, string? fragment, List<string> chain, Func<string, string?> readText, Dictionary<string, XElement> cache)
    {
        if (!cache.TryGetValue(path, out var root))
        {
            var text = readText(path) ?? throw new FormatException($"{Chain(chain)}: included document '{path}' not found");
            using var reader = SafeXml.Reader(text);
            try
            {
                root = XDocument.Load(reader).Root ?? throw new FormatException($"{Chain(chain)}: included document '{path}' is empty");
            }
            catch (XmlException e)
            {
                throw new FormatException($"{Chain(chain)}: included document '{path}' is damaged: {e.Message}", e);
            }

            cache[path] = root;
        }

        if (fragment is null)
        {
            return root;
        }

        return root.Elements(FragmentTag).FirstOrDefault(f => (string?)f.Attribute("name") == fragment)
            ?? throw new FormatException($"{Chain(chain)}: '{path}' has no fragment named '{fragment}'");
    }

    private static void Substitute(XElement element, Dictionary<string, string> values, List<string> chain)
    {
        foreach (var attribute in element.Attributes())
        {
            if (attribute.Value.Contains('{', StringComparison.Ordinal))
            {
                attribute.Value = Placeholder().Replace(attribute.Value, m =>
                    values.TryGetValue(m.Groups[1].Value, out var value)
                        ? value
                        : throw new FormatException($"{Chain(chain)}: no value given for '{{{m.Groups[1].Value}}}'"));
            }
        }

        foreach (var child in element.Elements())
        {
            Substitute(child, values, chain);
        }
    }

    private static (string Path, string? Fragment) Split(string src)
    {
        var hash = src.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? (src, null) : (src[..hash], src[(hash + 1)..]);
    }

    private static string Chain(List<string> chain)
    {
        var text = new StringBuilder(chain[0]);
        for (var i = 1; i < chain.Count; i++)
        {
            text.Append(" > ").Append(chain[i]);
        }

        return text.ToString();
    }

    [GeneratedRegex(@"\{([A-Za-z0-9_-]+)\}")]
    private static partial Regex Placeholder();
}
