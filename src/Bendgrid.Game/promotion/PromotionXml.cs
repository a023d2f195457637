using System.Globalization;
using System.Xml;

namespace Bendgrid.Game;

/// <summary>
/// The two XML files of the promotion server, read with DTD processing prohibited and no resolver, so
/// a document can neither expand entities nor make the reader fetch anything.
/// </summary>
public static class PromotionXml
{
    static XmlReaderSettings Settings(int maxChars) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxChars,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    static XmlElement Root(byte[] body)
    {
        var doc = new XmlDocument { XmlResolver = null };
        using var stream = new MemoryStream(body, writable: false);
        using var reader = XmlReader.Create(stream, Settings(body.Length + 1));
        doc.Load(reader);
        return doc.DocumentElement ?? throw new XmlException("the document has no root element");
    }

    /// <summary>
    /// The bundle folders' base from "AssetbundlesPath.xml": the trimmed text of the root's first child
    /// element when it is named "path". Null with <paramref name="xmlProblem"/> when the file does not read,
    /// with <paramref name="problem"/> when the text is no absolute http(s) address, with neither when the
    /// first child is not "path".
    /// </summary>
    public static string? ReadPath(byte[] body, out string? xmlProblem, out string? problem)
    {
        problem = null;
        xmlProblem = null;
        XmlElement root;
        try { root = Root(body); }
        catch (XmlException e) { xmlProblem = "it is not readable XML: " + e.Message; return null; }
        XmlElement? first = null;
        foreach (XmlNode n in root.ChildNodes)
            if (n is XmlElement el) { first = el; break; }
        if (first == null || first.Name != "path") return null;
        string path = first.InnerText.Trim();
        if (!PromotionAddress.IsHttp(path)) { problem = $"its path '{Excerpt.Of(path)}' is not an absolute http or https address"; return null; }
        return path.EndsWith('/') ? path : path + "/";
    }

    /// <summary>The integer in the root's "PromotionVersion" attribute of "Version.xml"; null with <paramref name="problem"/> otherwise.</summary>
    public static int? ReadVersion(byte[] body, out string? problem)
    {
        problem = null;
        XmlElement root;
        try { root = Root(body); }
        catch (XmlException e) { problem = "it is not readable XML: " + e.Message; return null; }
        XmlAttribute? a = root.Attributes["PromotionVersion"];
        if (a == null) { problem = "its root element has no PromotionVersion attribute"; return null; }
        if (!int.TryParse(a.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int v))
        { problem = $"its PromotionVersion '{Excerpt.Of(a.Value)}' is not a whole number"; return null; }
        return v;
    }
}
