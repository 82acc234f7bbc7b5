namespace Tallyburst.TemplateTool;

/// <summary>
/// dotnet run --project tools/TemplateTool [-- --check | --generate-elements]
/// Builds the level-template documents from content/levels (run from the repository root). --check only compares
/// them with what ships; --generate-elements writes the element- and whole-template sources from their rules first.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = Directory.GetCurrentDirectory();
        if (!File.Exists(Path.Combine(root, "Tallyburst.slnx")))
        {
            Console.Error.WriteLine("Run from the repository root.");
            return 2;
        }
        try
        {
            if (args.Contains("--generate-elements"))
            {
                ElementRules.WriteSources(root);
                WholeRules.WriteSources(root);
            }
            var built = TemplateBuild.Build(root);
            if (args.Contains("--check"))
            {
                var shipped = TemplateBuild.Shipped(root);
                var differ = built.Keys.Union(shipped.Keys)
                    .Where(k => !built.TryGetValue(k, out var a) || !shipped.TryGetValue(k, out var b) || !a.AsSpan().SequenceEqual(b)).ToList();
                foreach (var d in differ.Take(20)) Console.Error.WriteLine("differs: " + d);
                Console.WriteLine(differ.Count == 0 ? $"{built.Count} documents up to date" : $"{differ.Count} documents differ");
                return differ.Count == 0 ? 0 : 1;
            }
            TemplateBuild.Write(root, built);
            Console.WriteLine($"Wrote {built.Count} level-template documents");
            return 0;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
