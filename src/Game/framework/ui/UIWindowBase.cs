using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A window's layer; the names are also the canvas sorting-layer names.</summary>
public enum UIType { GameUI = 0, Fixed = 1, Normal = 2, TopBar = 3, Upper = 4, PopUp = 5 }

/// <summary>Lifecycle events dispatched through <see cref="UISystemEvent"/>.</summary>
public enum UIEvent
{
    OnOpen = 0, OnOpened = 1, OnClose = 2, OnClosed = 3, OnHide = 4, OnShow = 5, OnInit = 6, OnDestroy = 7,
    OnRefresh = 8, OnStartEnterAnim = 9, OnCompleteEnterAnim = 10, OnStartExitAnim = 11, OnCompleteExitAnim = 12,
}

/// <summary>Called with the window and the arguments of the open or close that named it.</summary>
public delegate void UICallBack(UIWindowBase window, params object[] args);

/// <summary>Ends an enter or exit animation: the window, the caller's callback and the arguments.</summary>
public delegate void UIAnimCallBack(UIWindowBase window, UICallBack? callback, params object[] args);

/// <summary>The base of every window component: its key, and destruction.</summary>
public abstract class UIBase : Component
{
    /// <summary>The window key: the class's namespace-qualified name.</summary>
    public string UIClassName { get; private set; } = "";

    /// <summary>Set once <see cref="UIManager.DestroyUI"/> has run; the object goes at the end of the frame.</summary>
    internal bool DestroyRequested;

    /// <summary>Destroyed, or on its way out: every lookup treats it as absent.</summary>
    public bool IsGone => IsDestroyed || DestroyRequested;

    /// <summary>Stores a non-empty key (an empty one keeps the previous key), then runs OnInit.</summary>
    public void Init(string uiName)
    {
        if (!string.IsNullOrEmpty(uiName)) UIClassName = uiName;
        OnInit();
    }

    public virtual void OnInit() { }

    /// <summary>Destroys the window's object.</summary>
    public virtual void OnUIDestroy() => UIHelper.RecycleUIWindow(GameObject);

    public void Dispose() => OnUIDestroy();

    public Vector3 WorldPosToUIPos(Vector3 worldPos, string? cameraKey = null)
    {
        var s = UIManager.Instance?.UILayerManager?.GetUICameraDataByKey(cameraKey).root?.Transform.LocalScale ?? Vector3.One;
        return new Vector3(worldPos.X / s.X, worldPos.Y / s.Y, worldPos.Z / s.Z);
    }

    public Vector3 UIPosToWorldPos(Vector3 uiPos, string? cameraKey = null)
    {
        var s = UIManager.Instance?.UILayerManager?.GetUICameraDataByKey(cameraKey).root?.Transform.LocalScale ?? Vector3.One;
        return uiPos * s;
    }
}

/// <summary>
/// Base of every window. The layout sets the layer, the dimming mask, the content root the animations scale and
/// fade, and the notch areas; the window manager drives the lifecycle (see docs/ARCHITECTURE.md, windows).
/// </summary>
public abstract class UIWindowBase : UIBase
{
    public enum WindowStatus { Create = 0, Open = 1, Close = 2, OpenAnim = 3, CloseAnim = 4, Hide = 5 }

    /// <summary>The camera data whose layer nodes the window goes under; empty picks the first.</summary>
    public string cameraKey = "";
    public UIType uiType = UIType.Normal;
    public WindowStatus windowStatus = WindowStatus.Create;
    /// <summary>The dimming background behind a popup.</summary>
    public Image? bgMask;
    /// <summary>The content the enter and exit animations scale and fade.</summary>
    public GameObject? uiRoot;
    public float posZ;
    public RectTransform? topRectTrans;
    public RectTransform? midRectTrans;

    /// <summary>The dimming alpha the enter animation brings the mask to.</summary>
    public const float MaskAlpha = 0.82f;
    /// <summary>Images with this tag keep their alpha through the fades.</summary>
    public const string IgnoreFadeTag = "IgnoreFadeAnim";

    // An enter or exit animation still running: finishing it runs its end once (see UIAnimManager).
    internal Action? PendingAnimEnd;
    internal int AnimToken;
    /// <summary>Raised on every open; the back key goes to the most recent of equals.</summary>
    internal long OpenSequence;
    // An enter or exit animation has scaled and faded the content since it was last shown at rest.
    internal bool AnimatedSinceRest;

