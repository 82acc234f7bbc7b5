/*
 * Runs the level screen's introductions by giving chosen parts a canvas of their own above a mask
 * and removing it when the introduction ends. For elements, HighlightLevelArea raises the mask,
 * cells and tips and notes the introduction in mRaised, which EndLevelGuide and
 * EndStaleIntroduction use to take them down. For tools, StartToolIntroduction or UndoGuide points
 * at a button; the hammer and the swap then move on to a block of board cells through their
 * Hilight methods. Each start needs its matching end, or parts stay lifted and cells stay locked.
 */
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Marks a part lifted above an introduction's mask as taking taps through its own canvas.</summary>
public sealed class GuideRaycaster : Component
{
    public bool ignoreReversedGraphics = true;
}

/// <summary>
/// The introductions on the level screen: the element introductions (the gray mask, the lifted cells and score, the
/// tips panel) and the tool introductions (the tool mask, the lifted button with its circle and hand, the second
/// phase on the board for the hammer and the swap). Installed at start-up behind <see cref="CoreGameView.Guides"/>.
/// </summary>
public sealed class LevelScreenGuides : ILevelScreenGuides
{
    public const string CELL_LAYER = "GameUI";
    /// <summary>
    /// The order on the shared layer is what layers the screen: 0 for a dropped part, 1 for the
    /// mask, 2 for a lifted part.
    /// </summary>
    public const int MASK_ORDER = 1, LIFTED_ORDER = 2;
    public const string BUTTON_LAYER = "Fixed";
    public static readonly Vector2 HandUnderButton = new(0f, 290f);
    /// <summary>
    /// The hand starts at 290, so it bobs over 50 units, 0.7 s each way.
    /// </summary>
    public static readonly Vector2 HandBobTo = new(0f, 240f);
    public static readonly Vector2 FreeFlagUnderButton = new(0f, -80f);
    public const float HandBobSeconds = 0.7f;

    /// <summary>
    /// The new instance starts with nothing raised. Using the class for the first time also runs
    /// its static constructor, which hooks the engine reset once however often this is called.
    /// </summary>
    public static void Install() => CoreGameView.Guides = new LevelScreenGuides();

    // A host starting afresh starts without them until its start-up installs them again.
    static LevelScreenGuides() => EngineLoop.Reset += static () =>
    {
        // The type check leaves any other implementation that has been put in place untouched.
        if (CoreGameView.Guides is LevelScreenGuides) CoreGameView.Guides = new NoLevelScreenGuides();
    };

    private static GameManager Game => GameManager.Instance;
    private static UserProxy? User => GameFacade.Instance.UserProxy;

    // ---- element introductions ----

    /// <summary>The introduction of the level being set up: its start notification, unless passed (1, 6 and 1201 start elsewhere).</summary>
    public void GuideTrackEvent(CoreGameView view)
    {
        var intro = CurrentIntroduction();
        if (intro == null || intro.Id is 1 or 6 or 1201) return;
        if (Game.Services.IsGuidePassed(intro.Id)) return;
        view.SendNotification(intro.StartNotification);
    }

    public static ElementIntroduction? CurrentIntroduction()
    {
        var game = Game;
        bool normal = game.GameType == GameType.Normal;
        int level = normal ? game.Services.CurLevel : game.Services.CurHardLevel;
        // Hard levels ask for no test group and search with -1 instead.
        int group = normal ? game.Services.GetABGroup(ElementIntroductions.AB_TEST) : -1;
        return ElementIntroductions.Find(game.GameType, level, group);
    }

    // The introduction whose mask and lifts the level screen shows (0: none).
    private int mRaised;

