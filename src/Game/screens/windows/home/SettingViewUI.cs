/*
 * Runs the settings window, the help window opened from it and a rules window that only closes.
 * Each window holds its UI references and display state, while its mediator binds the buttons on
 * registration. The saved sound and music values live in UserProxy: opening moves the switches to
 * them, and a later switch report is written back and shown again. Help entries are built at init
 * from a fixed index list; a tapped question sends its index as a notification, which the help
 * mediator turns into the answer page.
 */
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Sound and music switches, and the ways to the tutorial, the store page and the help window.</summary>
public sealed class SettingViewUI : UIWindowBase
{
    public Button? howtoPlayBtn;
    public Button? supportButton;
    public Button? rateusButton;
    public Button? closeButton;
    public Toggle? soundToggle;
    public Toggle? musicToggle;
    /// <summary>The switches' off marks, shown while the setting is off.</summary>
    public GameObject? soundOffMark;
    public GameObject? musicOffMark;

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendUserClickLog("ShowSetting");
        SoundOpen();
        MusicOpen();
        // The help window hides this banner when it opens and asks for a refresh when it closes.
        GameAdsManager.Instance.ShowBanner();
    }

    public override void OnClose()
    {
        base.OnClose();
        GameAdsManager.Instance.HideBanner();
    }

    /// <summary>
    /// Reads the saved value, not the switch, so the display follows UserProxy; with no user the
    /// switch shows on.
    /// </summary>
    public void SoundOpen() => ShowSwitch(soundToggle, soundOffMark, GameFacade.Instance.UserProxy?.SoundOpened ?? true);

    public void MusicOpen() => ShowSwitch(musicToggle, musicOffMark, GameFacade.Instance.UserProxy?.MusicOpened ?? true);

    // Moving a switch to the saved state reports it like a tap; the mediator stores the same value again.
    private static void ShowSwitch(Toggle? toggle, GameObject? offMark, bool on)
    {
        // The mark is set here as well as the switch, so it is right even when the switch already
        // stood at the saved value.
        if (toggle != null) toggle.IsOn = on;
        offMark?.SetActive(!on);
    }
}

public sealed class SettingViewUIMediator : Mediator
{
    public const string NAME = "SettingViewUIMediator";

    // 0 until a switch's first report (its state at subscription) has come, then 1.
    private int soundToggleCount;
    /// <summary>
    /// Separate from the sound counter because each switch delivers its own first report; with one
    /// shared counter, the second switch's initial state would pass as a choice.
    /// </summary>
    private int musicToggleCount;

    public SettingViewUIMediator(SettingViewUI view) : base(NAME, view) { }

    private SettingViewUI View => (SettingViewUI)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        view.OnTap(view.howtoPlayBtn, static v =>
        {
            EventManager.Send(new GameEvents.GuideGameStart());
            v.CloseAnimated();
        });
        view.OnTap(view.rateusButton, static _ => NativeManager.Instance.RateUs());
        view.OnTap(view.supportButton, static _ => UIManager.Instance?.OpenUIWindow<HelpView>(null, false));
        // Only this way out destroys the window; leaving through the tutorial button keeps it
        // hidden for reuse.
        view.OnTap(view.closeButton, static v => v.CloseAndDestroy());
        // Without the counters, the state reported at subscription could overwrite the saved
        // setting: a switch that starts on would store on for a player who had sound off.
        view.soundToggle?.OnValueReportAsObservable().Subscribe(this, static (v, m) => m.OnSoundReport(v)).AddTo(view.GameObject);
        view.musicToggle?.OnValueReportAsObservable().Subscribe(this, static (v, m) => m.OnMusicReport(v)).AddTo(view.GameObject);
    }

    /// <summary>
    /// Stores the choice, then lets SoundOpen read it back to set the switch and its mark. With no
    /// user nothing is stored, and the read falls back to on.
    /// </summary>
    private void OnSoundReport(bool on)
    {
        if (soundToggleCount == 0) { soundToggleCount = 1; return; }
        LogManager.Log("sound switch: ", on);
        if (GameFacade.Instance.UserProxy is { } user) user.SoundOpened = on;
        View.SoundOpen();
    }

    /// <summary>
    /// Works like the sound report, but returns early with no user, leaving the switch where it was
    /// put and the music untouched.
    /// </summary>
    private void OnMusicReport(bool on)
    {
        if (musicToggleCount == 0) { musicToggleCount = 1; return; }
        LogManager.Log("music switch: ", on);
        var user = GameFacade.Instance.UserProxy;
        if (user == null) return;
        // Taken before the write, since the comparison below needs the old value.
        bool was = user.MusicOpened;
        user.MusicOpened = on;
        View.MusicOpen();
        // Only a real change reaches the music. When opening moves a switch to a saved off, on and
        // was are both false and no pause is sent.
        if (on != was) SendNotification(on ? NotiName.PLAY_HOME_BG_MUSIC : NotiName.PAUSE_BG_MUSIC);
    }
}

/// <summary>Four questions with their answers, the privacy and terms entries, and the support mail.</summary>
public sealed class HelpView : UIWindowBase
{
    public Button? close;
    public Button? contactUs;
    public GameObject? listNode;
    public GameObject? detailNode;
    public UIText? detailTitle;
    public UIText? detailText;
    public RectTransform? contentTransform;
    public GameObject? helpItem;

    /// <summary>
    /// The order here is the order of the list. The small numbers become part of the text keys, so
    /// a new question needs both its Q and its A text.
    /// </summary>
    public static readonly int[] EntryIndices = { 1, 2, 3, 4, HelpViewItem.PRIVACY, HelpViewItem.TERMS };

