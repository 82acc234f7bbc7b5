using Tallyburst.FolderMap;

// The game's folders and their direction, read from src/Game by the compiler:
//   FolderMap pairs         the folder pairs that use each other
//   FolderMap refs          every reference from one folder to another
//   FolderMap violations    the references against the direction (exit 1 when there are any)
//   FolderMap picture       the folder picture
//   FolderMap write FILE    puts the picture into FILE between its folder-map markers
var command = args.FirstOrDefault() ?? "pairs";
var repo = FindRepo();
var refs = FolderGraph.References(Path.Combine(repo, "src/Game"));
switch (command)
{
    case "refs":
        foreach (var r in refs) Console.WriteLine($"{r.FromFolder} -> {r.ToFolder}  {r.FromFile} -> {r.ToFile} ({r.Symbol})");
        break;
    case "violations":
        var bad = FolderRules.Violations(refs);
        foreach (var r in bad) Console.WriteLine($"{r.FromFile} -> {r.ToFile} ({r.Symbol})");
        Console.WriteLine($"{bad.Count} references against the direction");
        return bad.Count == 0 ? 0 : 1;
    case "picture":
        Console.Write(FolderRules.Mermaid(refs));
        break;
    case "write":
        var file = Path.GetFullPath(args.ElementAtOrDefault(1) ?? Path.Combine(repo, "docs/ARCHITECTURE.md"));
        File.WriteAllText(file, FolderPicture.Replace(File.ReadAllText(file), FolderRules.Mermaid(refs)));
        Console.WriteLine("folder picture written to " + file);
        break;
    default:
        var pairs = FolderGraph.TwoWayPairs(refs);
        foreach (var (a, b) in pairs) Console.WriteLine($"{a} <-> {b}");
        Console.WriteLine($"{pairs.Count} two-way pairs");
        break;
}
return 0;

static string FindRepo()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "src/Game/Tallyburst.csproj"))) return dir.FullName;
    throw new DirectoryNotFoundException("no src/Game/Tallyburst.csproj above the current folder");
}
