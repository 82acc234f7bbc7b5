/*
 * Draws the adventure event's map and trophy tab, and sets the game type to Event while the map is
 * open. OnRefresh is the way in: without arguments it shows the map, with ARG_COMPLETE it also
 * plays the gold trophy animation. UpdateMainView chooses what to draw from the map switch and
 * CurEventLevel, so it can be called again whenever either changes. OnClose must follow, to put
 * the game type back and return the fireworks to their pools. The mediator feeds the view with
 * button presses, tab changes and the second, coin and heart notifications.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The adventure map: the event's pictures, 16 level points joined by 15 bars, the marker of the current level, the
/// play button and the gold medal at the top; and the award tab with every trophy won and its date. While it is open
/// the player's game type is Event (never saved: the player's record keeps their own); closing it restores the type
/// chosen before.
/// </summary>
public sealed class AdvantureMainView : UIWindowBase
{
    public const string ARG_COMPLETE = "complete";
    /// <summary>
    /// Width of the full medal bar. Outside the finishing animation the bar is either 0 or this
    /// wide.
    /// </summary>
    public const float MEDAL_BAR_WIDTH = 340f;

    public Toggle? mapToggle, awardToggle;
    public UIText? mapTextSelected, mapTextUnSelected, awardTextSelected, awardTextUnSelected;
    public GameObject? nonMedalTip;
    public Button? close;
    public Button? level;
    public UIText? levelText;
    public ScrollRect? mapRect;
    public ScrollRect? awardRect;
    public List<Image> mapImageList = new();
    /// <summary>
    /// Bar i leads from point i to point i + 1. Its full width is read from
    /// ADVANTURE_LEVEL_PROGRESS_LEN[i], so this list must not be longer than that table.
    /// </summary>
    public List<RectTransform> progressImages = new();
    /// <summary>
    /// Runs parallel to levelLabelList and levelLabelBgList: index i is the same map point in all
    /// three, and SetPoint skips whichever list is too short.
    /// </summary>
    public List<Image> levelImageList = new();
    public List<UIText> levelLabelList = new();
    /// <summary>The pill behind each level number, tinted with the point's state.</summary>
    public List<Image> levelLabelBgList = new();
    public Image? mapIndicator;
    public UIText? mapIndicatorText;
    /// <summary>Where the marker is drawn, above every point of the map.</summary>
    public RectTransform? markerLayer;
    public RectTransform? medalProgress;
    public Image? grayMedal;
    public RectTransform? medalParent;
    public CellBurst? medalGetParticle;
    public RectTransform? fireworksParent1, fireworksParent2;
    public UIText? eventNameText;
    public UIText? timerText;
    public UIText? heartText, coinText;

    /// <summary>
    /// Pooled trophies now on the award tab, kept so that ShowMedals can return them before it
    /// builds the list again.
    /// </summary>
    private readonly List<GameObject> mShownTrophies = new();
    /// <summary>
    /// Fireworks taken from a pool and not yet returned. The path is kept with each one because it
    /// names the pool the object goes back to.
    /// </summary>
    private readonly List<(string path, GameObject go)> mFireworks = new();
    /// <summary>
    /// The one gold trophy on the map, or null while none is out. It is separate from the trophies
    /// of the award tab.
    /// </summary>
    private AdvantureTrophy? mGoldTrophy;
    private GameType mTypeBefore = GameType.None;
    private bool mTypeRemembered;

    /// <summary>
    /// Pill tints for the points already passed, the current point and the points still ahead.
    /// </summary>
    private static readonly Color PassPill = new(0.87f, 0.96f, 0.78f), CurPill = new(1f, 0.6f, 0.24f), AheadPill = Color.White;

    private static UserProxy? User => GameFacade.Instance.UserProxy;
    private static EventActivityManager Events => EventActivityManager.Instance;

    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        // A first argument other than ARG_COMPLETE takes neither branch: the tab and map stay as
        // they are, and only the steps after this block run.
        if (args.Length == 0)
        {
            if (mapToggle != null) mapToggle.IsOn = true;
            ShowCaptions(map: true);
            nonMedalTip?.SetActive(false);
            UpdateMainView();
        }
        else if (args[0] as string == ARG_COMPLETE)
        {
            // The whole map shows as done under the medal's animation.
            if (mapToggle != null) mapToggle.IsOn = true;
            ShowCaptions(map: true);
            UpdateMainView();
            Events.ArchiveTrophy(EventActivityManager.GOLD);
            // Must come after UpdateMainView, which already draws the finished map with its trophy
            // out. The animation takes that trophy away and empties the medal bar so both can play
            // from the start.
            PlayGetTrophyAnim();
            if (levelText != null) levelText.Text = I18N.T("UI_EVENT_FINISH");
        }
        if (Events.CheckInProgressEvent())
        {
            // The next event's map behind the dialog.
            if (MapTabOn) UpdateMainView();
            UIManager.Instance?.OpenUIWindow<AdvantureEndView>(null, true);
        }
        UpdateHeader();
        var user = User;
        if (user != null && !mTypeRemembered)
        {
            // Only the first refresh of an opening remembers: a second one would take Event for the player's own.
            mTypeBefore = user.CurGameType;
            mTypeRemembered = true;
            GameManager.Instance.LastGameType = mTypeBefore;
            user.CurGameType = GameType.Event;
        }
        GameAdsManager.Instance.HideBanner();
    }

    public override void OnClose()
    {
        base.OnClose();
        // With the switch back on the map, the UpdateMainView below redraws the map and hides the
        // award list, so the window is not left on the award tab.
        if (mapToggle != null) mapToggle.IsOn = true;
        nonMedalTip?.SetActive(false);
        UpdateMainView();
        ReturnFireworks();
        // Without a refresh in this opening the type was never taken over, so there is nothing to
        // restore. Clearing the flag afterwards lets the next opening remember afresh.
        if (User is { } user && mTypeRemembered) user.CurGameType = OwnGameType;
        mTypeRemembered = false;
    }

    // The type the player chose before the map took Event for its own.
    private GameType OwnGameType => mTypeBefore is GameType.None or GameType.Event ? GameType.Normal : mTypeBefore;

    /// <summary>The map has no back step of its own.</summary>
    public override void OnBackPressed() { }

    private void UpdateHeader()
    {
        if (eventNameText != null) eventNameText.Text = Events.GetCurrentEventName();
        UpdateTimer();
        UpdateTopBar();
    }

    /// <summary>Hearts and coins, as on the home screen.</summary>
    public void UpdateTopBar()
    {
        if (heartText != null) heartText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", User?.Heart ?? 0, HeartManager.Instance.GetMaxHeart());
        if (coinText != null) coinText.Text = LevelWindows.Grouped(User?.CoinNum ?? 0);
    }

    public void UpdateTimer()
    {
        if (timerText != null) timerText.Text = TimeTool.FormatDHorHMorMS(Events.GetRemainingSeconds());
    }

    private void ShowCaptions(bool map)
    {
        mapTextSelected?.GameObject.SetActive(map);
        mapTextUnSelected?.GameObject.SetActive(!map);
        awardTextSelected?.GameObject.SetActive(!map);
        awardTextUnSelected?.GameObject.SetActive(map);
    }

    /// <summary>
    /// Reads the map switch alone: the award captions are the opposite of the map's, and a missing
    /// switch counts as the map tab.
    /// </summary>
    public void UpdateToggleLabel() => ShowCaptions(mapToggle?.IsOn ?? true);

    public bool MapTabOn => mapToggle?.IsOn ?? true;

    public void UpdateMainView()
    {
        if (MapTabOn)
        {
            UpdateLevelLabels();
            UpdateImages();
            int cur = User?.CurEventLevel ?? 1;
            // A win moves CurEventLevel on by one, so the gold level itself is still to be played
            // when the two are equal; only a higher number means the map is done.
            if (cur > ConstDefine.ADV_GOLD_LEVEL) ShowMapDone();
            else
            {
                // The reset comes first because UpdateProgresses sets bars only up to the current
                // one; later bars would otherwise keep an old width, and an old gold trophy would
                // stay out.
                ResetProgresses();
                UpdateProgresses();
            }
            level?.GameObject.SetActive(true);
            mapRect?.GameObject.SetActive(true);
            awardRect?.GameObject.SetActive(false);
            ToPosBy();
        }
        else
        {
            ShowMedals();
            level?.GameObject.SetActive(false);
            mapRect?.GameObject.SetActive(false);
            awardRect?.GameObject.SetActive(true);
            ToBottom();
        }
    }

    public void UpdateLevelLabels()
    {
        var segs = ConstDefine.ADVANTURE_LEVEL_SEGS;
        for (int i = 0; i < levelLabelList.Count && i < segs.Length; i++)
            levelLabelList[i].Text = segs[i].ToString(CultureInfo.InvariantCulture);
        int cur = User?.CurEventLevel ?? 1;
        // The marker shows only between points. When the current level is itself one of the
        // labelled points, that point's own look marks the place.
        mapIndicator?.GameObject.SetActive(Array.IndexOf(segs, cur) < 0);
    }

    public void UpdateImages()
    {
        // The set number selects the event's pictures, which are numbered from 1 while the list
        // starts at 0. A picture whose sprite is not found keeps the one it has.
        int set = Events.GetImageId();
        for (int i = 0; i < mapImageList.Count; i++)
            if (UIHelper.GetEventMapSprite(set, i + 1) is { } sprite) mapImageList[i].Sprite = sprite;
    }

    private void ShowMapDone()
    {
        for (int i = 0; i < progressImages.Count; i++) SetBarWidth(i, FullWidth(i));
        for (int i = 0; i < levelImageList.Count; i++) SetPoint(i, "tex_adv_pass_level", ConstDefine.ADV_FONT_PASS_COLOR, PassPill);
        if (medalProgress != null) medalProgress.SizeDelta = new Vector2(MEDAL_BAR_WIDTH, ConstDefine.ADVANTURE_PROGRESS_HGT);
        ShowGoldTrophy(1.5f);
        // Waits one frame before the burst plays. The window may be gone by then, hence the check,
        // and AddTo ends the wait if the window's object is destroyed.
        Observable.NextFrame().Subscribe(this, static (_, v) => { if (!v.IsGone) v.medalGetParticle?.Play(); }).AddTo(GameObject);
        grayMedal?.GameObject.SetActive(false);
        mapIndicator?.GameObject.SetActive(false);
        if (levelText != null) levelText.Text = I18N.T("UI_EVENT_FINISH");
    }

    // One gold trophy in the medal area, however often it is shown.
    private AdvantureTrophy? ShowGoldTrophy(float scale)
    {
        if (medalParent == null) return null;
        if (mGoldTrophy == null)
            mGoldTrophy = Events.BuildTrophy(EventActivityManager.GOLD, medalParent);
        if (mGoldTrophy != null)
        {
            // Stops a come-out animation still running on the trophy, which would otherwise go on
            // overwriting the scale set below.
            Tweens.Kill(mGoldTrophy.Transform);
            mGoldTrophy.GameObject.SetActive(true);
            mGoldTrophy.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        return mGoldTrophy;
    }

    private void HideGoldTrophy()
    {
        if (mGoldTrophy == null) return;
        PoolManager.Instance?.Return(EventActivityManager.TROPHY_PREFAB, mGoldTrophy.GameObject);
        // Once returned, the object belongs to the pool again. Forgetting it here makes the next
        // ShowGoldTrophy build another instead of using one that may be handed out elsewhere.
        mGoldTrophy = null;
    }

    private static float FullWidth(int bar) => ConstDefine.ADVANTURE_LEVEL_PROGRESS_LEN[bar];

    private void SetBarWidth(int bar, float width)
    {
        if (bar < progressImages.Count) progressImages[bar].SizeDelta = new Vector2(width, ConstDefine.ADVANTURE_PROGRESS_HGT);
    }

    private void SetPoint(int i, string sprite, Color labelColor, Color pill)
    {
        // A sprite that cannot be loaded leaves the point's present picture in place, while its
        // colours still change.
        if (i < levelImageList.Count)
            levelImageList[i].Sprite = AssetLoader.LoadSprite(sprite, Res.ATLAS_TROPHY) ?? levelImageList[i].Sprite;
        if (i < levelLabelList.Count) levelLabelList[i].Color = labelColor;
        if (i < levelLabelBgList.Count) levelLabelBgList[i].Color = pill;
    }

    public void ResetProgresses()
    {
        for (int i = 0; i < progressImages.Count; i++) SetBarWidth(i, 0f);
        HideGoldTrophy();
        grayMedal?.GameObject.SetActive(true);
        if (medalProgress != null) medalProgress.SizeDelta = new Vector2(0f, ConstDefine.ADVANTURE_PROGRESS_HGT);
    }

    public void UpdateProgresses()
    {
        // s is the index of the current point and f the share of the bar after it that is filled.
        // With s = 3 and f = 0.5, bars 0 to 2 are full, bar 3 is half wide, points 0 to 2 are
        // passed, point 3 is current and the rest lie ahead.
        var (s, f) = Events.GetPercentOfEvent();
        int last = ConstDefine.ADVANTURE_LEVEL_SEGS.Length - 1;
        for (int i = 0; i < s && i < progressImages.Count; i++)
        {
            SetBarWidth(i, FullWidth(i));
            SetPoint(i, "tex_adv_pass_level", ConstDefine.ADV_FONT_PASS_COLOR, PassPill);
        }
        // No bar follows the last point, so at s = last there is no width to look up; the marker
        // below is left unplaced for the same reason.
        if (s < last) SetBarWidth(s, f * FullWidth(s));
        SetPoint(s, "tex_ads_cur_level", ConstDefine.ADV_FONT_CUR_COLOR, CurPill);
        for (int i = s + 1; i < levelImageList.Count; i++) SetPoint(i, "tex_adv_unlock_level", ConstDefine.ADV_FONT_UNLOCK_COLOR, AheadPill);
        int cur = User?.CurEventLevel ?? 1;
        if (mapIndicatorText != null) mapIndicatorText.Text = cur.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Text = LevelWindows.WithNumber(I18N.T("UI_LOBBY_LEVEL"), "%n1%", cur);
        if (s < last && mapIndicator != null && s < progressImages.Count) PlaceMarker(progressImages[s]);
    }

    /// <summary>The marker over the fill of the bar: a little above it on a level bar, centred on an upright one.</summary>
    private void PlaceMarker(RectTransform bar)
    {
        var marker = mapIndicator!.Transform;
        // The marker is first hung on the bar so that its place can be given in the bar's own
        // directions. Later refreshes bring it back here from the marker layer.
        marker.SetParent(bar, false);
        // Brings the angle of the bar's parent into 0 to 360, so that -90 becomes 270 and matches
        // the tests below.
        float turn = ((bar.Parent?.LocalRotationZ ?? 0f) % 360f + 360f) % 360f;
        // At 180 degrees the bar's own up points down on the screen, so -18 there still lands
        // above it. Upright bars at 90 or 270 get no offset, and other angles get 18.
        float offset = MathF.Abs(turn - 180f) < 0.01f ? -18f : MathF.Abs(turn - 270f) < 0.01f || MathF.Abs(turn - 90f) < 0.01f ? 0f : 18f;
        marker.AnchorMin = marker.AnchorMax = new Vector2(1f, 0.5f);
        // Anchored to the right end and moved back by half the width, the marker sits over the
        // middle of the fill: a bar 200 wide gives x = -100.
        marker.AnchoredPosition = new Vector2(-0.5f * bar.SizeDelta.X, offset);
        // Drawn above every point, and upright whatever the bar's direction.
        if (markerLayer != null) marker.SetParent(markerLayer, true);
        // Comes after the move to the marker layer, because that move keeps the world placement
        // and with it the bar's turn.
        marker.LocalRotationZ = 0f;
    }

    public void ShowMedals()
    {
        var trophies = User?.Trophys ?? new List<TrophyInfo>();
        var content = awardRect?.Content;
        // With no trophies, or no user, the list is only hidden. Trophies built earlier stay in
        // mShownTrophies until a later call finds some to show.
        if (trophies.Count == 0)
        {
            content?.GameObject.SetActive(false);
            nonMedalTip?.SetActive(true);
            return;
        }
        // The old trophies go back to the pool before new ones are built, so opening the tab again
        // does not show each trophy twice.
        foreach (var go in mShownTrophies) PoolManager.Instance?.Return(EventActivityManager.TROPHY_PREFAB, go);
        mShownTrophies.Clear();
        content?.GameObject.SetActive(true);
        nonMedalTip?.SetActive(false);
        if (content == null) return;
        foreach (var t in trophies)
            if (Events.BuildTrophy(t, content) is { } w) mShownTrophies.Add(w.GameObject);
    }

    /// <summary>The event's last level won: the medal bar fills, fireworks, and the gold trophy comes out.</summary>
    public void PlayGetTrophyAnim()
    {
        if (medalProgress != null)
        {
            Tweens.Kill(medalProgress);
            medalProgress.SizeDelta = new Vector2(0f, ConstDefine.ADVANTURE_PROGRESS_HGT);
        }
        HideGoldTrophy();
        grayMedal?.GameObject.SetActive(true);
        ToTop();
        var bar = medalProgress;
        // The bar fills from 0.1 s to 0.9 s. The sequence below is timed to that: fireworks at 0.9
        // s and 1.4 s, the grey medal hidden at 1.8 s, the gold trophy at 1.9 s. Changing one time
        // means changing the others.
        Delay(0.1f, () =>
        {
            if (bar != null)
                Tweens.Float(0f, MEDAL_BAR_WIDTH, 0.8f, w => bar.SizeDelta = new Vector2(w, ConstDefine.ADVANTURE_PROGRESS_HGT))
                    .SetEase(Ease.OutCirc).SetTarget(bar);
        });
        var seq = Tweens.Sequence().SetTarget(Transform);
        seq.AppendInterval(0.9f);
        seq.AppendCallback(PlayFireworks);
        seq.AppendInterval(0.5f);
        seq.AppendCallback(PlayFireworks);
        seq.AppendInterval(0.4f);
        seq.AppendCallback(() => grayMedal?.GameObject.SetActive(false));
        seq.AppendInterval(0.1f);
        seq.AppendCallback(() =>
        {
            if (medalGetParticle != null) { medalGetParticle.GameObject.SetActive(true); medalGetParticle.Play(); }
            // Starts at scale 0 and grows to 1.5, the size ShowMapDone gives the trophy. Without
            // custom parameters the growth takes 0.5 s with OutBack.
            if (ShowGoldTrophy(0f) is { } gold)
            {
                var p = CustomParam.Instance?.trophyComeoutParam;
                gold.Transform.TweenScale(1.5f, p?.Duration ?? 0.5f).SetEase(p != null ? WindowAnimations.EaseOf(p) : Ease.OutBack);
            }
        });
    }

    public void PlayFireworks()
    {
        var colours = ConstDefine.FIRE_WORKS_COLORS;
        foreach (var parent in new[] { fireworksParent1, fireworksParent2 })
        {
            // The two places are independent: a missing parent or an empty pool skips that place
            // only, and each draws its own colour.
            if (parent == null) continue;
            string path = "Assets/Game/GameRes/Prefabs/Game/prefab_firework_" + colours[GameRandom.Range(0, colours.Length)] + ".prefab";
            var go = PoolManager.Instance?.Take(path);
            if (go == null) continue;
            go.SetActive(true);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.AnchoredPosition = Vector2.Zero;
            go.GetComponent<CellBurst>()?.Play();
            var entry = (path, go);
            mFireworks.Add(entry);
            // Remove succeeds only while the entry is still listed. If ReturnFireworks has emptied
            // the list before the 5 seconds are up, the callback does nothing and the object is
            // not returned a second time.
            Delay(5f, () => { if (mFireworks.Remove(entry)) PoolManager.Instance?.Return(entry.path, entry.go); });
        }
    }

    // Fireworks still burning when the window goes go back to their pools.
    private void ReturnFireworks()
    {
        foreach (var (path, go) in mFireworks) PoolManager.Instance?.Return(path, go);
        mFireworks.Clear();
    }

    public override void OnUIDestroy()
    {
        // The fireworks hang under this window, so they are handed back before the base class
        // takes the window down.
        ReturnFireworks();
        base.OnUIDestroy();
    }

    /// <summary>
    /// Scroll positions run from 0 at the bottom to 1 at the top. The map is climbed upwards, so
    /// its end is at 1.
    /// </summary>
    public void ToTop() => ScrollAtFrameEnd(mapRect, 1f);
    public void ToBottom() => ScrollAtFrameEnd(awardRect, 0f);
    public void ToPosBy() => ScrollAtFrameEnd(mapRect, ScrollPositionOf(User?.CurEventLevel ?? 1));

    /// <summary>
    /// The first matching row wins, so each limit is the last level of its band: level 32 gives 0,
    /// level 33 gives 0.185 and level 60 gives 0.44.
    /// </summary>
    public static float ScrollPositionOf(int level) => level switch
    {
        <= 32 => 0f,
        <= 55 => 0.185f,
        <= 63 => 0.44f,
        <= 103 => 0.667f,
        <= 119 => 0.91f,
        _ => 1f,
    };

    // After the layout of this frame, so the content's size is known.
    private void ScrollAtFrameEnd(ScrollRect? scroll, float position)
    {
        if (scroll == null) return;
        // The target and position travel as the subscription's state, so the static callback
        // captures nothing. AddTo drops the request if the window is destroyed before the next
        // frame.
        Observable.NextFrame().Subscribe((scroll, position), static (_, s) =>
        {
            if (s.scroll == null) return;
            s.scroll.GameObject.SetActive(true);
            s.scroll.VerticalNormalizedPosition = s.position;
        }).AddTo(GameObject);
    }
}

/// <summary>The map's buttons and tabs.</summary>
public sealed class AdvantureMainViewMediator : Mediator
{
    public const string NAME = "AdvantureMainViewMediator";

    // Each switch reports its state when subscribed; that first report is not a change.
    private int mapToggleCount;
    private int awardToggleCount;

    public AdvantureMainViewMediator(AdvantureMainView view) : base(NAME, view) { }

    private AdvantureMainView View => (AdvantureMainView)ViewComponent!;

    public override string[] ListNotificationInterests() =>
        new[] { NotiName.ONE_SECOND_INTERVAL, NotiName.UPDATE_COIN_VIEW, NotiName.UPDATE_HEART_VIEW };

    public override void HandleNotification(INotification notification)
    {
        var view = View;
        // A hidden map ignores the notifications; OnRefresh redraws the timer, hearts and coins
        // when it is opened again.
        if (view.IsGone || !view.GameObject.ActiveInHierarchy) return;
        if (notification.Name == NotiName.ONE_SECOND_INTERVAL) view.UpdateTimer();
        else view.UpdateTopBar();
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        LevelWindows.Bind(view.close, view, () =>
        {
            UIManager.Instance?.CloseUIWindow(view, false);
            UIManager.Instance?.OpenUIWindow<HomePageUI>(null, false);
        });
        LevelWindows.Bind(view.level, view, () => Play(view));
        view.mapToggle?.OnValueReportAsObservable().Subscribe(this, static (on, m) =>
        {
            // Past the first report only a switch turning on is acted on. Changing tab turns one
            // switch on and the other off, so the view is redrawn once for the change, not twice.
            if (m.mapToggleCount++ == 0) return;
            if (on) m.TabTurnedOn();
        }).AddTo(view.GameObject);
        view.awardToggle?.OnValueReportAsObservable().Subscribe(this, static (on, m) =>
        {
            if (m.awardToggleCount++ == 0) return;
            if (on) m.TabTurnedOn();
        }).AddTo(view.GameObject);
        view.mapRect.OnEndDragAsObservable().Subscribe(view, static (_, v) =>
            LogManager.Log("adventure map at ", v.mapRect?.VerticalNormalizedPosition ?? 0f)).AddTo(view.GameObject);
    }

    /// <summary>
    /// Serves both switches. The captions and the view are chosen from the map switch, so that
    /// switch must already hold its new state when this runs.
    /// </summary>
    private void TabTurnedOn()
    {
        var view = View;
        view.UpdateToggleLabel();
        view.UpdateMainView();
        view.SendNotification(NotiName.PLAY_SOUND, Res.SND_UI_CLICK);
    }

    /// <summary>The next event level; past the last one a toast, and without a heart the hearts window.</summary>
    public static void Play(AdvantureMainView view)
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null) return;
        // Tested before the hearts, so a player who has finished the event gets the toast and is
        // not sent to the hearts window for a level that does not exist.
        if (user.CurEventLevel > ConstDefine.ADV_GOLD_LEVEL)
        {
            UIManager.Instance?.PushMessage(I18N.T("UI_EVENT_NOT_OPEN"));
            return;
        }
        if (user.Heart == 0)
        {
            UIManager.Instance?.OpenUIWindow<HeartGetView>(null, true);
            return;
        }
        // Sent before the window closes, because OnClose puts the player's own game type back in
        // place of Event.
        EventManager.Send(new GameEvents.AdvantureGameStart());
        UIManager.Instance?.CloseUIWindow(view, false);
    }
}
