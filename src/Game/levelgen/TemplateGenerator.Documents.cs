using R3;
using Tallyburst.Engine;

namespace Tallyburst;

// Loading the template documents once, copying an element template for use, whole templates and cloud spreading.
public sealed partial class TemplateGenerator
{
    public void LoadElementTemplateIndexList() => mElementTemplateIndexData = LevelParser.Instance.GetElementTemplateIndex();

    /// <summary>Reads, deciphers and parses every element template once; a failed one stays null at its position.</summary>
    public void LoadElementTemplate() => mElementTemplateData = ReadElementTemplates(LevelParser.Instance, mElementTemplateIndexData);

    private static ElementTemplate ReadElementTemplates(LevelParser parser, ElementTemplateIndex index)
    {
        var data = new ElementTemplate();
        foreach (var (folder, lists) in index.ElementTemplateIndexDic)
        {
            var byRows = new List<LevelTemplate?>[4];
            for (int rows = 2; rows <= 5; rows++)
            {
                var entries = rows - 2 < lists.Count && lists[rows - 2] != null ? lists[rows - 2] : new List<ElementTemplateIndexEntity>();
                var loaded = byRows[rows - 2] = new List<LevelTemplate?>(entries.Count);
                foreach (var entry in entries) loaded.Add(parser.ParseSingleElementLevelTemplate(folder, rows, entry.templateID));
            }
            data.ElementTemplateDic[folder] = byRows;
        }
        return data;
    }

    public void LoadTemplateIndexList() => mTemplateIndexList = LevelParser.Instance.GetTemplateIndexList();

    private sealed record Documents(ElementTemplateIndex ElementIndex, ElementTemplate ElementTemplates, List<TemplateIndex> TemplateIndexes);

    private static Task<Documents>? s_preload;

    static TemplateGenerator() => EngineLoop.Reset += static () => s_preload = null;

    /// <summary>
    /// Starts reading every template document on a worker (start-up calls it first thing), so the builder made with
    /// the managers finds them read. Only the host that started it takes the result: the reader and its keys are this
    /// host's, and the host waits for the reading when it quits, so none of it runs on into the next host's start.
    /// </summary>
    public static void PreloadDocuments()
    {
        var parser = LevelParser.Instance;
        var preload = s_preload = Task.Run(() => ReadDocuments(parser));
        Application.OnQuit.Subscribe(_ => Await(preload));
    }

    internal static bool PreloadRunning => s_preload is { IsCompleted: false };

    /// <summary>Waits for a preload still reading (tests that swap the asset folder wait before they swap it back).</summary>
    internal static void AwaitPreload() => Await(s_preload);

    private static void Await(Task? preload)
    {
        try { preload?.Wait(); }
        catch (AggregateException) { } // the builder reads the documents again and says what is wrong
    }

    private static Documents ReadDocuments(LevelParser parser)
    {
        var index = parser.GetElementTemplateIndex();
        return new Documents(index, ReadElementTemplates(parser, index), parser.GetTemplateIndexList());
    }

    /// <summary>The preloaded documents (waiting for the worker when it is still reading), else read here.</summary>
    private void LoadDocuments()
    {
        var preload = s_preload;
        s_preload = null;
        var docs = preload?.GetAwaiter().GetResult() ?? ReadDocuments(LevelParser.Instance);
        mElementTemplateIndexData = docs.ElementIndex;
        mElementTemplateData = docs.ElementTemplates;
        mTemplateIndexList = docs.TemplateIndexes;
    }

    /// <summary>The loaded template of that number, or null when it is absent or failed to load.</summary>
    private LevelTemplate? LoadedElementTemplate(string folder, int rows, int templateId)
    {
        if (rows < 2 || rows > 5 || !mElementTemplateData.ElementTemplateDic.TryGetValue(folder, out var byRows)) return null;
        var list = byRows[rows - 2];
        return templateId >= 1 && templateId <= list.Count ? list[templateId - 1] : null;
    }

    /// <summary>A new template holding a copy of the loaded one's placements; an empty one when it did not load.</summary>
    public LevelTemplate GetElementTemplate(string folder, int rows, int templateId) =>
        LoadedElementTemplate(folder, rows, templateId)?.Copy() ?? new LevelTemplate();

    /// <summary>Older configuration: one whole template per [rows, number] entry; a failed one is a block without placements.</summary>
    public void GenLevelTemplateFromTemplateID()
    {
        foreach (var ids in mlevelTemplateIdList)
            mlevelTemplateList.Add((ids[0], (ids[1] > 0 ? LevelParser.Instance.ParseLevelTemplate(ids[0], ids[1]) : null) ?? new LevelTemplate()));
    }

    /// <summary>
    /// The other cells of a cloud whose top-left cell is <paramref name="pos"/>: extra = group × 100 + height × 10 +
    /// width. Returns the shared scratch list, overwritten by the next call.
    /// </summary>
    public List<InitPlacementEntity> SpreadCloudPlacement((int x, int y) pos, int extra)
    {
        mHasGeneratedCloudPlacements.Clear();
        int g = extra / 100;
        int h = (extra - 100 * g) / 10;
        int w = extra % 10;
        if (h <= 0) return mHasGeneratedCloudPlacements;
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
                if (i != 0 || j != 0)
                    mHasGeneratedCloudPlacements.Add(new InitPlacementEntity(pos.x + j, pos.y + i, TargetType.Cloud, g));
        return mHasGeneratedCloudPlacements;
    }
}
