namespace Tallyburst;

// The level-template documents as read from "Assets/Game/GameRes/Texts/Level". Field names are the document format.

/// <summary>The element-template index: folder name → four entry lists, for blocks of 2, 3, 4 and 5 rows.</summary>
public class ElementTemplateIndex
{
    public Dictionary<string, List<List<ElementTemplateIndexEntity>>> ElementTemplateIndexDic = new();

    /// <summary>The folder's entries for a row count, or an empty list.</summary>
    public IReadOnlyList<ElementTemplateIndexEntity> EntriesOf(string folder, int rows) =>
        ElementTemplateIndexDic.TryGetValue(folder, out var lists) && rows >= 2 && rows - 2 < lists.Count && lists[rows - 2] != null
            ? lists[rows - 2]
            : Array.Empty<ElementTemplateIndexEntity>();
}

public class ElementTemplateIndexEntity
{
    /// <summary>1-based; a template is found by its position (number − 1).</summary>
    public int templateID;
    public int elementCount;
    public bool hasEdgeElement;
}

/// <summary>Every element template, loaded: folder → four lists (2..5 rows) in index order; a failed document is null.</summary>
public class ElementTemplate
{
    public Dictionary<string, List<LevelTemplate?>[]> ElementTemplateDic = new();
}

/// <summary>One whole-template index of the older configuration.</summary>
public class TemplateIndex
{
    public List<TemplateIndexEntity> indexList = new();
}

public class TemplateIndexEntity
{
    public int templateID;
    public int grassCount;
    public int sunFlowerCount;
    public int iceCount;
    public int maxIceLayer;
    public int stoneCount;
    public List<int[]> stonePosListXY = new();
    public int shellCount;
    public int yellowCanCount;
    public List<int[]> yellowCanPosListXY = new();
    public int greenCanCount;
    public List<int[]> greenCanPosListXY = new();
    public int blueCanCount;
    public List<int[]> blueCanPosListXY = new();
    public int hardLevel;
}

/// <summary>A picked element template with the index entry it was picked by.</summary>
public class LevelTemplateWithIndex
{
    public LevelTemplate levelTemplate;
    public ElementTemplateIndexEntity levelTemplateIndex;

    public LevelTemplateWithIndex(LevelTemplate levelTemplate, ElementTemplateIndexEntity levelTemplateIndex)
    {
        this.levelTemplate = levelTemplate;
        this.levelTemplateIndex = levelTemplateIndex;
    }
}

/// <summary>The two five-character pieces of the template cipher key: a setting the game and the authoring tool share.</summary>
public class LevelTemplateKeys
{
    public string preKey = "";
    public string backKey = "";
}
