using System.Text.Json;

namespace Tallyburst.TemplateTool;

/// <summary>
/// Writes the older configuration's whole-template sources (content/levels/whole/ROWS.json) from layout rules: for
/// every block size, each mix of grass, ice, shells and stones that its level rows ask for, in a few mirrored
/// variants (the last with two ice layers where it has ice). Seeded, so running it again gives the same sources.
/// </summary>
public static class WholeRules
{
    private const int Variants = 3;

    public static void WriteSources(string repoRoot)
    {
        string dir = Path.Combine(repoRoot, "content/levels/whole");
        Directory.CreateDirectory(dir);
        var rng = new Random(20260711);
        for (int rows = 2; rows <= 5; rows++)
        {
            var source = new WholeFolderSource();
            for (int mix = 0; mix < 16; mix++)
                for (int v = 0; v < Variants; v++)
                    source.templates.Add(new WholeTemplateSource { hardLevel = 1, rows = TemplateSource.Picture(Make(rows, mix, v, rng), rows) });
            File.WriteAllText(Path.Combine(dir, rows + ".json"), JsonSerializer.Serialize(source, TemplateSource.Pretty) + "\n");
        }
    }

    /// <summary>Mix bits: 1 grass, 2 ice, 4 shell, 8 stones; elements on cells of their own, mirrored about column 4.</summary>
    private static LevelTemplate Make(int rows, int mix, int variant, Random rng)
    {
        var free = new List<(int x, int y)>();
        for (int y = 0; y < rows; y++)
            for (int x = 1; x <= 4; x++) free.Add((x, y));
        var list = new List<InitPlacementEntity>();
        void Lay(TargetType type, int extra, int count)
        {
            // Pairs of mirrored cells, and the centre column for an odd count.
            while (count > 0 && free.Count > 0)
            {
                var pool = count == 1 ? free.Where(c => c.x == 4).ToList() : free.Where(c => c.x != 4).ToList();
                if (pool.Count == 0) pool = free;
                var (x, y) = pool[rng.Next(pool.Count)];
                free.Remove((x, y));
                list.Add(new InitPlacementEntity(x, y, type, extra));
                count--;
                if (x != 4 && count > 0) { list.Add(new InitPlacementEntity(8 - x, y, type, extra)); count--; }
            }
        }
        if ((mix & 8) != 0) Lay(TargetType.Stone, 0, 1 + variant % 2);
        if ((mix & 4) != 0) Lay(TargetType.Shell, 0, 2);
        if ((mix & 2) != 0) Lay(TargetType.Ice, variant == Variants - 1 ? 2 : 1, rows);
        if ((mix & 1) != 0) Lay(TargetType.Grass, 1, rows + 1 + variant);
        return new LevelTemplate(list);
    }
}