    public Canvas? WindowCanvas => GetComponent<Canvas>();

    // ---- hooks (the manager runs them inside failure guards) ----

    /// <summary>Moves the top and middle areas below a screen notch (once, at creation).</summary>
    public virtual void NotchScreenAdpater()
    {
        var param = CustomParam.Instance;
        if (param == null || !param.isNotchScreen) return;
        float unsafeTop = Screen.Height - Screen.SafeArea.YMax;
        var offset = new Vector2(0, -unsafeTop);
        if (topRectTrans != null) topRectTrans.OffsetMax = offset;
        if (midRectTrans != null) midRectTrans.OffsetMax = offset;
    }

    /// <summary>Applies the localisation marks of the window's texts (at every open).</summary>
    public virtual void UpdateI18NTextMeshPro() => I18N.ApplyTo(GameObject);

    /// <summary>False for a window the back key passes by to the one under it (a banner strip over the screens).</summary>
    public virtual bool TakesBackKey => true;

    /// <summary>The back key reached this window (only the topmost open window gets it). Default: close it.</summary>
    public virtual void OnBackPressed() => UIManager.Instance?.CloseUIWindow(this, true, null);

    public virtual void OnOpen() => UpdateI18NTextMeshPro();

    /// <summary>Tells the home-screen popup queue this window closed; overrides call the base first.</summary>
    public virtual void OnClose() => UIOrderedPopupHelper.Instance.CloseUITriggerNextPopup(UIClassName);

    public virtual void OnHide() { }
    public virtual void OnShow() { }
    public virtual void OnRefresh(params object[] args) { }
    public virtual void OnCompleteEnterAnim() { }
    public virtual void OnCompleteExitAnim() { }

    public virtual void Show() => GameObject.SetActive(true);
    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>How openers pass parameters after opening.</summary>
    public void Refresh(params object[] args)
    {
        args ??= Array.Empty<object>();
        UISystemEvent.Dispatch(this, UIEvent.OnRefresh, Array.Empty<object>());
        UIManager.Guard(this, "OnRefresh", () => OnRefresh(args));
    }

    /// <summary>Runs the action once after the delay (game time); ends with the window's object, not when hidden.</summary>
    public IDisposable Delay(float seconds, Action? action) =>
        EngineObservable.Timer(seconds, GameObject).Subscribe(action, static (_, a) => a?.Invoke());

    /// <summary>Runs the action every interval for as long as the window's object lives.</summary>
    public IDisposable Interval(float seconds, Action? action) =>
        EngineObservable.Interval(seconds, GameObject).Subscribe(action, static (_, a) => a?.Invoke());

    public void SendNotification(string name, object? body = null) => GameFacade.Instance.SendNotification(name, body);

    // ---- animations ----

    /// <summary>Zooms the content in and fades it and the mask up; ends when the fade ends.</summary>
    public virtual void EnterAnim(UIAnimCallBack animCallBack, UICallBack? callBack, params object[] args) =>
        PlayEnterAnim(MaskAlpha, animCallBack, callBack, args);

    /// <summary>The enter animation with the mask brought to <paramref name="maskAlpha"/>.</summary>
    protected void PlayEnterAnim(float maskAlpha, UIAnimCallBack animCallBack, UICallBack? callBack, object[] args)
    {
        var zoom = WindowAnimations.Zoom;
        var fade = WindowAnimations.Fade;
        AnimatedSinceRest = true;
        var seq = Tweens.Sequence().SetTarget(this);
        if (uiRoot != null)
        {
            uiRoot.TransparentChildren();
            uiRoot.Transform.LocalScale = Vector3.Zero;
            seq.Insert(0, uiRoot.Transform.TweenScale(1f, zoom.Duration).SetEase(WindowAnimations.EaseOf(zoom)));
            uiRoot.FadeChildrenInto(seq, 1f, fade.Duration, WindowAnimations.EaseOf(fade));
        }
        if (bgMask != null)
        {
            bgMask.GameObject.TransparentChildren();
            seq.Insert(0, bgMask.TweenAlpha(maskAlpha, fade.Duration).SetEase(WindowAnimations.EaseOf(fade)));
        }
        var self = this;
        seq.InsertCallback(fade.Duration, () => animCallBack(self, callBack, args));
    }

