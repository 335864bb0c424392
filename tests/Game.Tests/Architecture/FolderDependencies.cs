using System.Text;
using System.Text.RegularExpressions;

namespace KelvoChase.Game.Tests.Architecture;

/// <summary>
/// Which top folders of src/Game use which, read from the sources. A file uses another folder
/// when it names one of the types declared there, imports its namespace or spells a name out in
/// full. Comments and the text of strings are left out first, so a word in a sentence counts for
/// nothing. It reads words, not symbols, which is why it only counts capitalised type names and
/// ignores a name right after a dot (a member of something else, such as <c>x.Leaderboard</c>).
/// </summary>
internal static partial class FolderDependencies
{

    /// <summary>One reason a file of <see cref="From"/> depends on the folder <see cref="To"/>.</summary>
    public sealed record Reference(string From, string To, string File, string Name);

    public static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KelvoChase.sln")))
                return Path.Combine(dir.FullName, "src", "Game");
        }
        throw new DirectoryNotFoundException("No KelvoChase.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Every reference from one top folder into another, found in the sources under <paramref name="gameFolder"/>.</summary>
    public static List<Reference> Read(string gameFolder)
    {
        var files = Directory.GetFiles(gameFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(gameFolder, f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Path: Path.GetRelativePath(gameFolder, f).Replace('\\', '/'), Code: StripCommentsAndStrings(File.ReadAllText(f))))
            .Where(f => f.Path.Contains('/'))
            .ToList();

        // Which folders declare each type name (a partial type may be spread over files), and in
        // which namespaces, for names written as Namespace.Type.
        var declaredIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var declaredInNamespace = new HashSet<(string Namespace, string Name, string Folder)>();
        foreach (var (path, code) in files)
        {
            var ns = NamespaceDeclaration().Match(code).Groups["name"].Value;
            foreach (Match m in Declaration().Matches(code).Concat(DelegateDeclaration().Matches(code)))
            {
                if (Regex.IsMatch(m.Groups["mods"].Value, @"\b(private|protected|file)\b"))
                    continue;
                var name = m.Groups["name"].Value;
                if (!declaredIn.TryGetValue(name, out var set))
                    declaredIn[name] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(TopFolder(path));
                declaredInNamespace.Add((ns.Split('.')[^1], name, TopFolder(path)));
            }
        }

        var references = new List<Reference>();
        foreach (var (path, code) in files)
        {
            var from = TopFolder(path);
            var found = new HashSet<(string To, string Name)>();
            var imported = new HashSet<string>(StringComparer.Ordinal);

            foreach (Match m in Qualified().Matches(code))
            {
                var to = m.Groups["folder"].Value;
                if (m.Groups["using"].Success)
                    imported.Add(to);
                if (to != from)
                    found.Add((to, m.Value.Trim().TrimEnd(';')));
            }

            foreach (Match m in Identifier().Matches(code))
            {
                var name = m.Value;
                if (!declaredIn.TryGetValue(name, out var folders) || folders.Contains(from))
                    continue;
                // A name declared in several other folders belongs to the one the file imports.
                var candidates = folders.Count == 1 ? folders : folders.Where(imported.Contains);
                foreach (var to in candidates)
                    found.Add((to, name));
            }

            // Platform.DisplayOptions, Interface.SettingsScreen: a type named through the last part of its namespace.
            foreach (Match m in PartlyQualified().Matches(code))
            {
                foreach (var d in declaredInNamespace.Where(d => d.Namespace == m.Groups["prefix"].Value && d.Name == m.Groups["name"].Value && d.Folder != from))
                    found.Add((d.Folder, m.Groups["prefix"].Value + "." + d.Name));
            }

            references.AddRange(found.Select(f => new Reference(from, f.To, path, f.Name)));
        }
        return references;
    }

    /// <summary>The pairs of folders that use each other, each pair once, in order.</summary>
    public static List<(string A, string B)> TwoWayPairs(IEnumerable<Reference> references)
    {
        var edges = references.Select(r => (r.From, r.To)).ToHashSet();
        return edges.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && edges.Contains((e.To, e.From)))
            .OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The groups of folders that reach each other through some chain of uses (strongly connected, more than one folder).</summary>
    public static List<List<string>> Cycles(IEnumerable<Reference> references)
    {
        var edges = references.Select(r => (r.From, r.To)).Distinct().ToList();
        var nodes = edges.SelectMany(e => new[] { e.From, e.To }).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var reach = nodes.ToDictionary(n => n, n => Reachable(n, edges));
        var groups = new List<List<string>>();
        var placed = new HashSet<string>();
        foreach (var n in nodes)
        {
            if (placed.Contains(n))
                continue;
            var group = nodes.Where(m => m == n || (reach[n].Contains(m) && reach[m].Contains(n))).ToList();
            placed.UnionWith(group);
            if (group.Count > 1)
                groups.Add(group);
        }
        return groups;
    }

    /// <summary>What a maintainer needs to cut a cycle: each use, by file and name.</summary>
    public static string Describe(IEnumerable<Reference> references, string a, string b)
    {
        var text = new StringBuilder();
        foreach (var (from, to) in new[] { (a, b), (b, a) })
        {
            text.AppendLine($"  {from} -> {to}:");
            foreach (var r in references.Where(r => r.From == from && r.To == to).GroupBy(r => r.File))
                text.AppendLine($"    {r.Key}: {string.Join(", ", r.Select(x => x.Name).Order(StringComparer.Ordinal))}");
        }
        return text.ToString();
    }

    private static HashSet<string> Reachable(string start, List<(string From, string To)> edges)
    {
        var seen = new HashSet<string>();
        var todo = new Stack<string>();
        todo.Push(start);
        while (todo.Count > 0)
        {
            var node = todo.Pop();
            foreach (var e in edges.Where(e => e.From == node))
            {
                if (seen.Add(e.To))
                    todo.Push(e.To);
            }
        }
        return seen;
    }

    private static string TopFolder(string relativePath) => relativePath[..relativePath.IndexOf('/')];

    private static bool IsBuildOutput(string gameFolder, string file)
    {
        var first = Path.GetRelativePath(gameFolder, file).Replace('\\', '/').Split('/')[0];
        return first is "bin" or "obj";
    }

    /// <summary>
    /// The code with comments gone and the text of every string and character literal blanked;
    /// the holes of an interpolated string stay, since they are code.
    /// </summary>
    public static string StripCommentsAndStrings(string source)
    {
        var output = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            var next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < source.Length && source[i] != '\n')
                    i++;
            }
            else if (c == '/' && next == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                output.Append(' ');
            }
            else if (c == '\'')
            {
                i++;
                while (i < source.Length && source[i] != '\'')
                    i += source[i] == '\\' ? 2 : 1;
                i++;
                output.Append("' '");
            }
            else if (c == '"' || ((c == '$' || c == '@') && (next == '"' || next == '@' || next == '$')))
            {
                i = SkipString(source, i, output);
            }
            else
            {
                output.Append(c);
                i++;
            }
        }
        return output.ToString();
    }

    private static int SkipString(string source, int i, StringBuilder output)
    {
        var interpolated = false;
        var verbatim = false;
        while (source[i] is '$' or '@')
        {
            interpolated |= source[i] == '$';
            verbatim |= source[i] == '@';
            i++;
        }
        var quotes = 0;
        while (i + quotes < source.Length && source[i + quotes] == '"')
            quotes++;
        var raw = quotes >= 3;
        if (!raw)
            quotes = 1;
        i += quotes;
        var closing = new string('"', quotes);
        output.Append("\"\"");
        while (i < source.Length)
        {
            if (!raw && !verbatim && source[i] == '\\')
            {
                i += 2;
            }
            else if (!raw && verbatim && source[i] == '"' && i + 1 < source.Length && source[i + 1] == '"')
            {
                i += 2;
            }
            else if (string.CompareOrdinal(source, i, closing, 0, quotes) == 0)
            {
                return i + quotes;
            }
            else if (interpolated && source[i] == '{' && i + 1 < source.Length && source[i + 1] == '{')
            {
                i += 2;
            }
            else if (interpolated && source[i] == '{')
            {
                // The hole's code, up to its closing brace (strings inside it are skipped too).
                i++;
                var depth = 1;
                while (i < source.Length && depth > 0)
                {
                    if (source[i] == '"' || (source[i] is '$' or '@' && i + 1 < source.Length && source[i + 1] == '"'))
                    {
                        i = SkipString(source, i, output);
                        continue;
                    }
                    depth += source[i] == '{' ? 1 : source[i] == '}' ? -1 : 0;
                    if (depth > 0)
                        output.Append(source[i]);
                    i++;
                }
                output.Append(' ');
            }
            else
            {
                i++;
            }
        }
        return i;
    }

    [GeneratedRegex(@"(?<mods>(?:\b(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|file|new)\s+)*)\b(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"(?<mods>(?:\b(?:public|internal|private|protected|unsafe|file|new)\s+)*)\bdelegate\s+[\w<>\[\],.?]+\s+(?<name>[A-Z]\w*)\s*[<(]")]
    private static partial Regex DelegateDeclaration();

    [GeneratedRegex(@"(?<using>\busing\s+(?:static\s+)?)?(?<![\w.])(?:global::)?KelvoChase\.Game\.(?<folder>[A-Z]\w*)\b(?:\.\w+)*;?")]
    private static partial Regex Qualified();

    [GeneratedRegex(@"\bnamespace\s+(?<name>[\w.]+)")]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"(?<!\w)(?<prefix>[A-Z]\w*)(?=\s*\.\s*(?<name>[A-Z]\w*))")]
    private static partial Regex PartlyQualified();

    [GeneratedRegex(@"(?<![\w.])[A-Z]\w*")]
    private static partial Regex Identifier();
}
