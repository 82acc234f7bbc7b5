/*
 * Covers the enciphered template documents from their picture sources to what the generator hands
 * out. One group builds the documents and compares them with the shipped files, or reads them back
 * through LevelGenRun; another checks reading ahead on a worker, including a host that closes
 * early. The rest pins down the key, the paths, the cloud spread, the picture form and the copying
 * of loaded templates. The damaged-file test moves the static AssetDatabase.Root to a copy, and
 * has to put it back and clear the cache afterwards.
 */
using System.Text;
using Tallyburst.Engine;
using Tallyburst.TemplateTool;
using Tallyburst.Tests.Data;
using Xunit;

namespace Tallyburst.Tests.LevelGen;

/// <summary>The template documents: what the authoring tool writes, what the game reads back, and damaged files.</summary>
public class TemplateDocumentTests
{
    [Fact]
    public void The_shipped_documents_are_what_the_sources_build()
    {
        var built = TemplateBuild.Build(TableTestKit.RepoRoot);
        var shipped = TemplateBuild.Shipped(TableTestKit.RepoRoot);
        // Compared before the contents, because the next step looks up each built key in the
        // shipped set.
        Assert.Equal(built.Keys, shipped.Keys);
        var differ = built.Keys.Where(k => !built[k].AsSpan().SequenceEqual(shipped[k])).ToList();
        Assert.True(differ.Count == 0, "rebuild with `dotnet run --project tools/TemplateTool`: " + string.Join(", ", differ.Take(5)));
    }

    [Fact]
    public void Every_element_template_the_tool_enciphers_reads_back_through_the_game_as_its_source_says()
    {
        using var run = new LevelGenRun();
        var root = TableTestKit.RepoRoot;
        var index = run.Gen.ElementTemplateIndexData;
        int read = 0;
        foreach (var folder in TemplateBuild.Folders)
        {
            // Read with the game's own JSON options, so source and game agree on how names and
            // values are written.
            var source = System.Text.Json.JsonSerializer.Deserialize<ElementFolderSource>(
                File.ReadAllText(Path.Combine(root, "content/levels/elements", folder + ".json")), LevelParser.JsonOptions)!;
            foreach (var (rowsText, pictures) in source.templates)
            {
                int rows = int.Parse(rowsText);
                var entries = index.EntriesOf(folder, rows);
                Assert.Equal(pictures.Count, entries.Count);
                for (int i = 0; i < pictures.Count; i++)
                {
                    // A template's number is its place in the source list, counted from 1.
                    // Inserting a picture in the middle therefore renumbers those after it.
                    Assert.Equal(i + 1, entries[i].templateID);
                    var expected = TemplateSource.Parse(pictures[i], folder);
                    var got = run.Gen.GetElementTemplate(folder, rows, i + 1);
                    Assert.Equal(expected.PlacementEntities, got.PlacementEntities);
                    // The index keeps a count of the elements that matter for the folder, and it
                    // has to agree with the picture, since templates are picked by that count.
                    Assert.Equal(expected.PlacementEntities.Count(p => TemplateBuild.CountsFor(folder, p.type)), entries[i].elementCount);
                    read++;
                }
            }
        }
        // Guards against passing on empty sources, where the loops would compare nothing.
        Assert.True(read > 500, $"only {read} element templates");
    }

    [Fact]
    public void Documents_read_ahead_on_a_worker_are_the_documents_read_on_the_spot()
    {
        using var run = new LevelGenRun();
        // Starts after run has loaded its own documents, so run holds the ones read on the spot
        // and the next generator takes those read ahead.
        TemplateGenerator.PreloadDocuments();
        var ahead = new TemplateGenerator(run.Game);
        string Json(object o) => System.Text.Json.JsonSerializer.Serialize(o, LevelParser.JsonOptions);
        Assert.Equal(Json(run.Gen.ElementTemplateIndexData), Json(ahead.ElementTemplateIndexData));
        Assert.Equal(Json(run.Gen.ElementTemplateData), Json(ahead.ElementTemplateData));
        Assert.Equal(Json(run.Gen.TemplateIndexList), Json(ahead.TemplateIndexList));
        // Two empty results would also be equal, so the length shows that something was read.
        Assert.True(Json(ahead.ElementTemplateData).Length > 10_000);
    }