    /// <summary>Shrinks the content and fades it and the mask out; ends when the fade ends.</summary>
    public virtual void ExitAnim(UIAnimCallBack animCallBack, UICallBack? callBack, params object[] args)
    {
        var fade = WindowAnimations.Fade;
        var ease = WindowAnimations.EaseOf(fade);
        AnimatedSinceRest = true;
        var seq = Tweens.Sequence().SetTarget(this);
        if (uiRoot != null)
        {
            seq.Insert(0, uiRoot.Transform.TweenScale(0f, fade.Duration).SetEase(ease));
            uiRoot.FadeChildrenInto(seq, 0f, fade.Duration, ease);
        }
        if (bgMask != null) seq.Insert(0, bgMask.TweenAlpha(0f, fade.Duration).SetEase(ease));
        var self = this;
        seq.InsertCallback(fade.Duration, () => animCallBack(self, callBack, args));
    }

    /// <summary>The look an ended enter animation leaves, for an opening without animation (a window closed with
    /// its exit animation would otherwise come back shrunk and transparent).</summary>
    internal void ShowAtRest()
    {
        if (!AnimatedSinceRest) return;
        AnimatedSinceRest = false;
        Tweens.Kill(this);
        if (uiRoot != null)
        {
            Tweens.Kill(uiRoot.Transform);
            uiRoot.Transform.LocalScale = Vector3.One;
            uiRoot.OpaqueChildren();
        }
        if (bgMask != null)
        {
            var c = bgMask.Color;
            bgMask.Color = new Color(c.R, c.G, c.B, MaskAlpha);
        }
    }
}

/// <summary>The two scene timings of the window animations.</summary>
internal static class WindowAnimations
{
    private static readonly AnimationParam s_zoomDefault = new("OutBack", 0.3f);
    private static readonly AnimationParam s_fadeDefault = new("OutQuad", 0.2f);

    public static AnimationParam Zoom => CustomParam.Instance?.windowZoomInParam ?? s_zoomDefault;
    public static AnimationParam Fade => CustomParam.Instance?.windowFadeToParam ?? s_fadeDefault;

    public static Ease EaseOf(AnimationParam p) =>
        Enum.TryParse<Ease>(p.AnimationCurve, true, out var e) ? e : Ease.OutQuad;
}

/// <summary>Handlers of lifecycle events, for every window and per window object name.</summary>
public static class UISystemEvent
{
    private static readonly Dictionary<UIEvent, UICallBack> s_allUIEvents = new();
    private static readonly Dictionary<string, Dictionary<UIEvent, UICallBack>> s_singleUIEvents = new();

    static UISystemEvent() => EngineLoop.Reset += static () => { s_allUIEvents.Clear(); s_singleUIEvents.Clear(); };

    public static void RegisterAllUIEvent(UIEvent e, UICallBack callback)
    {
        s_allUIEvents[e] = s_allUIEvents.TryGetValue(e, out var had) ? had + callback : callback;
    }

    public static void RemoveAllUIEvent(UIEvent e, UICallBack callback)
    {
        if (!s_allUIEvents.TryGetValue(e, out var had)) { Debug.LogError("RemoveAllUIEvent don't exits: " + e); return; }
        var left = had - callback;
        if (left == null) s_allUIEvents.Remove(e); else s_allUIEvents[e] = left;
    }

    public static void RegisterEvent(string windowName, UIEvent e, UICallBack callback)
    {
        if (!s_singleUIEvents.TryGetValue(windowName, out var map)) s_singleUIEvents[windowName] = map = new();
        map[e] = map.TryGetValue(e, out var had) ? had + callback : callback;
    }

    public static void RemoveEvent(string windowName, UIEvent e, UICallBack callback)
    {
        if (!s_singleUIEvents.TryGetValue(windowName, out var map) || !map.TryGetValue(e, out var had)) return;
        var left = had - callback;
        if (left == null) map.Remove(e); else map[e] = left;
    }

    /// <summary>Runs the handlers for all windows, then the window's own; a handler's failure is logged and dispatching goes on.</summary>
    public static void Dispatch(UIWindowBase? window, UIEvent e, params object[] args)
    {
        if (window is null) { Debug.LogError("Dispatch UI is null!"); return; }
        if (s_allUIEvents.TryGetValue(e, out var all)) Call(all, window, args);
        if (s_singleUIEvents.TryGetValue(window.GameObject.Name, out var map) && map.TryGetValue(e, out var own)) Call(own, window, args);
    }