    public readonly List<HelpViewItem> Items = new();

    public override void OnInit()
    {
        base.OnInit();
        // Without the template or its parent the list stays empty, but the window still opens.
        if (helpItem == null || contentTransform == null) return;
        foreach (int index in EntryIndices)
        {
            var go = Instantiate(helpItem, contentTransform);
            // Named by index, so each entry has a path of its own.
            go.Name = "HelpItem" + index;
            go.SetActive(true);
            go.Transform.AnchoredPosition = System.Numerics.Vector2.Zero;
            go.Transform.LocalScale = System.Numerics.Vector3.One;
            var item = go.GetComponent<HelpViewItem>();
            // A copy without the component stays in the list, with no index and no place in Items.
            if (item == null) continue;
            item.UpdateIndex(index);
            Items.Add(item);
        }
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Starts on the list, whichever page was showing when the window was last hidden.
        HideHelpDetail();
        GameAdsManager.Instance.HideBanner();
    }

    public override void OnClose()
    {
        base.OnClose();
        SendNotification(NotiName.REFRESH_BANNER);
    }

    /// <summary>
    /// Builds both text keys from the index: 2 shows UI_SETTING_HELP_Q2 as the title and
    /// UI_SETTING_HELP_A2 below it.
    /// </summary>
    public void ShowHelpDetail(int helpIndex)
    {
        if (detailTitle != null) detailTitle.Text = I18N.T("UI_SETTING_HELP_Q" + helpIndex);
        if (detailText != null) detailText.Text = I18N.T("UI_SETTING_HELP_A" + helpIndex);
        listNode?.SetActive(false);
        detailNode?.SetActive(true);
    }

    public void HideHelpDetail()
    {
        detailNode?.SetActive(false);
        listNode?.SetActive(true);
    }

    /// <summary>
    /// Judged by the list node alone, as the two nodes are switched in opposite directions. With no
    /// list node it is false, so the back key closes the window.
    /// </summary>
    public bool ShowingDetail => listNode != null && !listNode.ActiveSelf;

    /// <summary>The answer page goes back to the list; the list closes the window.</summary>
    public override void OnBackPressed()
    {
        if (ShowingDetail) HideHelpDetail();
        else UIManager.Instance?.CloseUIWindow(this, false, null);
    }
}

/// <summary>One help entry: a question, or the privacy or terms entry.</summary>
public sealed class HelpViewItem : Component
{
    public const int PRIVACY = 1001;
    public const int TERMS = 1002;

    public Button? detailBtn;
    public Button? bg;
    public UIText? title;
    public VerticalLayoutGroup? contentVerticalLayout;
    public int mHelpIndex = -1;

    /// <summary>
    /// Both buttons lead to the same handler. Binding before UpdateIndex has run works because the
    /// index is read at the tap.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        Bind(detailBtn);
        Bind(bg);
    }

    private void Bind(Button? button) =>
        button?.OnPointerWithSoundClickAsObservable().Subscribe(this, static (_, item) => item.OnTapped()).AddTo(GameObject);

    public void UpdateIndex(int helpIndex)
    {
        // Index 3 takes its title from UI_SETTING_HELP_Q3, while 1001 takes the privacy title.
        mHelpIndex = helpIndex;
        if (title != null)
            title.Text = helpIndex <= 1000 ? I18N.T("UI_SETTING_HELP_Q" + helpIndex)
                : helpIndex == PRIVACY ? I18N.T("UI_SETTING_PRIVACY") : I18N.T("UI_SETTING_TERMS");
    }

    private void OnTapped()
    {
        // The entry holds no reference to its window; the index travels as the notification body
        // to HelpViewMediator.
        if (mHelpIndex < 1000) GameFacade.Instance.SendNotification(NotiName.VIEW_HELP_DETAIL, mHelpIndex);
        else if (mHelpIndex == PRIVACY)
        {
            // For users in a GDPR region the consent flow takes the place of the privacy page.
            if (AdsManager.Instance.IsGDPRRegionUser()) AdsManager.Instance.LoadAndShowCmpFlow();
            else GameLinks.OpenPrivacy();
        }
        else if (mHelpIndex == TERMS) GameLinks.OpenTerms();
    }
}

public sealed class HelpViewMediator : Mediator
{
    public const string NAME = "HelpViewMediator";

    public HelpViewMediator(HelpView view) : base(NAME, view) { }

    private HelpView View => (HelpView)ViewComponent!;

    public override string[] ListNotificationInterests() => new[] { NotiName.VIEW_HELP_DETAIL };

    public override void HandleNotification(INotification notification)
    {
        // The body must be an int, and a view that is gone is left alone, since a notification can
        // arrive after its window.
        if (notification.Name == NotiName.VIEW_HELP_DETAIL && notification.Body is int index && !View.IsGone) View.ShowHelpDetail(index);
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        // Shares the back key's path: on an answer page the first tap returns to the list and the
        // next one closes the window.
        view.OnTap(view.close, static v => v.OnBackPressed());
        view.OnTap(view.contactUs, static _ =>
        {
            GameLogManager.Instance.SendUserClickLog("Click_Support_Setting");
            NativeManager.Instance.SendEmail();
        });
    }
}

/// <summary>The task rules; opened from the task window, it only closes.</summary>
public sealed class TaskHelpView : UIWindowBase
{
    public Button? close;
}

public sealed class TaskHelpViewMediator : Mediator
{
    public const string NAME = "TaskHelpViewMediator";

    public TaskHelpViewMediator(TaskHelpView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (TaskHelpView)ViewComponent!;
        // Hidden, not destroyed, so the window can be shown again.
        view.OnTap(view.close, static v => v.CloseAnimated());
    }
}
