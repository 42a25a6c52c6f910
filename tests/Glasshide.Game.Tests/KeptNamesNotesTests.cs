/*
 * Compares a marked block of docs/architecture.md with a Markdown table built by reflection over
 * the game assembly and its XML documentation, or rewrites that block when an environment variable
 * asks for it. The test finds the repository root, cuts out the block and calls Table, which walks
 * the behaviours and then the holders of shared constants. Reflection and documentation meet in
 * the member key, such as "F:Namespace.Type.Field": a row whose key is not in the dictionary from
 * Summaries shows "(no summary)". Rows are sorted because the comparison is character for
 * character.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Glasshide.Engine.Core;

namespace Glasshide.Game.Tests;

/// <summary>
/// The table of kept names in docs/architecture.md is made from the game's own documentation, so it says what the
/// code says. When a summary or a kept name changes, run the game tests once with GLASSHIDE_WRITE_NOTES=1 and the
/// table is written anew.
/// </summary>
public partial class KeptNamesNotesTests
{
    private const string Start = "<!-- kept names: start -->";
    private const string End = "<!-- kept names: end -->";

    // The behaviours whose short names scene data binds to; the samples are named in plain English.
    private static readonly string[] KeptNamespaces = { "Glasshide.Game.Hunt", "Glasshide.Game.Projectiles", "Glasshide.Game.Title", "Glasshide.Game.Ads" };

    [Fact]
    public void The_kept_names_table_of_the_architecture_notes_is_the_games_own_documentation()
    {
        // Tests run from a build output folder, so the walk climbs until it meets the folder that
        // holds the solution file.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Glasshide.slnx"))) root = root.Parent!;
        var notes = Path.Combine(root.FullName, "docs", "architecture.md");
        var text = File.ReadAllText(notes);
        int from = text.IndexOf(Start, StringComparison.Ordinal), to = text.IndexOf(End, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker, so a missing end marker fails "to > from" just as
        // markers in the wrong order do.
        Assert.True(from >= 0 && to > from, $"{notes} has no '{Start}' … '{End}' block");
        var written = text[(from + Start.Length)..to];
        var made = "\n" + Table() + "\n";
        if (Environment.GetEnvironmentVariable("GLASSHIDE_WRITE_NOTES") == "1")
        {
            // Both markers are written back with the text around them, so the next run finds the
            // block again. The comparison is skipped because "written" still holds the old text.
            File.WriteAllText(notes, text[..(from + Start.Length)] + made + text[to..]);
            return;
        }
        Assert.True(written == made, "the kept names table of docs/architecture.md is not what the code documents; " +
            "run `GLASSHIDE_WRITE_NOTES=1 dotnet test tests/Glasshide.Game.Tests` to write it anew");
    }

    private static string Table()
    {
        var game = typeof(GameAssembly).Assembly;
        // The documentation file is looked for beside the assembly under the same name, so the
        // game must be built with XML documentation on.
        var docs = Summaries(Path.ChangeExtension(game.Location, ".xml"));
        var table = new StringBuilder("| kept name | what it is | meaning |\n|---|---|---|\n");
        void Row(string name, string kind, string? key)
        {
            // An undocumented name still gets a row. A pipe inside a meaning is escaped, as it
            // would otherwise end the Markdown cell.
            string meaning = key != null && docs.TryGetValue(key, out var m) ? m : "(no summary)";
            table.Append($"| `{name}` | {kind} | {meaning.Replace("|", "\\|")} |\n");
        }

        var behaviours = game.GetExportedTypes()
            .Where(t => KeptNamespaces.Contains(t.Namespace) && typeof(Component).IsAssignableFrom(t))
            .OrderBy(t => Array.IndexOf(KeptNamespaces, t.Namespace)).ThenBy(t => t.Name, StringComparer.Ordinal);
        // DeclaredOnly lists a member under the type that declares it and not again under its
        // subclasses.
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in behaviours)
        {
            // Only the last part of the namespace is shown: "Glasshide.Game.Hunt" gives "behaviour
            // (hunt)".
            Row(type.Name, $"behaviour ({type.Namespace![(type.Namespace!.LastIndexOf('.') + 1)..].ToLowerInvariant()})", "T:" + type.FullName);
            // Reflection promises no order, so the metadata token is used to keep the rows stable.
            foreach (var f in type.GetFields(declared).Where(f => !f.IsSpecialName).OrderBy(f => f.MetadataToken))
                Row($"{type.Name}.{f.Name}", f.IsLiteral ? "constant" : "field", $"F:{type.FullName}.{f.Name}");
            foreach (var p in type.GetProperties(declared).OrderBy(p => p.MetadataToken))
                Row($"{type.Name}.{p.Name}", "property", $"P:{type.FullName}.{p.Name}");
            // IsSpecialName drops property accessors, and the base definition test drops
            // overrides, whose base definition is the method they override.
            foreach (var m in type.GetMethods(declared).Where(m => !m.IsSpecialName && m.GetBaseDefinition() == m).OrderBy(m => m.MetadataToken))
            {
                var parameters = m.GetParameters();
                // Documentation keys list full parameter types, as in
                // "M:N.T.Go(System.Int32,System.Single)", and have no parentheses at all when
                // there are no parameters.
                string key = $"M:{type.FullName}.{m.Name}" + (parameters.Length == 0 ? "" : "(" + string.Join(",", parameters.Select(p => p.ParameterType.FullName)) + ")");
                Row($"{type.Name}.{m.Name}", parameters.Length == 0 ? "method" : "method (" + string.Join(", ", parameters.Select(p => p.Name)) + ")", key);
            }
        }

        // The strings behaviours and scene data share: tags, animation states and parameters, scenes, stored keys.
        foreach (var holder in new[] { typeof(Tags), typeof(AnimationStates), typeof(WeaponAnimation), typeof(SceneNames), typeof(StoredKeys) })
        {
            foreach (var (type, field) in Constants(holder))
            {
                // Reflection joins nested types with '+', documentation keys with '.':
                // "N.Outer+Inner" is shown as "Outer.Inner".
                string owner = type.FullName!.Replace(holder.Namespace + ".", "").Replace('+', '.');
                var value = field.GetRawConstantValue();
                // Quotes tell a string from a number, and the invariant culture keeps numbers
                // alike on machines with other regional settings.
                string shown = value is string s ? $"\"{s}\"" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!;
                Row(shown, $"`{owner}.{field.Name}`", $"F:{type.FullName!.Replace('+', '.')}.{field.Name}");
            }
        }
        // The caller puts a newline on both sides, so the last row's own is taken off.
        return table.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Yields a holder's public constants first, then those of its public nested types, depth
    /// first. IsLiteral leaves out static readonly fields, which have no raw constant value to
    /// read.
    /// </summary>
    private static IEnumerable<(Type, FieldInfo)> Constants(Type holder)
    {
        foreach (var f in holder.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).OrderBy(f => f.MetadataToken))
            yield return (holder, f);
        foreach (var nested in holder.GetNestedTypes().OrderBy(t => t.MetadataToken))
            foreach (var c in Constants(nested)) yield return c;
    }

    /// <summary>Every summary of the documentation file as one line of plain text, by member key ("F:Glasshide.Game.Hunt.nv.cu").</summary>
    private static Dictionary<string, string> Summaries(string file)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in XDocument.Load(file).Root!.Element("members")!.Elements("member"))
        {
            if (member.Element("summary") is not { } summary) continue;
            var text = string.Concat(summary.Nodes().Select(Plain));
            // Indentation and line breaks of the source comment collapse to single spaces, since a
            // table row must stay on one line.
            result[(string)member.Attribute("name")!] = Spaces().Replace(text, " ").Trim();
        }
        return result;
    }

    /// <summary>
    /// Turns documentation markup into Markdown text. The general element arm must come after the
    /// specific ones; it also takes a "see" without a cref and keeps just its inner text.
    /// </summary>
    private static string Plain(XNode node) => node switch
    {
        XText t => t.Value,
        XElement { Name.LocalName: "c" } c => $"`{c.Value}`",
        XElement { Name.LocalName: "see" or "seealso" } see when see.Attribute("cref") is { } cref => $"`{ShortName(cref.Value)}`",
        XElement { Name.LocalName: "paramref" or "typeparamref" } p => $"`{(string?)p.Attribute("name")}`",
        XElement e => string.Concat(e.Nodes().Select(Plain)),
        _ => "",
    };

    /// <summary>"M:Glasshide.Game.Hunt.nv.vebt" → "vebt"; a method's parameter list is left out.</summary>
    private static string ShortName(string cref)
    {
        // The parameter list goes first because its types hold dots too: "M:N.T.Go(System.Int32)"
        // would otherwise end as "Int32)".
        int paren = cref.IndexOf('(');
        if (paren >= 0) cref = cref[..paren];
        return cref[(cref.LastIndexOf('.') + 1)..];
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
