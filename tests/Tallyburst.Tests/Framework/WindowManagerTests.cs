/*
 * Drives the UI manager through whole window lifecycles on a headless host and checks what a
 * player or a caller would notice: event order, statuses, sorting, touch and back-key handling,
 * toasts, dialogs and faulty layouts. Each test builds its own WindowTestKit, opens probe windows
 * through kit.UI and moves game time with Step or RunFor, since animations, delays and toasts
 * progress only as the host is stepped. The probes write their callbacks to the static WindowLog,
 * which tests clear before the part they measure. The last two classes cover how window animations
 * share the tween pool.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Framework.WindowTestKit;

namespace Tallyburst.Tests.Framework;

public class WindowManagerTests
{
    /// <summary>
    /// Runs act and returns the UI events raised for probe windows, each with the status the window
    /// had at that moment. WindowLog is cleared just before act, so it holds only what act caused.
    /// The handlers are not unregistered here and keep adding to their own list, so check one
    /// result before calling this again.
    /// </summary>
    private static List<string> Events(Action act)
    {
        var seen = new List<string>();
        foreach (var e in Enum.GetValues<UIEvent>())
        {
            var ev = e;
            UISystemEvent.RegisterAllUIEvent(ev, (w, _) => { if (w is ProbeWindow) seen.Add($"{ev}:{w.windowStatus}"); });
        }
        WindowLog.Entries.Clear();
        act();
        return seen;
    }

    [Fact]
    public void Animated_open_and_close_run_the_events_and_statuses_in_order()
    {
        using var kit = new WindowTestKit();
        ProbeNormal? w = null;
        var calls = new List<string>();
        var opened = Events(() =>
        {
            // The call returns while the enter animation is still pending, hence OpenAnim on the
            // next line; running the host for a second lets it finish.
            w = kit.UI.OpenUIWindow<ProbeNormal>((win, a) => calls.Add("open callback:" + win.windowStatus), true);
            Assert.Equal(UIWindowBase.WindowStatus.OpenAnim, w!.windowStatus);
            kit.Host.RunFor(1f);
        });
        Assert.Equal(new[] { "OnInit:Create", "OnOpen:OpenAnim", "OnOpened:OpenAnim", "OnStartEnterAnim:OpenAnim", "OnCompleteEnterAnim:OpenAnim" }, opened);
        Assert.Equal(new[] { "mediator registered", "ProbeNormal.OnInit:Create", "ProbeNormal.OnOpen:OpenAnim" }, WindowLog.Entries);
        // The last event still saw OpenAnim, but the caller's callback sees Open: the status
        // changes between the two.
        Assert.Equal(new[] { "open callback:Open" }, calls);
        Assert.Equal(Vector3.One, w!.uiRoot!.Transform.LocalScale);
        Assert.Equal(UIWindowBase.MaskAlpha, w.bgMask!.Color.A, 3);

        var closed = Events(() =>
        {
            kit.UI.CloseUIWindow(w, true, (win, a) => WindowLog.Entries.Add("close callback"));
            Assert.Equal(UIWindowBase.WindowStatus.CloseAnim, w.windowStatus);
            // During the exit animation the window is in neither the open nor the hidden set. It
            // joins the hidden ones only once the animation has ended, so code that looks it up in
            // between gets null from both.
            Assert.Null(kit.UI.GetUI<ProbeNormal>());
            Assert.Null(kit.UI.GetHideUI(Key<ProbeNormal>()));
            kit.Host.RunFor(1f);
        });
        Assert.Equal(new[] { "OnStartExitAnim:CloseAnim", "OnCompleteExitAnim:CloseAnim", "OnClose:Close", "OnClosed:Close" }, closed);
        // Animated: the caller's callback before the window's own close.
        Assert.Equal(new[] { "close callback", "ProbeNormal.OnClose:Close" }, WindowLog.Entries);
        Assert.Same(w, kit.UI.GetHideUI(Key<ProbeNormal>()));
        Assert.False(w.GameObject.ActiveSelf);

        // Not animated: the close runs at once, the callback after it; reopened without animation it is whole again.
        kit.UI.OpenUIWindow<ProbeNormal>(null, false);
        Assert.Equal(Vector3.One, w.uiRoot.Transform.LocalScale);
        WindowLog.Entries.Clear();
        kit.UI.CloseUIWindow(w, false, (win, a) => WindowLog.Entries.Add("close callback"));
        Assert.Equal(new[] { "ProbeNormal.OnClose:Close", "close callback" }, WindowLog.Entries);
    }

    [Fact]
    public void Windows_are_reused_and_their_mediator_lives_until_destroyed()
    {
        using var kit = new WindowTestKit();
        var a = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        var popup = kit.UI.OpenUIWindow<ProbePopup>(null, false)!;
        var again = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        Assert.Same(a, again);
        // Opening a window that is already open raises it: its order becomes one more than the
        // popup's, which had been opened after it.
        Assert.Equal(popup.WindowCanvas!.SortingOrder + 1, a.WindowCanvas!.SortingOrder);
        // OnOpen ran again although the window was not closed in between, so it must cope with
        // repeated calls. Its status reads OpenAnim even without an animation.
        Assert.Equal(2, WindowLog.Entries.Count(e => e == "ProbeNormal.OnOpen:OpenAnim"));

        kit.UI.CloseUIWindow(a, false);
        var third = kit.UI.OpenUIWindow<ProbeNormal>(null, false);
        Assert.Same(a, third);
        // Three opens, one of them after a close, share a single OnInit and a single mediator
        // registration, because closing only hides the instance.
        Assert.Single(WindowLog.Entries, e => e == "ProbeNormal.OnInit:Create");
        Assert.Single(WindowLog.Entries, e => e == "mediator registered");
        Assert.True(GameFacade.Instance.HasMediator(nameof(ProbeNormalMediator)));

        kit.UI.CloseUIWindow(a, false);
        kit.UI.DestroyUI(a);
        Assert.Contains("mediator removed", WindowLog.Entries);
        Assert.False(GameFacade.Instance.HasMediator(nameof(ProbeNormalMediator)));
        Assert.Null(kit.UI.GetHideUI(Key<ProbeNormal>()));
        // The mediator and the hidden entry are gone as soon as DestroyUI returns; the object
        // itself is checked after a step has passed.
        kit.Host.Step();
        Assert.True(a.IsDestroyed);

        // Closing what is not open does nothing, the callback included.
        bool called = false;
        kit.UI.CloseUIWindow<ProbeNormal>(true, (_, _) => called = true);
        kit.UI.CloseUIWindow(a, true, (_, _) => called = true);
        Assert.False(called);
    }

    [Fact]
    public void Reopening_during_the_close_animation_reuses_the_instance_with_its_mediator()
    {
        using var kit = new WindowTestKit();
        var w = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        kit.UI.CloseUIWindow(w, true);
        // Three steps are about 0.05 seconds, short enough to leave the exit animation unfinished.
        kit.Host.Step(3);
        Assert.Equal(UIWindowBase.WindowStatus.CloseAnim, w.windowStatus);

        var again = kit.UI.OpenUIWindow<ProbeNormal>(null, true);
        Assert.Same(w, again);
        // No time has passed since the reopening, so the open call itself completed the
        // interrupted close. OnClose therefore ran once, before the window opened again, and the
        // mediator stayed registered.
        Assert.Single(WindowLog.Entries, e => e == "ProbeNormal.OnClose:Close");
        Assert.Single(WindowLog.Entries, e => e == "mediator registered");
        // Long enough for the old exit animation to have ended too, had it survived the reopening.
        kit.Host.RunFor(1f);
        // The old exit animation's end never comes back to hide it.
        Assert.Same(w, kit.UI.GetUI<ProbeNormal>());
        Assert.Equal(UIWindowBase.WindowStatus.Open, w.windowStatus);
        Assert.True(w.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, w.uiRoot!.Transform.LocalScale);
    }

    [Fact]
    public void A_window_destroyed_in_its_own_close_callback_is_gone_and_its_OnClose_ran()
    {
        using var kit = new WindowTestKit();
        var w = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        // In an animated close this callback comes before the window's own OnClose, so the window
        // is destroyed halfway through its close. OnClose must still run, and the window must not
        // be put among the hidden ones afterwards.
        kit.UI.CloseUIWindow(w, true, (win, _) => kit.UI.DestroyUI(win));
        kit.Host.RunFor(1f);
        Assert.Contains("ProbeNormal.OnClose:Close", WindowLog.Entries);
        Assert.Null(kit.UI.GetHideUI(Key<ProbeNormal>()));
        Assert.True(w.IsDestroyed);

        var fresh = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        // With the old instance gone, opening builds a new one and registers a mediator a second
        // time; a stale registration would have left the count at one.
        Assert.NotSame(w, fresh);
        Assert.Equal(2, WindowLog.Entries.Count(e => e == "mediator registered"));
        Assert.True(GameFacade.Instance.HasMediator(nameof(ProbeNormalMediator)));
    }

    [Fact]
    public void A_window_opened_over_others_sorts_above_them_and_GameUI_keeps_its_order()
    {
        using var kit = new WindowTestKit();
        // With no window open the maximum is int.MinValue, so callers must not add to it blindly
        // as if it were a real order.
        Assert.Equal(int.MinValue, kit.UI.GetExistMaxOrder());
        var game = kit.UI.OpenUIWindow<ProbeGame>(null, false)!;
        // A GameUI window keeps its own order, 7 here, where other layers are given one above the
        // highest open window.
        Assert.Equal(7, game.WindowCanvas!.SortingOrder);
        Assert.Equal("GameUI", game.WindowCanvas.SortingLayerName);

        var popup = kit.UI.OpenUIWindow<ProbePopup>(null, false)!;
        var normal = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        Assert.Equal("PopUp", popup.WindowCanvas!.SortingLayerName);
        Assert.Equal("Normal", normal.WindowCanvas!.SortingLayerName);
        // Orders are compared across layers, but the sorting layer decides first: the popup stays on top.
        Assert.True(normal.WindowCanvas.SortingOrder > popup.WindowCanvas.SortingOrder);
        Assert.Same(popup, kit.UI.TopOpenWindow());
        Assert.Same(kit.UI.uiRootNode!.FindChild("PopUp"), popup.Transform.Parent);

        // Drawn over: a tap in the middle lands on the popup's content, not on the window opened after it.
        kit.Host.Step();
        var hit = EventSystem.Current!.Raycast(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.Same(popup.uiRoot, hit!.GameObject);

        kit.UI.CloseUIWindow(popup, false);
        // Closing puts the order back to 0, for the GameUI window as well, so a hidden window
        // keeps no old order.
        Assert.Equal(0, popup.WindowCanvas.SortingOrder);
        kit.UI.CloseUIWindow(game, false);
        Assert.Equal(0, game.WindowCanvas.SortingOrder);
    }

    [Fact]
    public void The_touch_lock_count_drives_the_shield_and_never_goes_below_zero()
    {
        using var kit = new WindowTestKit();
        var shield = kit.UI.touchShield!;
        Assert.False(shield.ActiveSelf);
        kit.UI.LockTouch();
        kit.UI.LockTouch();
        // Two locks and one unlock leave a count of 1, so the shield must stay up.
        kit.UI.UnlockTouch();
        Assert.True(shield.ActiveSelf);
        Assert.True(InputShield.IsOn);

        // Under the shield neither taps nor the back key reach the window.
        var w = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        // The button sits on the window's content root in the middle of the screen, where the taps
        // below land.
        var button = w.uiRoot!.AddComponent<Button>();
        int clicks = 0;
        button.OnClickAsObservable().Subscribe(_ => clicks++);
        kit.Host.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        kit.Host.PressBack();
        Assert.Equal(0, clicks);
        Assert.Same(w, kit.UI.GetUI<ProbeNormal>());

        kit.UI.UnlockTouch();
        Assert.False(shield.ActiveSelf);
        Assert.False(InputShield.IsOn);
        // An unmatched unlock is logged and the count stays at 0. Were it to drop to -1, the next
        // lock would only bring it back to 0 and the shield would stay down.
        kit.UI.UnlockTouch();
        Assert.Equal(0, kit.UI.LockTouchCount);
        Assert.True(kit.Logged("UnlockTouch without a matching LockTouch"));
        kit.UI.LockTouch();
        Assert.True(shield.ActiveSelf);

        kit.UI.LockTouch();
        // The count is 2 at this point; the forced unlock clears it in one call instead of taking
        // one off.
        kit.UI.ForceUnlockTouch();
        Assert.Equal(0, kit.UI.LockTouchCount);
        kit.Host.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        // Exactly one click in total: the earlier tap was swallowed by the shield, not held back
        // and delivered later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void One_back_press_reaches_only_the_topmost_open_window()
    {
        using var kit = new WindowTestKit();
        var a = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        var b = kit.UI.OpenUIWindow<ProbeA>(null, false)!;
        var top = kit.UI.OpenUIWindow<ProbePopup>(null, false)!;
        // A toast is on screen during the press to show that it does not take the back key from
        // the popup.
        kit.UI.PushMessage("a toast is showing");
        WindowLog.Entries.Clear();

        kit.Host.PressBack();
        Assert.Equal(new[] { "ProbePopup.OnBackPressed:Open" }, WindowLog.Entries.Where(e => e.Contains("OnBackPressed")));
        // The popup answers the press by closing, and the wait lets that close finish before the
        // next press.
        kit.Host.RunFor(1f);
        Assert.Null(kit.UI.GetUI<ProbePopup>());
        Assert.Same(a, kit.UI.GetUI<ProbeNormal>());

        WindowLog.Entries.Clear();
        kit.Host.PressBack();
        // Among windows of one layer, the one opened last is on top.
        Assert.Equal(new[] { "ProbeA.OnBackPressed:Open" }, WindowLog.Entries.Where(e => e.Contains("OnBackPressed")));
        Assert.Same(a, kit.UI.GetUI<ProbeNormal>());
        Assert.NotSame(top, kit.UI.TopOpenWindow());
        _ = b;
    }

    [Fact]
    public void A_banner_over_the_screen_lets_the_back_key_pass_to_the_window_under_it()
    {
        using var kit = new WindowTestKit();
        kit.UI.OpenUIWindow<ProbeNormal>(null, false);
        var banner = kit.UI.OpenUIWindow<ProbeBanner>(null, false)!;
        // The banner counts as the top open window, yet the back key skips it. Being on top and
        // receiving the back key are thus separate questions, and the banner stays open after the
        // press.
        Assert.Same(banner, kit.UI.TopOpenWindow());
        WindowLog.Entries.Clear();
        kit.Host.PressBack();
        Assert.Equal(new[] { "ProbeNormal.OnBackPressed:Open" }, WindowLog.Entries.Where(e => e.Contains("OnBackPressed")));
        Assert.Same(banner, kit.UI.GetUI<ProbeBanner>());
    }

    [Fact]
    public void Toasts_follow_each_other_four_tenths_apart_and_go_back_to_the_pool()
    {
        using var kit = new WindowTestKit();
        var shown = new List<(string text, double at)>();
        kit.UI.PushMessage("one");
        kit.UI.PushMessage("two");
        kit.UI.PushMessage("three");
        double start = Time.Seconds;
        var seen = new HashSet<CommonFloatTipsUI>();
        CommonFloatTipsUI? first = null;
        double firstBack = -1;
        // Samples before each step, so the first toast is seen at time 0. Two hundred steps cover
        // about 3.3 seconds, enough for the three toasts to appear and return to the pool.
        for (int i = 0; i < 200; i++)
        {
            foreach (var t in kit.All<CommonFloatTipsUI>())
            {
                // Pooled toasts are still found by the search and keep their old text, so idle
                // ones must be skipped or they would be recorded as shown.
                if (Idle(t)) continue;
                var text = t.msgText!.Text;
                if (!shown.Exists(s => s.text == text)) shown.Add((text, Time.Seconds - start));
                first ??= t;
                seen.Add(t);
            }
            // Keeps only the first moment the first toast is seen idle; it may be taken from the
            // pool again later.
            if (first != null && firstBack < 0 && Idle(first)) firstBack = Time.Seconds - start;
            kit.Host.Step();
        }
        Assert.Equal(new[] { "one", "two", "three" }, shown.Select(s => s.text));
        Assert.Equal(0.0, shown[0].at, 3);
        Assert.InRange(shown[1].at, 0.38, 0.46);
        Assert.InRange(shown[2].at, 0.78, 0.90);
        // A toast lasts about 1.7 seconds while the others start near 0.4 and 0.8, so all three
        // are up together and need three instances.
        Assert.InRange(firstBack, 1.68, 1.78);
        Assert.Equal(0, kit.UI.PendingMessageCount);

        // Three overlapped; the toast pool keeps two idle. Taken again, a toast is opaque white again.
        Assert.Equal(3, seen.Count);
        Assert.Equal(PoolManager.DEFAULT_CAPACITY, kit.All<CommonFloatTipsUI>().Count());
        foreach (var t in kit.All<CommonFloatTipsUI>()) t.msgText!.Color = new Color(0.2f, 0.1f, 0f, 0f); // a toast tinted by its last user
        kit.UI.PushMessage("four");
        // Single also checks that one message puts just one toast in use.
        var reused = kit.All<CommonFloatTipsUI>().Single(t => !Idle(t));
        Assert.Contains(reused, seen);
        Assert.Equal(Color.White, reused.msgBg!.Color);
        Assert.Equal(Color.White, reused.msgText!.Color);
        Assert.Equal(PoolManager.DEFAULT_CAPACITY, kit.All<CommonFloatTipsUI>().Count());
    }

    /// <summary>
    /// A toast is out of use when it was destroyed or lies recycled in the pool. One without a
    /// PoolObject counts as in use.
    /// </summary>
    private static bool Idle(CommonFloatTipsUI toast) =>
        toast.IsDestroyed || toast.GameObject.GetComponent<PoolObject>() is { isRecycled: true };

    [Fact]
    public void The_common_dialog_shows_its_texts_and_OK_closes_it()
    {
        using var kit = new WindowTestKit();
        kit.UI.OpenCommonDialog("Notice", "Something happened.");
        kit.Host.RunFor(0.5f);
        var dialog = kit.UI.GetUI<CommonTipsDialog>()!;
        Assert.Equal("Notice", dialog.title!.Text);
        Assert.Equal("Something happened.", dialog.content!.Text);
        Assert.True(GameFacade.Instance.HasMediator(CommonTipsDialogMediator.NAME));
        // Refreshing an open dialog must keep the texts it was opened with.
        dialog.Refresh();
        Assert.Equal("Notice", dialog.title.Text);

        // The listener is registered only after the dialog has opened, so the one sound it hears
        // comes from the tap on OK.
        var sounds = new Tallyburst.Tests.Data.NotificationLog(NotiName.PLAY_SOUND);
        GameFacade.Instance.RegisterMediator(sounds);
        // Finds the button's screen position from its path and taps there, so the press goes
        // through the same hit testing as a real touch.
        Assert.True(AutomationTargets.TryNodeCentre(dialog.okBtn!.Transform.GetPath(), out var ok, out var error), error);
        kit.Host.Tap(ok);
        kit.Host.RunFor(0.5f);
        Assert.Null(kit.UI.GetUI<CommonTipsDialog>());
        Assert.Equal(new (string, object?)[] { (NotiName.PLAY_SOUND, Res.SND_UI_CLICK) }, sounds.Heard);
        Assert.Same(dialog, kit.UI.GetHideUI(UIManager.KeyOf(typeof(CommonTipsDialog))));
    }

    /// <summary>
    /// Each case breaks a different stage: no path for the key, a path to no file, a layout with an
    /// unknown component type, and a valid layout that holds another window's class.
    /// </summary>
    [Theory]
    [InlineData("unlisted")]
    [InlineData("missing file")]
    [InlineData("bad json")]
    [InlineData("wrong window")]
    public void A_window_without_a_usable_layout_is_reported_and_not_opened(string fault)
    {
        using var kit = new WindowTestKit();
        string key = Key<ProbeFaulty>();
        if (fault != "unlisted")
        {
            var path = fault switch
            {
                "missing file" => "Assets/TestWindows-none/nothing.prefab",
                "bad json" => kit.Write("bad", "{ \"name\": \"Bad\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }"),
                _ => kit.Write("wrong", "{ \"name\": \"Wrong\", \"components\": [ { \"type\": \"Tallyburst.Tests.Framework.ProbeB\" } ] }"),
            };
            UIHelper.AddUIPath(key, path);
        }
        // Counted before the attempt, so any object left in the scene by a half-built window shows
        // up as a difference.
        int roots = kit.Host.Scene.Roots.Count;

        Assert.Null(kit.UI.OpenUIWindow(key, true, null));
        Assert.True(kit.Logged("Window " + key), string.Join("\n", kit.Log));
        // Gives objects discarded by the failed open a step to disappear before the scene is
        // searched.
        kit.Host.Step();
        Assert.Empty(kit.All<ProbeB>());
        Assert.Equal(roots, kit.Host.Scene.Roots.Count);
        Assert.Equal(0, kit.UI.GetOpenedUIs());
    }

    [Fact]
    public void Lifecycle_failures_are_logged_with_the_key_and_the_step_goes_on()
    {
        using var kit = new WindowTestKit();
        // Two failures hit one open: the window's own OnOpen throws, and so does an outside
        // OnOpened handler. The window must still end up open and findable.
        ProbeWindow.ThrowIn = "OnOpen";
        try
        {
            UISystemEvent.RegisterAllUIEvent(UIEvent.OnOpened, (_, _) => throw new InvalidOperationException("handler boom"));
            var w = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
            Assert.Same(w, kit.UI.GetUI<ProbeNormal>());
            Assert.Equal(UIWindowBase.WindowStatus.Open, w.windowStatus);
            Assert.True(kit.Logged("[异常]: " + Key<ProbeNormal>() + " 打开(OnOpen)出错"));
            ProbeWindow.ThrowIn = "OnClose";
            kit.UI.CloseUIWindow(w, false);
            Assert.True(kit.Logged("[异常]: " + Key<ProbeNormal>() + " 关闭(OnClose)出错"));
            // A throwing OnClose must not stop the window from reaching the hidden set, or it
            // could not be reused.
            Assert.Same(w, kit.UI.GetHideUI(Key<ProbeNormal>()));
        }
        finally { ProbeWindow.ThrowIn = null; }
    }

    [Fact]
    public void Delay_fires_on_a_hidden_window_but_not_on_a_destroyed_one()
    {
        using var kit = new WindowTestKit();
        var w = kit.UI.OpenUIWindow<ProbeNormal>(null, false)!;
        int fired = 0;
        // Hiding does not cancel a pending delay; destroying the window does. The counter reaches
        // 1 from the first delay and must stay there after the second.
        w.Delay(0.3f, () => fired++);
        kit.UI.CloseUIWindow(w, false);
        kit.Host.RunFor(0.5f);
        Assert.Equal(1, fired);

        w.Delay(0.3f, () => fired++);
        kit.UI.DestroyUI(w);
        kit.Host.RunFor(0.5f);
        Assert.Equal(1, fired);
    }
}


/// <summary>
/// Covers window animations that have to start while the tween pool is exhausted and its tweens are
/// being stepped.
/// </summary>
public class WindowAnimationPoolTests
{
    [Fact]
    public void Windows_animated_from_a_tween_callback_with_the_pool_used_up_all_finish()
    {
        using var kit = new WindowTestKit();
        // Use up the pool, with killed tweens waiting to be swept.
        var filler = new List<Tween>();
        // Twenty more than the capacity, each lasting five seconds, so none of them finishes by
        // itself before the popup closes.
        int fill = Tweens.TweenCapacity + 20;
        for (int i = 0; i < fill; i++) filler.Add(Tweens.Float(0, 1, 5f, static _ => { }));
        var popup = kit.UI.OpenUIWindow<ProbePopup>(null, false)!;
        // The popup's close ends in a tween callback: it kills tweens (to be swept) and opens the next window, whose
        // animation takes tweens from the empty pool while the tweens are being stepped.
        kit.UI.CloseUIWindow(popup, true, (_, _) =>
        {
            // Killing every second filler in the middle of stepping leaves dead tweens in the list
            // that is being walked, just as the new window asks for more.
            for (int i = 0; i < filler.Count; i += 2) filler[i].Kill();
            kit.UI.OpenUIWindow<ProbeNormal>(null, true);
        });
        kit.Host.RunFor(1f);
        var normal = kit.UI.GetUI<ProbeNormal>();
        Assert.NotNull(normal);
        Assert.Equal(UIWindowBase.WindowStatus.Open, normal!.windowStatus);
        Assert.Equal(UIWindowBase.WindowStatus.Close, popup.windowStatus);
        // Six seconds have now been run in all, past the fillers' five, so a count above zero
        // would mean a tween that was never released.
        kit.Host.RunFor(5f);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}

/// <summary>
/// Covers enter animations cut off in the very frame they start, where a tween released twice or
/// not at all would spoil the pool for later windows.
/// </summary>
public class WindowTweenBookkeepingTests
{
    [Fact]
    public void A_window_opened_and_closed_in_one_frame_leaves_the_tween_pool_whole()
    {
        using var kit = new WindowTestKit();
        for (int i = 0; i < 5; i++)
        {
            // The enter animation's sequence is killed in the frame its parts joined it.
            var w = kit.UI.OpenUIWindow<ProbeNormal>(null, true)!;
            // Closing without animation and before any step ends the enter animation before it has
            // advanced. Five rounds let a leak add up.
            kit.UI.CloseUIWindow(w, false);
            kit.Host.Step();
        }
        kit.Host.RunFor(1f);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(kit.Log, l => l.text.Contains("failed and was killed"));
        // An ordinary animated open afterwards shows that the pool still hands out working tweens,
        // beyond the count being zero.
        var again = kit.UI.OpenUIWindow<ProbeNormal>(null, true)!;
        kit.Host.RunFor(1f);
        Assert.Equal(UIWindowBase.WindowStatus.Open, again.windowStatus);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
