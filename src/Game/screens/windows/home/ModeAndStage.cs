using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The game-type choice: normal or hard play. Opened from home above normal level 30.</summary>
public sealed class ChangeModeView : UIWindowBase
{
    public Toggle? normal;
    public Toggle? hard;
    public Button? close;

    public override void OnOpen()
    {
        base.OnOpen();
        // Only the present type's switch is turned on; the other is never turned off here.
        if (GameFacade.Instance.UserProxy?.CurGameType == GameType.Hard) { if (hard != null) hard.IsOn = true; }
        else if (normal != null) normal.IsOn = true;
    }
}

public sealed class ChangeModeViewMediator : Mediator
{
    public const string NAME = "ChangeModeViewMediator";

    private int normalToggleCount;
    private int hardToggleCount;

    public ChangeModeViewMediator(ChangeModeView view) : base(NAME, view) { }

    private ChangeModeView View => (ChangeModeView)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        view.normal?.OnValueReportAsObservable().Subscribe(this, static (on, m) =>
        {
            if (m.normalToggleCount == 0) { m.normalToggleCount = 1; return; }
            if (on) m.Choose(GameType.Normal);
        }).AddTo(view.GameObject);
        view.hard?.OnValueReportAsObservable().Subscribe(this, static (on, m) =>
        {
            if (m.hardToggleCount == 0) { m.hardToggleCount = 1; return; }
            if (on) m.Choose(GameType.Hard);
        }).AddTo(view.GameObject);
        view.OnTap(view.close, static v => v.CloseAndDestroy());
    }

    // Turning on the type already selected changes nothing.
    private void Choose(GameType type)
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null || user.CurGameType == type) return;
        user.CurGameType = type;
        GameManager.Instance.ClearLoadedLevelNewData();
        View.CloseAndDestroy();
    }
}

/// <summary>One stage of the list: its title, its level range and the grey cover of a locked stage.</summary>
public sealed class StageItem : Component
{
    public UIText? titleText;
    public UIText? levelText;
    public Image? gray;
    /// <summary>The badge of the stage being played.</summary>
    public GameObject? currentMark;

    public void SetInfo(string titleString, string levelString)
    {
        if (titleText != null) titleText.Text = titleString;
        if (levelText != null) levelText.Text = levelString;
    }

    public void ShowLock() => gray?.GameObject.SetActive(true);
    public void HideLock() => gray?.GameObject.SetActive(false);
    public bool Locked => gray != null && gray.GameObject.ActiveSelf;
}

/// <summary>
/// The stage list: the 3000 levels in 41 stages, the open ones up to the player's, scrolled to the current one.
/// <see cref="StageView"/> (normal) and <see cref="StageHardModeView"/> (hard or event) are this window on two layouts.
/// </summary>
public abstract class StageListBase : UIWindowBase
{
    public ScrollRect? scrollRect;
    public Button? close;
    public List<StageItem> StageItems = new();
    public StageItem? comingsoonItem;

    /// <summary>The item the last opening scrolled to (null when none).</summary>
    public StageItem? ScrolledTo { get; private set; }

    public override void OnBackPressed() => UIManager.Instance?.CloseUIWindow(this, false, null);

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendPopupLog("ShowChapter");
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0f;
        UpdateItemInfo();
        int current = UpdateItems();
        ScrolledTo = null;
        // Past the last level no stage is current: the list goes to the last stage, every one shown open.
        int index = current > 0 ? current - 1 : StageItems.Count - 1;
        if (index < 0 || index >= StageItems.Count) return;
        ScrolledTo = StageItems[index];
        GetComponentInChildren<ScrollViewNavigation>()?.Navigate(ScrolledTo.Transform);
    }

    public void UpdateItemInfo()
    {
        int i = 0;
        foreach (var (stage, range) in ConstDefine.STAGE_ADP)
        {
            if (i >= StageItems.Count) break;
            StageItems[i++].SetInfo(StageTitle(stage), HomeWindows.Fill(I18N.T("UI_STAGE_LEVELINFO"), range[0], range[1]));
        }
        comingsoonItem?.SetInfo(StageTitle(ConstDefine.STAGE_ADP.Count + 1), I18N.T("UI_STAGE_COMINGSOON"));
    }

    private static string StageTitle(int stage) => HomeWindows.Fill(I18N.T("UI_STAGE_SUBTITLE"), stage);

    /// <summary>Sets the locks and returns the current stage (0 past the last level, when every stage shows open).</summary>
    public int UpdateItems()
    {
        int level = CurrentLevel();
        int current = CurrentStage(level);
        int openUpTo = current > 0 ? current : level > ConstDefine.MAX_LEVELS - 1 ? StageItems.Count : 0;
        for (int i = 0; i < StageItems.Count; i++)
        {
            if (i < openUpTo) StageItems[i].HideLock();
            else StageItems[i].ShowLock();
            StageItems[i].currentMark?.SetActive(i == current - 1);
        }
        comingsoonItem?.ShowLock();
        return current;
    }

    /// <summary>The hard level while hard play is selected, else the normal level.</summary>
    public static int CurrentLevel()
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null) return 1;
        return user.CurGameType == GameType.Hard ? user.CurHardLevel : user.CurLevel;
    }

    /// <summary>The first stage whose range holds the level; 0 when none does.</summary>
    public static int CurrentStage(int level)
    {
        foreach (var (stage, range) in ConstDefine.STAGE_ADP)
            if (range[0] <= level && range[1] >= level) return stage;
        return 0;
    }
}

public sealed class StageView : StageListBase { }

public sealed class StageHardModeView : StageListBase { }

public sealed class StageViewMediator : Mediator
{
    public const string NAME = "StageViewMediator";

    public StageViewMediator(StageView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (StageView)ViewComponent!;
        view.OnTap(view.close, static v => v.OnBackPressed());
    }
}

public sealed class StageHardModeViewMediator : Mediator
{
    public const string NAME = "StageHardModeViewMediator";

    public StageHardModeViewMediator(StageHardModeView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (StageHardModeView)ViewComponent!;
        view.OnTap(view.close, static v => v.OnBackPressed());
    }
}
