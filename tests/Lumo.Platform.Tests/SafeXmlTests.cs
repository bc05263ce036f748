/*
 * Feeds XML text to SafeXml.Reader and loads it with XDocument, expecting an XmlException for each
 * document type declaration and normal content otherwise.
 */
using System.Xml;
using System.Xml.Linq;

namespace Lumo.Platform.Tests;

/// <summary>Every XML the game reads goes through one reader, which refuses a document type declaration.</summary>
public sealed class SafeXmlTests
{
    /// <summary>
    /// The last case would expand to only 16 letters (4 × 4), so a limit on size alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("""<!DOCTYPE d [<!ENTITY x "y">]><d>&x;</d>""")]
    [InlineData("""<!DOCTYPE d [<!ENTITY x SYSTEM "file:///etc/hostname">]><d>&x;</d>""")]
    [InlineData("""<!DOCTYPE d SYSTEM "http://127.0.0.1:9/d.dtd"><d/>""")]
    [InlineData("""<!DOCTYPE d [<!ENTITY a "aaaa"><!ENTITY b "&a;&a;&a;&a;">]><d>&b;</d>""")]
    public void A_document_type_declaration_is_refused(string xml)
    {
        // Made outside Assert.Throws, so the refusal must come while loading; an exception thrown
        // here fails the test.
        using var reader = SafeXml.Reader(xml);
        Assert.Throws<XmlException>(() => XDocument.Load(reader));
    }

    [Fact]
    public void A_plain_document_is_read()
    {
        using var reader = SafeXml.Reader("""<?xml version="1.0"?><d a="1"><e/></d>""");
        Assert.Equal("1", XDocument.Load(reader).Root!.Attribute("a")!.Value);
    }
}