    [Fact]
    public void A_host_that_quits_before_taking_the_documents_read_ahead_waits_for_them()
    {
        // Left running, the reading would make the next host's reader (under whatever asset folder it has) and log
        // into the next test.
        using (new HeadlessHost()) TemplateGenerator.PreloadDocuments();
        // The host above is disposed as soon as the preload has started, so its disposal must have
        // waited for the worker.
        Assert.False(TemplateGenerator.PreloadRunning, "the reading ran on past the host that started it");
        using var next = new HeadlessHost();
        Assert.False(Singleton<LevelParser>.HasInstance, "the reading made the next host's reader");
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")] // Base64 of bytes that do not decipher to JSON
    [InlineData("")]
    public void A_damaged_element_template_is_logged_by_path_left_empty_at_its_number_and_never_picked(string damage)
    {
        const string folder = TemplateGenerator.FOLDER_GRASS;
        string path = LevelParser.ElementTemplatePath(folder, 2, 1);
        // Damaged in a copy: the shipped folder is read by the other test processes meanwhile.
        using var assets = new Whole.DamagedAssetTests.AssetCopy();
        // The root has to change before ResolveFile is called, or the damage would go into the
        // shipped file. The cache is cleared so that documents loaded earlier are not served from
        // memory.
        AssetDatabase.Root = assets.Root;
        AssetDatabase.ClearCache();
        try
        {
            File.WriteAllText(AssetDatabase.ResolveFile(path)!, damage);
            using var run = new LevelGenRun(log: true);
            Assert.Contains(run.Log, l => l.Contains(path));
            Assert.Empty(run.Gen.GetElementTemplate(folder, 2, 1).PlacementEntities);
            // Number 2 is still number 2: nothing renumbers.
            Assert.NotEmpty(run.Gen.GetElementTemplate(folder, 2, 2).PlacementEntities);
            // The damaged template's own count is used as both ends of the range, so it would be a
            // fitting candidate in all 50 draws. A null pick passes too, as when no other template
            // has that count.
            int count = run.Gen.ElementTemplateIndexData.EntriesOf(folder, 2)[0].elementCount;
            for (int i = 0; i < 50; i++)
                Assert.NotEqual(1, run.Gen.RandomGetIndexEntity(folder, 2, (count, count), true)?.templateID);
        }
        finally
        {
            // Runs after run is disposed but before the asset copy is, so the root no longer
            // points at the copy when that goes away.
            AssetDatabase.Root = AppContext.BaseDirectory;
            AssetDatabase.ClearCache();
        }
    }

    [Fact]
    public void The_key_of_a_document_is_built_from_its_rows_number_and_the_two_pieces()
    {
        // The rows and the number, 3 and 12, are joined to 312 and placed before, between and
        // after the two pieces.
        Assert.Equal("312abcde312vwxyz312", LevelParser.CipherKey(3, 12, "abcde", "vwxyz"));
        // The 13 counts the two five-letter pieces and three one-digit row counts; the two-digit
        // number adds 2 in each of its three places, which makes 19.
        Assert.Equal(13 + 3 * 2, LevelParser.CipherKey(3, 12, "abcde", "vwxyz").Length);
        var t = new LevelTemplate(new() { new InitPlacementEntity(2, 1, TargetType.Ice, 2) });
        string text = LevelParser.Encipher(t, 3, 12, "abcde", "vwxyz");
        string plain = RC4.Decrypt(LevelParser.CipherKey(3, 12, "abcde", "vwxyz"), text);
        // Element types are stored as numbers, so reordering the TargetType values would change
        // what existing documents mean.
        Assert.Contains("\"type\":3", plain);
        Assert.NotEqual(plain, RC4.Decrypt(LevelParser.CipherKey(3, 13, "abcde", "vwxyz"), text));
    }

    [Fact]
    public void Document_paths_follow_their_formats()
    {
        Assert.Equal("Assets/Game/GameRes/Texts/Level/LevelTemplate/Grass/3/template3-12.json", LevelParser.ElementTemplatePath("Grass", 3, 12));
        // The last argument picks the folder: -1 stands for plain Fix, while 1 leads to Fix1_0711.
        Assert.Equal("Assets/Game/GameRes/Texts/Level/LevelTemplate/Guide/Fix/36/template36-2.json", LevelParser.FixTemplatePath(36, 2, -1));
        Assert.Equal("Assets/Game/GameRes/Texts/Level/LevelTemplate/Guide/Fix1_0711/36/template36-2.json", LevelParser.FixTemplatePath(36, 2, 1));
        Assert.Equal("Assets/Game/GameRes/Texts/Level/LevelTemplate/4/template4-7.json", LevelParser.WholeTemplatePath(4, 7));
    }

    /// <summary>
    /// The digits of the extra are group, rows and columns. 123 at (2,0) covers two rows of three
    /// columns, x 2 to 4 and y 0 to 1, and leaves out the starting cell, so five cells come back in
    /// group 1. 211 is a single cell and 5 has no rows, so both add nothing.
    /// </summary>
    [Theory]
    [InlineData(123, "Cloud(3,0) extra 1 Cloud(4,0) extra 1 Cloud(2,1) extra 1 Cloud(3,1) extra 1 Cloud(4,1) extra 1")]
    [InlineData(5, "")]
    [InlineData(211, "")]
    [InlineData(212, "Cloud(3,0) extra 2")]
    public void A_cloud_spreads_over_its_rectangle_with_its_group(int extra, string cells)
    {
        using var run = new LevelGenRun();
        Assert.Equal(cells, string.Join(" ", run.Gen.SpreadCloudPlacement((2, 0), extra)));
    }

    [Fact]
    public void Changing_a_copy_of_an_element_template_leaves_the_loaded_one()
    {
        using var run = new LevelGenRun();
        var copy = run.Gen.GetElementTemplate("Grass", 3, 12);
        var first = copy.PlacementEntities[0];
        // Replaces an entry in the returned list; if that list were the loaded one, the second
        // read below would show the sunflower.
        copy.PlacementEntities[0] = new InitPlacementEntity(first.x, first.y, TargetType.Sunflower, 2);
        Assert.Equal(first, run.Gen.GetElementTemplate("Grass", 3, 12).PlacementEntities[0]);
    }

    [Fact]
    public void The_picture_form_reads_tokens_and_names_a_bad_cell()
    {
        var t = TemplateSource.Parse(new[] { ". . . G+E . Y4 . . c123" }, "test");
        // A plus sign puts two elements in one cell. A token without a number gets extra 1, while
        // Y4 and c123 carry their own.
        Assert.Equal("Grass(3,0) extra 1 Leaf(3,0) extra 1 YellowCan(5,0) extra 4 Cloud(8,0) extra 123", string.Join(" ", t.PlacementEntities));
        Assert.Equal(new[] { ". . . G+E . Y4 . . c123" }, TemplateSource.Picture(t, 1));
        var e = Assert.Throws<FormatException>(() => TemplateSource.Parse(new[] { ". . . Q . . . . ." }, "x.json"));
        // Rows and cells are counted from 1 in the message, so the Q at index 3 is cell 4.
        Assert.Contains("row 1 cell 4", e.Message);
    }
}
