using System.Xml;

namespace Lumo.Platform;

/// <summary>
/// The one way the game reads XML (scenes, UI documents, templates, pictures): a document type declaration
/// is refused, so no entity can grow a document or reach a file or an address, and nothing is resolved.
/// </summary>
public static class SafeXml
{
    /// <summary>A reader over <paramref name="text"/> that refuses any DTD.</summary>
    public static XmlReader Reader(string text) =>
        XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
}