    /// <summary>
    /// The level argument is an introduction's id; an unknown id changes nothing.
    /// </summary>
    public void HighlightLevelArea(CoreGameView view, int level)
    {
        var intro = ElementIntroductions.ById(level);
        if (intro == null) return;
        // mRaised remembers a single id, so a different introduction still up is taken down first;
        // otherwise its cells and score would stay lifted with nothing recording them. Raising the
        // same id again just goes over the same parts.
        if (mRaised != 0 && mRaised != intro.Id) EndLevelGuide(view, mRaised);
        mRaised = intro.Id;
        if (view.grayMask != null)
        {
            // The mask sorts by itself between the board and the lifted parts.
            view.grayMask.GameObject.GetComponentExt<Canvas>().SetLayer(CELL_LAYER, MASK_ORDER);
            view.grayMask.GameObject.SetActive(true);
        }
        // The score is only shown above the mask, so it gets no raycaster; EndLevelGuide passes
        // the same false when dropping it.
        if (intro.LiftsScore && view.scoreNode != null) Lift(view.scoreNode, false);
        var tips = TipsPanel(view);
        if (tips != null)
        {
            if (intro.Id == ElementIntroductions.NUMBER_INTRODUCTION)
            {
                // The number shown comes from the level's first target: an extra of 7 explains the
                // 7. With no targets it falls back to 1.
                int number = Game.Targets.Count > 0 ? Game.Targets[0].extra : 1;
                tips.SpecialNumberGuide(number, true);
            }
            else tips.SetLevelId(intro.Id, intro.ContinueHint);
        }
        // Positions without a cell object are skipped, so a short board lifts only the cells it
        // has.
        foreach (var (r, c) in intro.LiftedCellList())
            if (CellObject(r, c) is { } cell) Lift(cell, true);
        foreach (var (r, c) in intro.HintMarks) Game.GetGrid(r, c)?.HilightTips();
    }

    public void EndLevelGuide(CoreGameView view, int level)
    {
        var intro = ElementIntroductions.ById(level);
        if (intro == null) return;
        // Ending some other introduction must not wipe the record of the one that is up.
        if (mRaised == intro.Id) mRaised = 0;
        // The tips panel sits inside the mask and disappears with it.
        view.grayMask?.GameObject.SetActive(false);
        if (intro.LiftsScore && view.scoreNode != null) Drop(view.scoreNode, false);
        foreach (var (r, c) in intro.LiftedCellList())
            if (CellObject(r, c) is { } cell) Drop(cell, true);
    }

    /// <summary>
    /// Takes down an introduction that no longer fits the level. It stays only if it is the current
    /// level's own and its flag is not yet passed, and always ends even that one. With 6 raised and
    /// no introduction found for the level, own is null and 6 is ended.
    /// </summary>
    public void EndStaleIntroduction(CoreGameView view, bool always)
    {
        // With nothing recorded there are no lifts to undo, so hiding the mask is enough.
        if (mRaised == 0)
        {
            view.grayMask?.GameObject.SetActive(false);
            return;
        }
        var own = CurrentIntroduction();
        bool current = own != null && own.Id == mRaised && !Game.Services.IsGuidePassed(own.FlagLevel);
        if (always || !current) EndLevelGuide(view, mRaised);
    }

    /// <summary>The tips panel inside the gray mask: the layout's, else ours, placed there the first time it is asked for.</summary>
    public static GuideMask? TipsPanel(CoreGameView view)
    {
        if (view.grayMask == null) return null;
        // The true includes inactive objects, so a panel under a hidden mask is found instead of a
        // second one being built.
        var panel = view.grayMask.GetComponentInChildren<GuideMask>(true);
        if (panel != null) return panel;
        var template = AssetLoader.LoadAsset<GameObject>(Res.PREFAB_GUIDE_TIPS_PANEL);
        if (template == null) return null;
        var go = EngineObject.Instantiate(template, view.grayMask.Transform);
        go.Name = "guideMask";
        // Built after the level screen opened, so the window's own pass over its texts never saw it.
        I18N.ApplyTo(go);
        return go.GetComponent<GuideMask>();
    }

    /// <summary>
    /// Null for a position without a grid or a grid whose view is not a component; callers skip
    /// those.
    /// </summary>
    private static GameObject? CellObject(int row, int col) => (Game.GetGrid(row, col)?.View as Component)?.GameObject;

    // ---- lifting parts above the masks ----

    /// <summary>Own sorting on the level screen's layer above the gray mask; cells also take taps through their own canvas.</summary>
    public static void Lift(GameObject part, bool takesTaps)
    {
        part.GetComponentExt<Canvas>().SetLayer(CELL_LAYER, LIFTED_ORDER);
        // Called for its effect, not its result: it adds the raycaster where the part has none.
        if (takesTaps) part.GetComponentExt<GuideRaycaster>();
    }

