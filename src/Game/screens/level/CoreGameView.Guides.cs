namespace Tallyburst;

/// <summary>The introduction operations the level screen offers; each goes to the installed guides.</summary>
public sealed partial class CoreGameView
{
    public void GuideTrackEvent() => Guides.GuideTrackEvent(this);
    public void HilightSwapGuideArea() => Guides.HilightSwapGuideArea(this);
    public void HilightHammerGuideArea() => Guides.HilightHammerGuideArea(this);
    public void EndSwapGuideArea() => Guides.EndSwapGuideArea(this);
    public void EndHammerGuideArea() => Guides.EndHammerGuideArea(this);
    public void UndoGuide() => Guides.UndoGuide(this);
    public void EndUndoGuide() => Guides.EndUndoGuide(this);
    public void EndHintGuide() => Guides.EndHintGuide(this);
    public void ShowHammerFreeFlag() => Guides.ShowFreeFlag(this, ItemType.Hammer);
    public void ShowSwapFreeFlag() => Guides.ShowFreeFlag(this, ItemType.Swap);
    public void ShowUndoFreeFlag() => Guides.ShowFreeFlag(this, ItemType.Undo);
    public void ShowHintFreeFlag() => Guides.ShowFreeFlag(this, ItemType.Hint);

    /// <summary>The levels with an element introduction, in order.</summary>
    public static readonly int[] INTRODUCTION_LEVELS = { 1, 6, 11, 16, 21, 36, 51, 76, 101, 126, 151, 201, 251, 301, 401, 501, 601, 801, 1001, 1201 };

    public void HilightLevelArea(int level) => Guides.HighlightLevelArea(this, level);
    public void EndLevelGuide(int level) => Guides.EndLevelGuide(this, level);

    /// <summary>Takes down an introduction that is no longer the level's own (or any, when a level is set up).</summary>
    public void EndStaleIntroduction(bool always = false) => Guides.EndStaleIntroduction(this, always);
}
