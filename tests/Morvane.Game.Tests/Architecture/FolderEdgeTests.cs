/*
 * Compares the folder dependencies found in the compiled game with the list in
 * docs/architecture.md. Folders maps type names to source folders, Allowed reads the documented
 * edges, and Uses with BodyUses walks each type's members and IL. GameTypes reduces every type
 * found to top-level game types, whose names lead back to a folder. The single test joins these
 * and lists each edge the document does not allow, so it needs the source tree as well as the
 * built assembly.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Morvane.Tests.Architecture;

/// <summary>
/// The game's folders may only use each other along the edges docs/architecture.md allows. The uses are read
/// from the compiled game (signatures, base types, and the locals, types, fields and methods each method body names),
/// and each type is placed in the folder whose file declares it.
/// </summary>
public partial class FolderEdgeTests
{
    static string RepoRoot()
    {
        // Climbs from the test's output directory until a folder holds the solution file, so the
        // test does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Morvane.sln) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The name must follow modifiers that start at column one, so indented nested types do not
    /// match. The capture stops before any type parameters, which is why Name cuts the arity off
    /// reflected names.
    /// </summary>
    [GeneratedRegex(@"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|file|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+([A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"^\s*(\S+)\s*->\s*(.*)$")]
    private static partial Regex EdgeLine();

    /// <summary>Top-level type name to the game folder its file lies in ("." for the project root).</summary>
    static Dictionary<string, string> Folders(string gameSource)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(gameSource, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(gameSource, file).Replace('\\', '/');
            // Build output holds generated sources that would otherwise add "bin" and "obj" as
            // folders.
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            // Only the first path segment counts: "Art/Sub/X.cs" belongs to "Art", and "X.cs" to
            // ".".
            int slash = rel.IndexOf('/', StringComparison.Ordinal);
            string folder = slash < 0 ? "." : rel[..slash];
            // TryAdd keeps the first folder seen for a name, so the further files of a partial
            // type change nothing.
            foreach (Match m in TopLevelType().Matches(File.ReadAllText(file))) map.TryAdd(m.Groups[1].Value, folder);
        }
        return map;
    }

    /// <summary>The allowed edges: the code block under "### Allowed folder edges", one "From -> To, To" line per folder.</summary>
    static Dictionary<string, HashSet<string>> Allowed(string docs)
    {
        var lines = File.ReadAllLines(docs);
        int start = Array.FindIndex(lines, l => l.Trim() == "### Allowed folder edges");
        Assert.True(start >= 0, "docs/architecture.md has no \"### Allowed folder edges\" section");
        var allowed = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        bool inBlock = false;
        for (int i = start + 1; i < lines.Length; i++)
        {
            // The first fence after the heading opens the block and the next one ends the reading;
            // text between the heading and the block is passed over.
            if (lines[i].StartsWith("```", StringComparison.Ordinal))
            {
                if (inBlock) break;
                inBlock = true;
                continue;
            }
            if (!inBlock) continue;
            var m = EdgeLine().Match(lines[i]);
            if (!m.Success) continue;
            var to = m.Groups[2].Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // "(none)" becomes an empty set, so such a folder is listed but may use no other.
            allowed[m.Groups[1].Value] = [.. to.Where(t => t != "(none)")];
        }
        return allowed;
    }

    /// <summary>
    /// Built from the public static fields of OpCodes, keyed by the numeric value that BodyUses
    /// puts together from the IL bytes.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every game type a type's members and method bodies name.</summary>
    static IEnumerable<Type> Uses(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so a use is
        // charged to the folder that wrote it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(all)) yield return f.FieldType;
        foreach (var p in type.GetProperties(all)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(all)) if (e.EventHandlerType != null) yield return e.EventHandlerType;
        var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
        foreach (var method in methods)
        {
            if (method is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in method.GetParameters()) yield return p.ParameterType;
            var body = method.GetMethodBody();
            var il = body?.GetILAsByteArray();
            // Abstract and extern methods have no IL body; their signature has already been
            // reported above.
            if (body == null || il == null) continue;
            foreach (var local in body.LocalVariables) yield return local.LocalType;
            foreach (var used in BodyUses(method, il)) yield return used;
        }
    }

    /// <summary>
    /// Steps through the IL one instruction at a time. Each operand must be skipped by its exact
    /// size, because one wrong step would make later operand bytes read as opcodes.
    /// </summary>
    static IEnumerable<Type> BodyUses(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, which resolve only with the
        // arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            // 0xFE starts a two-byte opcode: the bytes FE 01 become the short 0xFE01, the form
            // OpCode.Value uses.
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            // The operand size of an unknown opcode is not known, so the rest of the body cannot
            // be read and the walk ends.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, pos);
                    // Moved on before resolving, so a token that fails to resolve still leaves pos
                    // at the next instruction.
                    pos += 4;
                    MemberInfo? member = null;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                        case MethodBase m:
                            yield return m.DeclaringType!;
                            // Generic arguments count as uses too: a call to Load<Sprite>() names
                            // Sprite although it is not the declaring type.
                            if (m.IsGenericMethod) foreach (var g in m.GetGenericArguments()) yield return g;
                            break;
                    }
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: pos += 8; break;
                // A switch holds a count and then that many four-byte targets, so three targets
                // take 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: pos += 4 + 4 * BitConverter.ToInt32(il, pos); break;
                // The remaining operands, such as long branches, int32, float32, string and
                // signature tokens, are four bytes each.
                default: pos += 4; break;
            }
        }
    }

    /// <summary>The game types a used type stands for: itself (or the top-level type it is nested in) and its generic arguments.</summary>
    static IEnumerable<Type> GameTypes(Type t, Assembly game)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        // Arguments are searched even when the generic type itself is not the game's, so
        // List<Sprite[]> yields Sprite if the game declares it.
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var g in GameTypes(a, game)) yield return g;
        // A type parameter stands for no particular type, and types of other assemblies have no
        // game folder.
        if (t.IsGenericParameter || t.Assembly != game) yield break;
        if (t.IsGenericType) t = t.GetGenericTypeDefinition();
        while (t.DeclaringType != null) t = t.DeclaringType;
        yield return t;
    }

    /// <summary>
    /// Reflection names a generic type with its arity, as in "Pool`1"; the source map holds only
    /// "Pool".
    /// </summary>
    static string Name(Type t)
    {
        int tick = t.Name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? t.Name : t.Name[..tick];
    }

    [Fact]
    public void The_game_folders_use_each_other_only_along_the_documented_edges()
    {
        var root = RepoRoot();
        var folders = Folders(Path.Combine(root, "src", "Morvane.Game"));
        var allowed = Allowed(Path.Combine(root, "docs", "architecture.md"));
        var game = typeof(GameController).Assembly;

        var found = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var type in game.GetTypes())
        {
            var top = type;
            while (top.DeclaringType != null) top = top.DeclaringType;
            // Types with no top-level declaration in the source tree, such as compiler-generated
            // ones, have no folder and are left out.
            if (!folders.TryGetValue(Name(top), out var from)) continue;
            foreach (var used in Uses(type))
                foreach (var target in GameTypes(used, game))
                {
                    if (!folders.TryGetValue(Name(target), out var to) || to == from) continue;
                    if (!found.TryGetValue(from, out var set)) found[from] = set = new(StringComparer.Ordinal);
                    // The text starts with the target folder so that it can be cut out again
                    // below; the set drops repeated uses of the same pair.
                    set.Add(to + " (" + Name(top) + " uses " + Name(target) + ")");
                }
        }

        var outside = new List<string>();
        foreach (var (from, uses) in found)
            foreach (var use in uses)
            {
                // "Engine (A uses B)" gives "Engine". This relies on folder names without spaces.
                var to = use[..use.IndexOf(' ', StringComparison.Ordinal)];
                // A folder missing from the document is allowed nothing, so a new folder fails
                // here at its first use of another until it is listed.
                if (!allowed.TryGetValue(from, out var ok) || !ok.Contains(to)) outside.Add($"{from} -> {use}");
            }
        Assert.True(outside.Count == 0, "edges outside the allowed list in docs/architecture.md:\n" + string.Join("\n", outside));
    }
}