    /// <summary>
    /// Undoes Lift and needs the same takesTaps. It destroys whatever canvas the part carries, so
    /// it suits only parts with no canvas of their own. Destruction is immediate because
    /// HighlightLevelArea may lift the same part again within the same call, and a canvas awaiting
    /// removal must not be picked up then.
    /// </summary>
    public static void Drop(GameObject part, bool takesTaps)
    {
        var canvas = part.GetComponentExt<Canvas>();
        canvas.SetLayer(CELL_LAYER, 0);
        if (takesTaps && part.GetComponentExt<GuideRaycaster>() is { } ray) EngineObject.DestroyImmediate(ray);
        EngineObject.DestroyImmediate(canvas);
    }

    /// <summary>A tool button above the tool mask: its own canvas on "Fixed" and its own raycaster.</summary>
    public static void LiftButton(Component? button)
    {
        if (button == null) return;
        // Unlike cells, buttons use order 0 on their own layer. IsLifted looks for order 2, so it
        // answers false for a button lifted this way.
        button.GameObject.GetComponentExt<Canvas>().SetLayer(BUTTON_LAYER, 0);
        button.GameObject.GetComponentExt<GuideRaycaster>().ignoreReversedGraphics = true;
    }

    /// <summary>
    /// Removes only what is there, so calling it for a button that was never lifted, or twice, does
    /// nothing more.
    /// </summary>
    public static void DropButton(Component? button)
    {
        if (button == null) return;
        if (button.GameObject.GetComponent<GuideRaycaster>() is { } ray) EngineObject.DestroyImmediate(ray);
        if (button.GameObject.GetComponent<Canvas>() is { } canvas) EngineObject.DestroyImmediate(canvas);
    }

    /// <summary>Whether a part carries a lift (tests and the end operations look).</summary>
    public static bool IsLifted(GameObject part) => part.GetComponent<Canvas>() is { } c && c.OverrideSorting && c.SortingOrder == LIFTED_ORDER;

    // ---- tool introductions ----

    public void StartToolIntroduction(CoreGameView view, ItemType tool)
    {
        // Undo has no case here, since UndoGuide does its whole setup. Any tool without a case
        // returns before the mask and hand appear, so the screen is not covered with nothing to
        // point at.
        switch (tool)
        {
            case ItemType.Hammer:
                view.hammerAddBg?.GameObject.SetActive(false);
                LiftButton(view.hammerBtn);
                // The hand and circle go to the button here too, so the hammer's introduction points at it.
                PointAtButton(view, view.hammerBtn);
                SetToolText(view, "UI_TUTORIAL_HAMMER", false);
                break;
            case ItemType.Swap:
                view.swapAddBg?.GameObject.SetActive(false);
                LiftButton(view.swapBtn);
                PointAtButton(view, view.swapBtn);
                SetToolText(view, "UI_TUTORIAL_SWAP", false);
                break;
            case ItemType.Hint:
                view.hintAddBg?.GameObject.SetActive(false);
                LiftButton(view.hint);
                PointAtButton(view, view.hint);
                SetToolText(view, "UI_TUTORIAL_HINT", true);
                break;
            default: return;
        }
        view.itemGuideMask?.GameObject.SetActive(true);
        view.itemGuideHand?.GameObject.SetActive(true);
        LoopShakeHand(view);
    }

    /// <summary>
    /// The hammer and the swap keep the explanation node hidden until ToolPhase shows it on the
    /// board; the hint and undo have no board phase, so theirs is shown straight away.
    /// </summary>
    private static void SetToolText(CoreGameView view, string key, bool explanationShown)
    {
        if (view.itemGuideText != null) view.itemGuideText.Text = I18N.T(key);
        view.itemGuideTipsNode?.SetActive(explanationShown);
    }

