using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tallyburst.FolderMap;

/// <summary>One reference from a file in one folder to a symbol declared in a file of another.</summary>
public sealed record FolderReference(string FromFolder, string FromFile, string ToFolder, string ToFile, string Symbol);

/// <summary>
/// Which game folder uses which, bound by the compiler: all game code shares one namespace, so `using` lines tell
/// nothing. A file's folder is its first folder under src/Game; a file directly in src/Game is the start-up's.
/// </summary>
public static class FolderGraph
{
    public const string RootFolder = "startup";

    public static string FolderOf(string relativePath)
    {
        var parts = relativePath.Replace('\\', '/').Split('/');
        return parts.Length > 1 ? parts[0] : RootFolder;
    }

    /// <summary>Every cross-folder reference in the game's sources under <paramref name="gameDir"/>.</summary>
    public static IReadOnlyList<FolderReference> References(string gameDir)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: ["DEVELOPMENT_BUILD"]);
        var files = Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(gameDir, f)))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse,
            path: Path.GetRelativePath(gameDir, f).Replace('\\', '/'))).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(GlobalUsings, parse, path: "<usings>"));
        var compilation = CSharpCompilation.Create("Tallyburst", trees, PlatformReferences(),
            new CSharpCompilationOptions(OutputKind.ConsoleApplication, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));

        // Only a name that some other folder declares can reach it: the others are not bound at all.
        var declaredIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var tree in trees)
            foreach (var name in DeclaredNames(tree.GetRoot()))
            {
                if (!declaredIn.TryGetValue(name, out var set)) declaredIn[name] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(FolderOf(tree.FilePath));
            }

        var found = new System.Collections.Concurrent.ConcurrentDictionary<FolderReference, byte>();
        Parallel.ForEach(trees, tree =>
        {
            if (tree.FilePath == "<usings>") return;
            var model = compilation.GetSemanticModel(tree);
            var fromFolder = FolderOf(tree.FilePath);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not SimpleNameSyntax simple) continue;
                if (!declaredIn.TryGetValue(simple.Identifier.ValueText, out var folders)
                    || folders.Count == 1 && folders.Contains(fromFolder)) continue;
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is null) continue;
                foreach (var (toFile, name) in Declarations(symbol))
                {
                    var toFolder = FolderOf(toFile);
                    if (toFolder != fromFolder)
                        found.TryAdd(new FolderReference(fromFolder, tree.FilePath, toFolder, toFile, name), 0);
                }
            }
        });
        return found.Keys.OrderBy(r => r.FromFile, StringComparer.Ordinal).ThenBy(r => r.ToFile, StringComparer.Ordinal)
            .ThenBy(r => r.Symbol, StringComparer.Ordinal).ToList();
    }

    /// <summary>The folder pairs that use each other, as "a|b" with a before b.</summary>
    public static IReadOnlyList<(string A, string B)> TwoWayPairs(IEnumerable<FolderReference> refs)
    {
        var edges = refs.Select(r => (r.FromFolder, r.ToFolder)).ToHashSet();
        return edges.Where(e => string.CompareOrdinal(e.FromFolder, e.ToFolder) < 0 && edges.Contains((e.ToFolder, e.FromFolder)))
            .OrderBy(e => e.FromFolder, StringComparer.Ordinal).ThenBy(e => e.ToFolder, StringComparer.Ordinal).ToList();
    }

    static IEnumerable<string> DeclaredNames(SyntaxNode root)
    {
        foreach (var node in root.DescendantNodes())
            switch (node)
            {
                case BaseTypeDeclarationSyntax t: yield return t.Identifier.ValueText; break;
                case DelegateDeclarationSyntax d: yield return d.Identifier.ValueText; break;
                case MethodDeclarationSyntax m: yield return m.Identifier.ValueText; break;
                case PropertyDeclarationSyntax p: yield return p.Identifier.ValueText; break;
                case EventDeclarationSyntax e: yield return e.Identifier.ValueText; break;
                case EnumMemberDeclarationSyntax em: yield return em.Identifier.ValueText; break;
                case VariableDeclaratorSyntax v when v.Parent?.Parent is BaseFieldDeclarationSyntax:
                    yield return v.Identifier.ValueText; break;
            }
    }

    // Where a symbol is declared: a member by its own file (a partial type's members may sit in several files), a
    // type by all of its files.
    static IEnumerable<(string File, string Name)> Declarations(ISymbol symbol)
    {
        symbol = symbol switch
        {
            IMethodSymbol { ReducedFrom: { } m } => m,
            IMethodSymbol { MethodKind: MethodKind.Constructor, IsImplicitlyDeclared: true } m => m.ContainingType,
            _ => symbol.OriginalDefinition,
        };
        if (symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or ILabelSymbol
            or IRangeVariableSymbol || symbol.ContainingType is null && symbol is not INamedTypeSymbol)
            yield break;
        var name = symbol is INamedTypeSymbol ? symbol.Name : symbol.ContainingType!.Name + "." + symbol.Name;
        var files = symbol.Locations.Where(l => l.IsInSource && l.SourceTree!.FilePath != "<usings>")
            .Select(l => l.SourceTree!.FilePath).Distinct().ToList();
        if (files.Count == 0) yield break;
        // A partial type named as a whole counts against its main file only.
        if (symbol is INamedTypeSymbol)
            files = [files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f) == symbol.Name) ?? files[0]];
        foreach (var f in files) yield return (f, name);
    }

    static bool IsBuildOutput(string relative) =>
        relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        || relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    const string GlobalUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    // The runtime's assemblies, the engine and its packages, from those this process was started with (the game's
    // own assembly, which a test process also has, is left out: its sources are what is read).
    static IEnumerable<MetadataReference> PlatformReferences() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Where(p => Path.GetFileName(p) is var f && (f.StartsWith("System.", StringComparison.Ordinal)
            || f is "netstandard.dll" or "mscorlib.dll" or "R3.dll" or "Raylib-cs.dll" or "Tallyburst.Engine.dll"))
        .Select(p => MetadataReference.CreateFromFile(p));
}
