/*
 * Fills one JSON source per folder in TemplateBuild.Folders with generated block pictures for two
 * to five rows, which TemplateBuild later parses and numbers. WriteSources asks Make for each
 * folder and row count; Make picks the layout method, whose templates are produced lazily as
 * ToList drains them. One seeded Random passes through all of it, so the order of folders, rows
 * and draws is part of the result, and one extra draw shifts what comes after it. A layout that
 * cannot reach its count is left out, not written short.
 */
using System.Text.Json;

namespace Tallyburst.TemplateTool;

/// <summary>
/// Writes the element-template sources (content/levels/elements) from layout rules: mirrored patterns for the
/// elements that sit on cells, spaced cans with room around them, single stones, and cloud keys beside their
/// clouds. Seeded, so running it again gives the same sources; hand edits of the sources are kept only until the
/// next run, so tune the rules here.
/// </summary>
public static class ElementRules
{
    /// <summary>
    /// Layouts tried per count. Mirrored gives the last one an edge pair, and Stones tries one more
    /// than this.
    /// </summary>
    private const int Variants = 3;

    public static void WriteSources(string repoRoot)
    {
        string dir = Path.Combine(repoRoot, "content/levels/elements");
        Directory.CreateDirectory(dir);
        var rng = new Random(20260705);
        foreach (var folder in TemplateBuild.Folders)
        {
            var source = new ElementFolderSource();
            // ToList runs the lazy sequence here, so the draws for one row count end before the
            // next begins. A picture's place in this list becomes its template number in
            // TemplateBuild, so a change of order renumbers templates.
            for (int rows = 2; rows <= 5; rows++)
                source.templates[rows.ToString()] = Make(folder, rows, rng).Select(t => TemplateSource.Picture(t, rows)).ToList();
            File.WriteAllText(Path.Combine(dir, folder + ".json"), JsonSerializer.Serialize(source, TemplateSource.Pretty) + "\n");
        }
    }

    private static IEnumerable<LevelTemplate> Make(string folder, int rows, Random rng)
    {
        switch (folder)
        {
            // The last number caps the counts tried. Columns 1 to 7 hold 7 * rows cells, so two
            // rows stop at 14, a full block without the edge columns, while five rows stop at 26
            // of 35.
            case TemplateGenerator.FOLDER_GRASS: return Mirrored(TargetType.Grass, 1, rows, Math.Min(7 * rows, 26), rng);
            case TemplateGenerator.FOLDER_ICE: return Mirrored(TargetType.Ice, 1, rows, Math.Min(7 * rows, 20), rng);
            case TemplateGenerator.FOLDER_LOTUS: return Mirrored(TargetType.Lotus, 1, rows, Math.Min(5 * rows, 14), rng);
            case TemplateGenerator.FOLDER_DANDELION: return Mirrored(TargetType.Dandelion, 1, rows, Math.Min(4 * rows, 12), rng);
            case TemplateGenerator.FOLDER_FLOWER_SEED: return Mirrored(TargetType.FlowerSeed, 1, rows, Math.Min(4 * rows, 12), rng);
            case TemplateGenerator.FOLDER_GRASS_CURTAIN: return Mirrored(TargetType.GrassCurtain, 1, rows, Math.Min(5 * rows, 14), rng);
            case TemplateGenerator.FOLDER_STONE: return Stones(rows, rng);
            case TemplateGenerator.FOLDER_YELLOW_CAN: return Cans(TargetType.YellowCan, rows, rng);
            case TemplateGenerator.FOLDER_GREEN_CAN: return Cans(TargetType.GreenCan, rows, rng);
            case TemplateGenerator.FOLDER_CLOUD: return Clouds(rows, rng);
            // A folder without a case still gets its file, with an empty list for each row count.
            default: return Array.Empty<LevelTemplate>();
        }
    }

    /// <summary>For each count 1..max, variants of mirrored pairs (plus one centre cell for odd counts); the last variant may use the edge columns.</summary>
    private static IEnumerable<LevelTemplate> Mirrored(TargetType type, int extra, int rows, int max, Random rng)
    {
        for (int count = 1; count <= max; count++)
        {
            for (int v = 0; v < Variants; v++)
            {
                // An edge pair takes two cells, columns 0 and 8, so a count of 1 has no edge
                // variant.
                bool edge = v == Variants - 1 && count >= 2;
                int lowest = edge ? 0 : 1;
                var pairs = new List<(int c, int row)>();
                for (int row = 0; row < rows; row++)
                    for (int c = lowest; c <= 3; c++) pairs.Add((c, row));
                var centres = Enumerable.Range(0, rows).ToList();
                // An odd count leaves one cell for column 4. For 14 on two rows without edge
                // columns, 7 pairs are wanted but columns 1 to 3 hold only 6, so the loop ends
                // with 6 pairs and 2 centre cells, still 14.
                int pairCount = count / 2, centreCount = count % 2;
                // A count beyond what the pairs hold takes extra centre cells.
                while (pairCount > pairs.Count) { pairCount--; centreCount += 2; }
                if (centreCount > centres.Count) continue;
                // The column 0 pairs give way to a single one in a random row, put first so that
                // it is certain to be chosen.
                if (edge) { pairs.RemoveAll(p => p.c == 0); pairs.Insert(0, (0, rng.Next(rows))); }
                var chosen = edge ? new List<(int c, int row)> { pairs[0] } : new List<(int c, int row)>();
                // Sorting by a random key shuffles the pairs. OrderBy computes each key once, so
                // this costs one draw per pair.
                var rest = pairs.Skip(edge ? 1 : 0).OrderBy(_ => rng.Next()).ToList();
                chosen.AddRange(rest.Take(pairCount - chosen.Count));
                // Cutting the edge pairs to one shortened the list after pairCount was fitted to
                // it, so the number is tested again.
                if (chosen.Count < pairCount) continue;
                var list = new List<InitPlacementEntity>();
                foreach (var (c, row) in chosen.Take(pairCount))
                {
                    list.Add(new InitPlacementEntity(c, row, type, extra));
                    list.Add(new InitPlacementEntity(8 - c, row, type, extra));
                }
                foreach (int row in centres.OrderBy(_ => rng.Next()).Take(centreCount))
                    list.Add(new InitPlacementEntity(4, row, type, extra));
                yield return Sorted(list);
            }
        }
    }