    /// <summary>The hand under the button and the circle behind its parts.</summary>
    private static void PointAtButton(CoreGameView view, Component? button)
    {
        if (button == null) return;
        if (view.itemGuideHand != null)
        {
            // The offset is set after the parent because it is measured relative to the button.
            view.itemGuideHand.SetParent(button.Transform, false);
            view.itemGuideHand.AnchoredPosition = HandUnderButton;
        }
        if (view.circleFlag != null)
        {
            view.circleFlag.SetParent(button.Transform, false);
            // First among the button's children means drawn first, behind the others.
            view.circleFlag.SetAsFirstSibling();
            view.circleFlag.AnchoredPosition = Vector2.Zero;
            view.circleFlag.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The bob runs between the hand's position at this moment and HandBobTo, so the hand must
    /// already be placed under its button. Older tweens are killed first because the loop is
    /// endless and a second one would fight over the same position.
    /// </summary>
    public static void LoopShakeHand(CoreGameView view)
    {
        var hand = view.itemGuideHand;
        if (hand == null) return;
        hand.KillTweens();
        hand.TweenAnchorPos(HandBobTo, HandBobSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Switches from the button to the board: the explanation appears, the circle and hand go, and
    /// the mask stays up. The hand's endless tween is killed too, since hiding the object is not
    /// what ends it.
    /// </summary>
    private static void ToolPhase(CoreGameView view, string key)
    {
        view.itemGuideTipsNode?.SetActive(true);
        view.circleFlag?.GameObject.SetActive(false);
        if (view.itemGuideText != null) view.itemGuideText.Text = I18N.T(key);
        view.itemGuideMask?.GameObject.SetActive(true);
        if (view.itemGuideHand != null)
        {
            view.itemGuideHand.KillTweens();
            view.itemGuideHand.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Rows 2 to 4 and columns 3 to 5: nine cells with the target in the middle.
    /// </summary>
    public static readonly CellBlock HammerCells = new(2, 4, 3, 5);
    public static readonly (int row, int col) HammerTarget = (3, 4);
    public static readonly CellBlock SwapCells = new(3, 5, 3, 5);
    /// <summary>
    /// The left and right cells of the middle row in a block of rows and columns 3 to 5.
    /// </summary>
    public static readonly (int row, int col)[] SwapTargets = { (4, 3), (4, 5) };

    /// <summary>
    /// Both ends count, so bounds of 3 and 5 give three rows; cells come row by row.
    /// </summary>
    private static IEnumerable<(int r, int c)> Cells(CellBlock b)
    {
        for (int r = b.Row0; r <= b.Row1; r++)
            for (int c = b.Col0; c <= b.Col1; c++)
                yield return (r, c);
    }

    /// <summary>The board side of a second phase: lift the block, mark the targets, lock the others.</summary>
    private static void WorkOnBoard(CellBlock block, IReadOnlyCollection<(int, int)> targets)
    {
        foreach (var (r, c) in Cells(block))
            if (CellObject(r, c) is { } cell) Lift(cell, true);
        foreach (var (r, c) in targets) Game.GetGrid(r, c)?.HilightTips();
        // The block's other cells are lifted with the targets but cannot be picked: eight for the
        // hammer, seven for the swap. EndOnBoard must get the same block and targets to unlock
        // them.
        foreach (var (r, c) in Cells(block))
            if (!targets.Contains((r, c)) && Game.GetGrid(r, c) is { } g) g.ManualSelectable = false;
    }

    /// <summary>
    /// Mirrors WorkOnBoard. Unlocking sets the flag to true whatever it was before the
    /// introduction.
    /// </summary>
    private static void EndOnBoard(CellBlock block, IReadOnlyCollection<(int, int)> targets)
    {
        foreach (var (r, c) in targets) Game.GetGrid(r, c)?.HideHintBg();
        foreach (var (r, c) in Cells(block))
            if (!targets.Contains((r, c)) && Game.GetGrid(r, c) is { } g) g.ManualSelectable = true;
        foreach (var (r, c) in Cells(block))
            if (CellObject(r, c) is { } cell) Drop(cell, true);
    }

    /// <summary>
    /// Follows StartToolIntroduction for the hammer: the button goes back under the mask while the
    /// cells come up, leaving the target as the block's one selectable cell.
    /// </summary>
    public void HilightHammerGuideArea(CoreGameView view)
    {
        WorkOnBoard(HammerCells, new[] { HammerTarget });
        DropButton(view.hammerBtn);
        ToolPhase(view, "UI_TUTORIAL_HAMMER");
    }

    /// <summary>
    /// The button needs no drop here, because the start of the board phase already dropped it.
    /// </summary>
    public void EndHammerGuideArea(CoreGameView view)
    {
        EndOnBoard(HammerCells, new[] { HammerTarget });
        view.itemGuideMask?.GameObject.SetActive(false);
        view.RefreshBanner();
    }

    public void HilightSwapGuideArea(CoreGameView view)
    {
        // Stays disabled for the whole board phase; EndSwapGuideArea is what enables it again, so
        // the two must be called as a pair.
        if (view.gameRect != null) view.gameRect.Enabled = false;
        WorkOnBoard(SwapCells, SwapTargets);
        DropButton(view.swapBtn);
        ToolPhase(view, "UI_TUTORIAL_SWAP");
    }

    public void EndSwapGuideArea(CoreGameView view)
    {
        if (view.gameRect != null) view.gameRect.Enabled = true;
        EndOnBoard(SwapCells, SwapTargets);
        view.itemGuideMask?.GameObject.SetActive(false);
        view.RefreshBanner();
    }

    /// <summary>
    /// The whole undo introduction in one step, with no board phase. The banner hidden here is
    /// dealt with again by RefreshBanner when EndUndoGuide runs.
    /// </summary>
    public void UndoGuide(CoreGameView view)
    {
        GameAdsManager.Instance.HideBanner();
        if (view.targetItemNode != null)
        {
            view.targetItemNode.SetActive(true);
            view.targetItemNode.Transform.AnchoredPosition = Vector2.Zero;
        }
        view.undoAddBg?.GameObject.SetActive(false);
        LiftButton(view.undo);
        if (view.itemGuideHand != null && view.undo != null)
        {
            view.itemGuideHand.SetParent(view.undo.Transform, false);
            view.itemGuideHand.AnchoredPosition = HandUnderButton;
        }
        // Without a flag this falls back to HideAllItemGuideNodes, so it comes before the circle,
        // mask and hand are shown.
        ShowFreeFlag(view, ItemType.Undo);
        PointAtButton(view, view.undo);
        SetToolText(view, "UI_TUTORIAL_UNDO", true);
        view.itemGuideMask?.GameObject.SetActive(true);
        view.itemGuideHand?.GameObject.SetActive(true);
        LoopShakeHand(view);
    }

    public void EndUndoGuide(CoreGameView view) => EndButtonGuide(view, view.undo);
    public void EndHintGuide(CoreGameView view) => EndButtonGuide(view, view.hint);

    /// <summary>
    /// Shared end of the introductions that stay on their button. The hand and circle remain its
    /// children, only hidden, until the next introduction moves them to another parent.
    /// </summary>
    private static void EndButtonGuide(CoreGameView view, Component? button)
    {
        view.RefreshBanner();
        view.itemGuideMask?.GameObject.SetActive(false);
        view.circleFlag?.GameObject.SetActive(false);
        if (view.itemGuideHand != null)
        {
            view.itemGuideHand.KillTweens();
            view.itemGuideHand.GameObject.SetActive(false);
        }
        DropButton(button);
    }

    /// <summary>
    /// Moves the one shared flag to the tool's button, so at most one tool shows it at a time. For
    /// a tool without a button, or with no flag in the layout, the guide nodes are hidden instead.
    /// </summary>
    public void ShowFreeFlag(CoreGameView view, ItemType tool)
    {
        Component? button = tool switch
        {
            ItemType.Hammer => view.hammerBtn,
            ItemType.Swap => view.swapBtn,
            ItemType.Undo => view.undo,
            ItemType.Hint => view.hint,
            _ => null,
        };
        if (button == null || view.freeFlag == null) { view.HideAllItemGuideNodes(); return; }
        view.freeFlag.SetParent(button.Transform, false);
        view.freeFlag.AnchoredPosition = FreeFlagUnderButton;
        view.freeFlag.GameObject.SetActive(true);
    }
}
