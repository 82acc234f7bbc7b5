namespace Tallyburst;

/// <summary>
/// The introductions the level screen carries: the element introductions of their levels, the tool introductions,
/// and the board rules the level start asks about. The guides subsystem installs its own; every member has a
/// default that shows nothing, so a level plays without them.
/// </summary>
public interface ILevelScreenGuides
{
    /// <summary>The element introduction of the level being set up, if it has one.</summary>
    void GuideTrackEvent(CoreGameView view) { }
    /// <summary>A level whose element introduction starts instead of the target banner.</summary>
    void StartElementIntroduction(CoreGameView view) { }
    /// <summary>A level whose tool introduction starts instead of the target banner.</summary>
    void StartToolIntroduction(CoreGameView view, ItemType tool) { }
    void HighlightLevelArea(CoreGameView view, int level) { }
    void EndLevelGuide(CoreGameView view, int level) { }
    /// <summary>
    /// Ends the element introduction the screen still shows when it is no longer the level's own (a level set up in
    /// its place, its game type changed under it), or when <paramref name="always"/>; its mask never outlives it.
    /// </summary>
    void EndStaleIntroduction(CoreGameView view, bool always) => view.grayMask?.GameObject.SetActive(false);
    void HilightSwapGuideArea(CoreGameView view) { }
    void HilightHammerGuideArea(CoreGameView view) { }
    void EndSwapGuideArea(CoreGameView view) { }
    void EndHammerGuideArea(CoreGameView view) { }
    void UndoGuide(CoreGameView view) { }
    void EndUndoGuide(CoreGameView view) { }
    void EndHintGuide(CoreGameView view) { }
    void ShowFreeFlag(CoreGameView view, ItemType tool) => view.HideAllItemGuideNodes();

    // The board's own rules, asked through here so an introduction can change them.
    /// <summary>Is this a level whose element introduction has not been passed yet?</summary>
    bool IsShownNewGameplayGuideLevel() => GameManager.Instance.IsShownNewGameplayGuideLevel();
    /// <summary>Is a bubble already on the board (the banner's end puts none then)?</summary>
    bool HasBubbleOnBoard() => GameManager.Instance.HasGeneratedBubbleGrid();
    /// <summary>The ladybirds a level starts with, put at the banner's end (their introduction levels put them at once).</summary>
    void PutLadybirds()
    {
        GameManager.Instance.PutLadybird();
        GameManager.Instance.PutLadybirdIce();
    }
    /// <summary>A cell for a bubble a target asks for, or none.</summary>
    NumGrid? FindBubbleCell() => GameManager.Instance.FindPutAttachPlacementGrid();
}

/// <summary>No introductions.</summary>
public sealed class NoLevelScreenGuides : ILevelScreenGuides { }