    private static IEnumerable<LevelTemplate> Stones(int rows, Random rng)
    {
        for (int count = 1; count <= 4; count++)
        {
            for (int v = 0; v < Variants + 1; v++)
            {
                var cells = new List<(int x, int y)>();
                for (int y = 0; y < rows; y++) for (int x = 1; x <= 7; x++) cells.Add((x, y));
                var chosen = new List<(int x, int y)>();
                // Greedy pick over shuffled cells: a stone once placed is not moved, even if it
                // blocks later ones.
                foreach (var c in cells.OrderBy(_ => rng.Next()))
                {
                    if (chosen.Count == count) break;
                    // Stones stand apart, so a stone never walls a number in.
                    if (chosen.Any(s => Math.Abs(s.x - c.x) <= 1 && Math.Abs(s.y - c.y) <= 1)) continue;
                    chosen.Add(c);
                }
                // On two rows, stones in columns 2, 4 and 6 leave no free column, so a count of 4
                // is dropped for that shuffle.
                if (chosen.Count < count) continue;
                yield return Sorted(chosen.Select(c => new InitPlacementEntity(c.x, c.y, TargetType.Stone, 0)).ToList());
            }
        }
    }

    private static IEnumerable<LevelTemplate> Cans(TargetType type, int rows, Random rng)
    {
        // On two rows, cans must be three columns apart, so columns 1, 4 and 7 hold at most 3,
        // which is rows + 1.
        int max = Math.Min(rows + 1, 5);
        for (int count = 1; count <= max; count++)
        {
            for (int v = 0; v < Variants; v++)
            {
                var cells = new List<(int x, int y)>();
                for (int y = 0; y < rows; y++) for (int x = 1; x <= 7; x++) cells.Add((x, y));
                var chosen = new List<(int x, int y)>();
                foreach (var c in cells.OrderBy(_ => rng.Next()))
                {
                    if (chosen.Count == count) break;
                    // Wider than the stones' rule: cans in the same or neighbouring rows keep at
                    // least two columns between them.
                    if (chosen.Any(s => Math.Abs(s.x - c.x) <= 2 && Math.Abs(s.y - c.y) <= 1)) continue;
                    chosen.Add(c);
                }
                if (chosen.Count < count) continue;
                // A can takes in two to four cleared neighbours.
                yield return Sorted(chosen.Select(c => new InitPlacementEntity(c.x, c.y, type, 2 + rng.Next(3))).ToList());
            }
        }
    }

    /// <summary>One or two cloud keys, each with a cloud of its group that does not cover it.</summary>
    private static IEnumerable<LevelTemplate> Clouds(int rows, Random rng)
    {
        for (int keys = 1; keys <= 2; keys++)
        {
            for (int v = 0; v < Variants; v++)
            {
                var list = new List<InitPlacementEntity>();
                // One or two rows high. The cloud starts at row rows - h, so it fills the last
                // rows of the block.
                int h = Math.Min(rows, 1 + rng.Next(2));
                if (keys == 1)
                {
                    int w = 3 + rng.Next(2);
                    // The cloud lies against column 1 or column 7 and the key goes to the other
                    // side. With w = 4 it covers columns 1 to 4 with the key in 6, or columns 4 to
                    // 7 with the key in 2.
                    int left = rng.Next(2) == 0 ? 1 : 8 - w;
                    int keyX = left == 1 ? 6 : 2;
                    list.Add(new InitPlacementEntity(keyX, rng.Next(rows), TargetType.CloudKey, 1));
                    list.Add(new InitPlacementEntity(left, rows - h, TargetType.Cloud, 100 + h * 10 + w));
                }
                else
                {
                    // At most three columns wide, so the clouds stay within columns 1 to 3 and 5
                    // to 7 and leave column 4 to the keys.
                    int w = 2 + rng.Next(2);
                    list.Add(new InitPlacementEntity(4, rng.Next(rows), TargetType.CloudKey, 1));
                    list.Add(new InitPlacementEntity(4, rows - 1 - rng.Next(rows), TargetType.CloudKey, 2));
                    // Two keys in one row would share a cell, so the second moves down one row and
                    // wraps: on three rows, 2 becomes 0. With at least two rows the result always
                    // differs.
                    if (list[0].y == list[1].y) list[1] = new InitPlacementEntity(4, (list[0].y + 1) % rows, TargetType.CloudKey, 2);
                    list.Add(new InitPlacementEntity(1, rows - h, TargetType.Cloud, 100 + h * 10 + w));
                    list.Add(new InitPlacementEntity(8 - w, rows - h, TargetType.Cloud, 200 + h * 10 + w));
                }
                yield return Sorted(list);
            }
        }
    }

    /// <summary>
    /// Reading order, row by row and left to right, so the random order of picking does not reach
    /// the template.
    /// </summary>
    private static LevelTemplate Sorted(List<InitPlacementEntity> list) =>
        new(list.OrderBy(p => p.y).ThenBy(p => p.x).ToList());
}
