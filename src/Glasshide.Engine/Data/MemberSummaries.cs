using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Glasshide.Engine.Data;

/// <summary>
/// What a member of a component means, in the words of its one-line doc summary: read from the XML documentation
/// file of its assembly (Name.xml for the assembly Name) in the program's folder, where the build and the
/// published program put it beside the assemblies (or beside the program, when they are bundled into it). Only
/// errors ask, so loading good scene data never reads the file; a missing or unreadable file means no summaries,
/// never an error of its own.
/// </summary>
internal static class MemberSummaries
{
    // Far above any real documentation file; a larger one is not read.
    private const long MaxFileBytes = 16L << 20;

    private static readonly ConcurrentDictionary<Assembly, Dictionary<string, string>> ByAssembly = new();

    /// <summary>The summary of <paramref name="member"/> as one line of plain text, or null when it has none.</summary>
    public static string? Of(MemberInfo member)
    {
        var type = member.DeclaringType;
        if (type?.FullName == null) return null;
        string prefix = member switch
        {
            FieldInfo => "F:",
            PropertyInfo => "P:",
            _ => "",
        };
        if (prefix.Length == 0) return null;
        var summaries = ByAssembly.GetOrAdd(type.Assembly, Read);
        return summaries.TryGetValue(prefix + type.FullName.Replace('+', '.') + "." + member.Name, out var text) ? text : null;
    }

    private static Dictionary<string, string> Read(Assembly assembly)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = FileOf(assembly);
        if (file == null) return result;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxFileBytes };
            using var reader = XmlReader.Create(file, settings);
            var doc = XDocument.Load(reader);
            foreach (var m in doc.Root?.Element("members")?.Elements("member") ?? Enumerable.Empty<XElement>())
            {
                var name = (string?)m.Attribute("name");
                var summary = m.Element("summary");
                if (name == null || summary == null) continue;
                var text = PlainText(summary);
                if (text.Length > 0) result.TryAdd(name, text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
        {
            result.Clear();
        }
        return result;
    }

    private static string? FileOf(Assembly assembly)
    {
        // The program's folder, not the assembly's file: a program bundled into one file has no assembly files.
        var path = Path.Combine(AppContext.BaseDirectory, assembly.GetName().Name + ".xml");
        var info = new FileInfo(path);
        return info.Exists && info.Length <= MaxFileBytes ? path : null;
    }

    /// <summary>The summary's words on one line: references by their last name part, code as written, spaces collapsed.</summary>
    private static string PlainText(XElement summary)
    {
        var text = new StringBuilder();
        Append(summary, text);
        return string.Join(' ', text.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }

    private static void Append(XElement element, StringBuilder text)
    {
        foreach (var node in element.Nodes())
        {
            if (node is XText t)
            {
                text.Append(t.Value);
                continue;
            }
            if (node is not XElement e) continue;
            var named = (string?)e.Attribute("cref") ?? (string?)e.Attribute("langword") ?? (string?)e.Attribute("name");
            if (named != null && !e.Nodes().Any())
            {
                text.Append(ShortName(named));
                continue;
            }
            Append(e, text);
        }
    }

    // "M:Some.Space.Kind.Method(System.Int32)" reads as "Method".
    private static string ShortName(string reference)
    {
        int colon = reference.IndexOf(':');
        if (colon == 1) reference = reference[2..];
        int paren = reference.IndexOf('(');
        if (paren >= 0) reference = reference[..paren];
        int dot = reference.LastIndexOf('.');
        return dot >= 0 ? reference[(dot + 1)..] : reference;
    }
}
