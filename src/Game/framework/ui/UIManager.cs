using System.Diagnostics.CodeAnalysis;
using R3;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The one place windows are created, opened, closed, kept for reuse and destroyed, by window key (the class's
/// namespace-qualified name). Closing hides and keeps a window; only <see cref="DestroyUI"/> destroys one. Also owns
/// the touch-lock count with its shield, the toast queue and the common dialog.
/// The manager's object is the UI root: a screen canvas with one node per layer and the touch shield on top.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A component: the touch-lock counter lives as long as the window manager, whose subscription ends with its object.")]
public sealed class UIManager : MonoSingleton<UIManager>
{
    public RectTransform? uiRootNode;
    public GameObject? touchShield;

    private UILayerManager? mUILayerManager;
    private UIAnimManager? mUIAnimManager;
    private UIStackManager? mUIStackManager;
    private readonly Dictionary<string, UIWindowBase> mOpenedUIDict = new();
    private readonly Dictionary<string, UIWindowBase> mHideUIDict = new();
    // Windows between an animated close and its end: in neither set, but a reopen finishes the close and reuses them.
    private readonly Dictionary<string, UIWindowBase> mClosingUIDict = new();
    private readonly ObservableInt mLockTouchRefCount = new(0);
    private readonly Queue<string> mFloatMessageQueue = new();
    private bool mIsInit;
    private long mOpenSequence;

    public const string SHIELD_NAME = "TouchShield";

    public UILayerManager? UILayerManager { get { if (mUILayerManager == null) Init(); return mUILayerManager; } }
    public UIAnimManager? UIAnimManager { get { if (mUILayerManager == null) Init(); return mUIAnimManager; } }
    public UIStackManager? UIStackManager { get { if (mUILayerManager == null) Init(); return mUIStackManager; } }

    /// <summary>The touch-lock count (observers hear every change).</summary>
    public int LockTouchCount => mLockTouchRefCount.Value;

    /// <summary>Toasts waiting or showing; the head is on screen.</summary>
    public int PendingMessageCount => mFloatMessageQueue.Count;

    public static string KeyOf(Type t) => t.FullName ?? t.Name;

    public override void Init()
    {
        if (mIsInit) return;
        mIsInit = true;
        BuildRoot();
        ((Observable<int>)mLockTouchRefCount).Subscribe(v =>
        {
            bool on = v > 0;
            if (touchShield != null) touchShield.SetActive(on);
            InputShield.Set(on);
        });
        mUILayerManager = GameObject.GetComponentExt<UILayerManager>();
        mUIAnimManager = GameObject.GetComponentExt<UIAnimManager>();
        mUIStackManager = GameObject.GetComponentExt<UIStackManager>();
        mUILayerManager.uiCameraList.Clear();
        mUILayerManager.uiCameraList.Add(new UILayerManager.UICameraData
        {
            key = "UIRoot", root = GameObject,
            gameUILayerParent = Layer(UIType.GameUI), fixedLayerParent = Layer(UIType.Fixed),
            normalLayerParent = Layer(UIType.Normal), topbarLayerParent = Layer(UIType.TopBar),
            upperLayerParent = Layer(UIType.Upper), popUpLayerParent = Layer(UIType.PopUp),
        });
        mUILayerManager.Validate();
        if (Application.IsPlaying && !MonoSingletonCreator.IsUnitTestMode) DontDestroyOnLoad(GameObject);
        UIHelper.InitUIAssetPath();

        UISystemEvent.RegisterAllUIEvent(UIEvent.OnInit, static (w, _) =>
        {
            Instance?.RegisterUIMediator(w);
            Guard(w, "NotchScreenAdpater", w.NotchScreenAdpater);
        });
        UISystemEvent.RegisterAllUIEvent(UIEvent.OnOpen, static (w, _) => GameLogManager.Instance.LogUIOpenEvents(w.UIClassName));
        UISystemEvent.RegisterAllUIEvent(UIEvent.OnClose, static (w, _) => GameLogManager.Instance.LogUICloseEvents(w.UIClassName));
        UISystemEvent.RegisterAllUIEvent(UIEvent.OnDestroy, static (w, _) => GameFacade.Instance.RemoveMediator(w.GetType().Name + "Mediator"));
    }

    private void BuildRoot()
    {
        var root = Transform;
        uiRootNode = root;
        GameObject.GetComponentExt<Canvas>().SortingLayerName = "Default";
        GameObject.GetComponentExt<CanvasScaler>().Apply(force: true);
        foreach (var type in Enum.GetValues<UIType>())
        {
            var node = new GameObject(type.ToString());
            node.Transform.SetParent(root);
            node.Transform.StretchToParent();
        }
        // Invisible, over everything, catching every touch while the lock count is above 0.
        var shield = new GameObject(SHIELD_NAME);
        shield.Transform.SetParent(root);
        shield.Transform.StretchToParent();
        shield.AddComponent<Canvas>().SetLayer("Max", short.MaxValue);
        shield.AddComponent<ColorRect>().Color = new Color(0, 0, 0, 0);
        shield.SetActive(false);
        touchShield = shield;
    }

    private RectTransform Layer(UIType type) => Transform.FindChild(type.ToString())!;

    // ---- the back key ----

    protected override void Update()
    {
        if (!Input.GetBackKeyUp()) return;
        // One press, one window: the topmost open one (drawn last) that takes the key, not every window at once.
        var top = TopOpenWindow(backKey: true);
        if (top != null) Guard(top, "OnBackPressed", top.OnBackPressed);
    }

    /// <summary>The open, active window drawn above the others (sorting layer, then order, then the latest opened).</summary>
    /// <param name="backKey">Only windows that take the back key.</param>
    public UIWindowBase? TopOpenWindow(bool backKey = false)
    {
        UIWindowBase? best = null;
        (int, int, long) bestKey = default;
        foreach (var w in mOpenedUIDict.Values)
        {
            if (w.IsGone || !w.GameObject.ActiveInHierarchy || (backKey && !w.TakesBackKey)) continue;
            var c = w.WindowCanvas;
            var key = (c?.SortingLayerID ?? 0, c?.SortingOrder ?? 0, w.OpenSequence);
            if (best == null || key.CompareTo(bestKey) > 0) { best = w; bestKey = key; }
        }
        return best;
    }

    // ---- opening ----

    public T? OpenUIWindow<T>(UICallBack? callback = null, bool playAnim = true, params object[] args) where T : UIWindowBase =>
        OpenUIWindow(KeyOf(typeof(T)), playAnim, callback, args) as T;

    /// <summary>Reuses the hidden or open window of the key, or creates it; then opens it above the others.
    /// Null when the window cannot be made (not registered, layout missing or bad).</summary>
    public UIWindowBase? OpenUIWindow(string uiName, bool playAnim, UICallBack? callback, params object[] args)
    {
        args ??= Array.Empty<object>();
        if (!mIsInit) Init();
        // Reopened during its exit animation: the close ends now and the same instance opens again.
        if (mClosingUIDict.TryGetValue(uiName, out var closing) && !closing.IsGone) UIAnimManager.FinishPendingAnim(closing);

        var window = Alive(mHideUIDict, uiName) ?? Alive(mOpenedUIDict, uiName) ?? CreateUIWindow(uiName);
        if (window == null) return null;
        UIAnimManager.FinishPendingAnim(window);

        RemoveHideUI(window);
        AddUI(window);
        mUIStackManager!.PushBackUI(window);
        window.OpenSequence = ++mOpenSequence;
        Guard(window, "SetLayer", () => mUILayerManager!.SetLayer(window));
        window.windowStatus = UIWindowBase.WindowStatus.OpenAnim;
        UISystemEvent.Dispatch(window, UIEvent.OnOpen, Array.Empty<object>());
        Guard(window, "OnOpen", window.OnOpen);
        UISystemEvent.Dispatch(window, UIEvent.OnOpened, Array.Empty<object>());
        if (playAnim) mUIAnimManager!.StartEnterAnim(window, callback, args);
        else
        {
            window.ShowAtRest();
            mUIAnimManager!.EndEnterAnim(window, callback, args);
        }
        return window;
    }

    private static UIWindowBase? Alive(Dictionary<string, UIWindowBase> set, string key)
    {
        if (!set.TryGetValue(key, out var w)) return null;
        if (!w.IsGone) return w;
        set.Remove(key);
        return null;
    }

    private UIWindowBase? CreateUIWindow(string uiName)
    {
        var path = UIHelper.GetAssetPathByUIName(uiName);
        if (path == null)
        {
            Report(uiName, "is not in the window registry " + Res.UIASSETPATHCONFIG);
            return null;
        }
        var template = AssetDatabase.Load<GameObject>(path);
        if (template == null)
        {
            Report(uiName, "has no usable layout at " + path + " (see the error above)");
            return null;
        }
        var go = EngineObject.Instantiate(template, uiRootNode);
        var window = go.GetComponent<UIWindowBase>();
        if (window == null || KeyOf(window.GetType()) != uiName)
        {
            Report(uiName, $"layout {path} holds {(window == null ? "no window component" : "the window " + KeyOf(window.GetType()))}");
            DestroyImmediate(go);
            return null;
        }
        UISystemEvent.Dispatch(window, UIEvent.OnInit, Array.Empty<object>());
        window.windowStatus = UIWindowBase.WindowStatus.Create;
        try { window.Init(uiName); }
        catch (Exception e) { LogManager.LogError("[异常]: ", uiName, " 初始化(OnInit)出错: ", e); }
        AddHideUI(window);
        Guard(window, "SetLayer", () => mUILayerManager!.SetLayer(window));
        return window;
    }

    private static void Report(string uiName, string what)
    {
        string message = "Window " + uiName + " " + what + "; it is not opened.";
        LogManager.LogError(message);
        Debug.LogError(message);
    }

    // ---- closing ----

    public void CloseUIWindow<T>(bool playAnim = true, UICallBack? callback = null, params object[] args) where T : UIWindowBase =>
        CloseUIWindow(KeyOf(typeof(T)), playAnim, callback, args);

    /// <summary>Closes the open window of that key; nothing (and no callback) when none is open.</summary>
    public void CloseUIWindow(string uiName, bool playAnim = false, UICallBack? callback = null, params object[] args)
    {
        var w = Alive(mOpenedUIDict, uiName);
        if (w != null) CloseUIWindow(w, playAnim, callback, args);
    }

    /// <summary>Closes an open window: hidden and kept. A window that is not open is left alone (the callback does not run).</summary>
    public void CloseUIWindow(UIWindowBase window, bool playAnim = true, UICallBack? callback = null, params object[] args)
    {
        args ??= Array.Empty<object>();
        if (window is null || window.IsGone) return;
        if (!mOpenedUIDict.TryGetValue(window.UIClassName, out var open) || !ReferenceEquals(open, window)) return;
        UIAnimManager.FinishPendingAnim(window);
        RemoveUI(window);
        if (playAnim)
        {
            mClosingUIDict[window.UIClassName] = window;
            UICallBack then = (w, a) =>
            {
                callback?.Invoke(w, a);
                CloseUIWindowCallBack(w, a);
            };
            window.windowStatus = UIWindowBase.WindowStatus.CloseAnim;
            mUIAnimManager!.StartExitAnim(window, then, args);
        }
        else
        {
            CloseUIWindowCallBack(window, args);
            callback?.Invoke(window, args);
        }
    }

    private void CloseUIWindowCallBack(UIWindowBase window, params object[] args)
    {
        if (mClosingUIDict.TryGetValue(window.UIClassName, out var c) && ReferenceEquals(c, window)) mClosingUIDict.Remove(window.UIClassName);
        window.windowStatus = UIWindowBase.WindowStatus.Close;
        UISystemEvent.Dispatch(window, UIEvent.OnClose, Array.Empty<object>());
        // Runs even for a window its close callback destroyed: the popup queue moves on from here.
        Guard(window, "OnClose", window.OnClose);
        if (window.IsGone) return;
        mUILayerManager!.RestoreLayer(window);
        mUIStackManager!.RemoveUI(window);
        AddHideUI(window);
        UISystemEvent.Dispatch(window, UIEvent.OnClosed, Array.Empty<object>());
    }

    // ---- destroying ----

    public void DestroyUI(UIWindowBase window)
    {
        if (window is null || window.IsGone) return;
        string key = window.UIClassName;
        // Destroyed half way through its exit animation: the close ends here first, so its close step and OnClose
        // still run and the home popup queue moves on (the animation's own end would never come).
        if (window.windowStatus == UIWindowBase.WindowStatus.CloseAnim && mClosingUIDict.TryGetValue(key, out var closing)
            && ReferenceEquals(closing, window))
        {
            UIAnimManager.FinishPendingAnim(window);
            if (window.IsGone) return;
        }
        LogManager.Log("UIManager DestroyUI ", key);
        if (mHideUIDict.TryGetValue(key, out var h) && ReferenceEquals(h, window)) mHideUIDict.Remove(key);
        else if (mOpenedUIDict.TryGetValue(key, out var o) && ReferenceEquals(o, window)) mOpenedUIDict.Remove(key);
        if (mClosingUIDict.TryGetValue(key, out var c) && ReferenceEquals(c, window)) mClosingUIDict.Remove(key);
        mUIStackManager?.RemoveUI(window);
        DestroyWindow(window);
    }

    private static void DestroyWindow(UIWindowBase window)
    {
        window.DestroyRequested = true;
        UISystemEvent.Dispatch(window, UIEvent.OnDestroy, Array.Empty<object>());
        try { window.OnUIDestroy(); }
        catch (Exception e) { LogManager.LogError("OnDestroy :", e); }
    }

    public void DestroyAllActiveUI() => DestroyAll(mOpenedUIDict);
    public void DestroyAllHideUI() => DestroyAll(mHideUIDict);

    public void DestroyAllUI()
    {
        DestroyAllActiveUI();
        DestroyAllHideUI();
    }

    private void DestroyAll(Dictionary<string, UIWindowBase> set)
    {
        foreach (var w in set.Values.ToList())
        {
            if (w.IsGone) continue;
            mUIStackManager?.RemoveUI(w);
            try { DestroyWindow(w); } catch (Exception e) { LogManager.LogError("OnDestroy :", e); }
        }
        set.Clear();
    }

    // ---- the sets ----

    private void AddUI(UIWindowBase w)
    {
        mOpenedUIDict.TryAdd(w.UIClassName, w);
        Guard(w, "Show", w.Show);
    }

    private void AddHideUI(UIWindowBase w)
    {
        mHideUIDict.TryAdd(w.UIClassName, w);
        Guard(w, "Hide", w.Hide);
    }

    private void RemoveUI(UIWindowBase? w)
    {
        if (w is null) { LogManager.LogError("[错误] 将要移队的UI为null"); return; }
        if (!mOpenedUIDict.Remove(w.UIClassName)) LogManager.Log("[错误] 找不到需要移除的UI名字: ->", w.UIClassName, "<-  ", w);
    }

    private void RemoveHideUI(UIWindowBase? w)
    {
        if (w is null) { LogManager.LogError("[错误]: 将要移除的UI为空"); return; }
        if (!mHideUIDict.Remove(w.UIClassName)) LogManager.Log("[错误]: 找不到名为 ", w.UIClassName, " 的UI");
    }

    // ---- lookups ----

    public UIWindowBase? GetUI(string uiName) => Alive(mOpenedUIDict, uiName);
    public T? GetUI<T>() where T : UIWindowBase => GetUI(KeyOf(typeof(T))) as T;
    public UIWindowBase? GetHideUI(string uiName) => Alive(mHideUIDict, uiName);
    public bool GetIsExits(UIWindowBase w) => w != null && mOpenedUIDict.ContainsKey(w.UIClassName);
    public bool GetIsExitsHide(UIWindowBase w) => w != null && mHideUIDict.ContainsKey(w.UIClassName);
    public int GetOpenedUIs() => mOpenedUIDict.Count;

    /// <summary>Whether a popup-layer window opened after the opening numbered <paramref name="openSequence"/> is open now.</summary>
    internal bool IsPopupOpenSince(long openSequence)
    {
        foreach (var w in mOpenedUIDict.Values)
            if (!w.IsGone && w.uiType == UIType.PopUp && w.OpenSequence > openSequence) return true;
        return false;
    }

    /// <summary>The highest sorting order among the open windows; the smallest integer when none has a canvas.</summary>
    public int GetExistMaxOrder()
    {
        int max = int.MinValue;
        foreach (var w in mOpenedUIDict.Values)
        {
            if (w.IsGone) continue;
            var c = w.WindowCanvas;
            if (c != null) max = Math.Max(max, c.SortingOrder);
        }
        return max;
    }

    public Vector2 GetRealGameSize() => uiRootNode != null ? uiRootNode.Rect.Size : Vector2.Zero;

    // ---- mediators ----

    /// <summary>Creates the mediator class named after the window (key + "Mediator") with the window, and registers it.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.OwnTypesKept)]
    public void RegisterUIMediator(UIWindowBase window)
    {
        var type = window.GetType().Assembly.GetType(KeyOf(window.GetType()) + "Mediator");
        if (type == null || !typeof(Mediator).IsAssignableFrom(type)) return;
        try
        {
            var mediator = (Mediator)Activator.CreateInstance(type, new object[] { window })!;
            GameFacade.Instance.RegisterMediator(mediator);
        }
        catch (Exception e) { LogManager.LogError("[异常]: ", window.UIClassName, " mediator failed: ", e); }
    }

    // ---- touch lock ----

    public void LockTouch() => mLockTouchRefCount.Value++;

    /// <summary>One lock less; never below 0 (an unmatched unlock is logged).</summary>
    public void UnlockTouch()
    {
        if (mLockTouchRefCount.Value <= 0)
        {
            LogManager.LogWarning("UnlockTouch without a matching LockTouch; the count stays 0");
            return;
        }
        mLockTouchRefCount.Value--;
    }

    public void ForceUnlockTouch() => mLockTouchRefCount.Value = 0;

    // ---- toasts and the common dialog ----

    public void PushMessage(string msg)
    {
        mFloatMessageQueue.Enqueue(msg ?? "");
        if (mFloatMessageQueue.Count == 1) ShowMessage();
    }

    private void ShowMessage()
    {
        if (mFloatMessageQueue.Count == 0) return;
        var msg = mFloatMessageQueue.Peek();
        var toast = TakeToast();
        if (toast == null)
        {
            // Without a toast layout the queue must not stall.
            mFloatMessageQueue.Dequeue();
            ShowMessage();
            return;
        }
        Guard(toast, "SetLayer", () => mUILayerManager!.SetLayer(toast));
        toast.Init(msg);
        toast.Show(() =>
        {
            if (mFloatMessageQueue.Count > 0) mFloatMessageQueue.Dequeue();
            ShowMessage();
        });
    }

    private static CommonFloatTipsUI? TakeToast()
    {
        var go = PoolManager.Instance?.Take(Res.PREFAB_COMMON_FLOAT_TIPS, 1);
        var toast = go?.GetComponent<CommonFloatTipsUI>();
        if (go != null && toast == null)
        {
            LogManager.LogError("The toast layout ", Res.PREFAB_COMMON_FLOAT_TIPS, " has no CommonFloatTipsUI");
            PoolManager.Instance?.Return(Res.PREFAB_COMMON_FLOAT_TIPS, go);
        }
        return toast;
    }

    internal static void ReturnToast(CommonFloatTipsUI toast)
    {
        if (toast.IsDestroyed) return;
        PoolManager.Instance?.Return(Res.PREFAB_COMMON_FLOAT_TIPS, toast.GameObject);
    }

    public void OpenCommonDialog(string title, string content)
    {
        var dialog = OpenUIWindow<CommonTipsDialog>(null, true);
        dialog?.Refresh(title, content);
    }

    // ---- failure guards ----

    /// <summary>Runs one step of a window's lifecycle; a failure is logged with the window's key and the caller goes on.</summary>
    public static void Guard(UIWindowBase window, string step, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            string key = string.IsNullOrEmpty(window?.UIClassName) ? window?.GetType().FullName ?? "?" : window.UIClassName;
            string text = step switch
            {
                "OnOpen" => $"[异常]: {key} 打开(OnOpen)出错: {e}",
                "OnClose" => $"[异常]: {key} 关闭(OnClose)出错: {e}",
                _ => $"[异常]: {key} {step}: {e}",
            };
            LogManager.LogError(text);
        }
    }
}