    private static void Call(UICallBack cb, UIWindowBase window, object[] args)
    {
        try { cb(window, args); }
        catch (Exception ex) { Debug.LogError("UISystemEvent Dispatch error:" + ex); }
    }
}

/// <summary>Runs the windows' enter and exit animations and ends them once.</summary>
public sealed class UIAnimManager : Component
{
    public void StartEnterAnim(UIWindowBase window, UICallBack? callback, params object[] args)
    {
        UISystemEvent.Dispatch(window, UIEvent.OnStartEnterAnim, args);
        Start(window, EndEnterAnim, callback, args, static (w, end, cb, a) => w.EnterAnim(end, cb, a));
    }

    public void StartExitAnim(UIWindowBase window, UICallBack? callback, params object[] args)
    {
        UISystemEvent.Dispatch(window, UIEvent.OnStartExitAnim, args);
        Start(window, EndExitAnim, callback, args, static (w, end, cb, a) => w.ExitAnim(end, cb, a));
    }

    private static void Start(UIWindowBase window, UIAnimCallBack end, UICallBack? callback, object[] args,
        Action<UIWindowBase, UIAnimCallBack, UICallBack?, object[]> play)
    {
        int token = ++window.AnimToken;
        // The animation's own end and an early finish share this: whichever comes first runs it.
        void Once(UIWindowBase w, UICallBack? cb, object[] a)
        {
            if (w.AnimToken != token) return;
            w.AnimToken++;
            w.PendingAnimEnd = null;
            end(w, cb, a);
        }
        window.PendingAnimEnd = () => Once(window, callback, args);
        try { play(window, Once, callback, args); }
        catch (Exception e)
        {
            LogManager.LogError("[异常]: ", window.UIClassName, " animation failed: ", e);
            window.PendingAnimEnd?.Invoke();
        }
    }

    /// <summary>Ends a running enter or exit animation now (its end steps run once, here).</summary>
    public static void FinishPendingAnim(UIWindowBase window)
    {
        var pending = window.PendingAnimEnd;
        if (pending == null) return;
        Tweens.Kill(window);
        pending();
    }

    public void EndEnterAnim(UIWindowBase window, UICallBack? callback, params object[] args)
    {
        try
        {
            UISystemEvent.Dispatch(window, UIEvent.OnCompleteEnterAnim, args);
            window.OnCompleteEnterAnim();
            window.windowStatus = UIWindowBase.WindowStatus.Open;
            callback?.Invoke(window, args);
        }
        catch (Exception e) { LogManager.LogError(e.ToString()); }
    }

    public void EndExitAnim(UIWindowBase window, UICallBack? callback, params object[] args)
    {
        try
        {
            UISystemEvent.Dispatch(window, UIEvent.OnCompleteExitAnim, args);
            window.OnCompleteExitAnim();
            window.windowStatus = UIWindowBase.WindowStatus.Close;
            callback?.Invoke(window, args);
        }
        catch (Exception e) { LogManager.LogError(e.ToString()); }
    }
}

/// <summary>Per-layer lists of open windows, in opening order (GameUI and Upper windows are in none).</summary>
public sealed class UIStackManager : Component
{
    public readonly List<UIWindowBase> normalStack = new();
    public readonly List<UIWindowBase> fixedStack = new();
    public readonly List<UIWindowBase> popupStack = new();
    public readonly List<UIWindowBase> topBarStack = new();

    private List<UIWindowBase>? StackOf(UIType type) => type switch
    {
        UIType.Normal => normalStack, UIType.Fixed => fixedStack, UIType.PopUp => popupStack, UIType.TopBar => topBarStack,
        _ => null,
    };

    public void PushBackUI(UIWindowBase window) => StackOf(window.uiType)?.Add(window);

    public void RemoveUI(UIWindowBase window) => StackOf(window.uiType)?.Remove(window);

    public UIWindowBase? GetLastUI(UIType type)
    {
        if (type == UIType.GameUI) { LogManager.LogError("不能删除GameUI层的元素..."); return null; }
        var s = StackOf(type);
        return s is { Count: > 0 } ? s[^1] : null;
    }

    public void CloseLastUIWindow(UIType type)
    {
        var w = GetLastUI(type);
        if (w != null) UIManager.Instance?.CloseUIWindow(w, true, null);
    }
}
