using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The loading screen. It starts the start-up chain when it starts, shows the progress, and in the first frame after
/// the progress reaches 1 hands over to the main entry and removes its canvas.
/// </summary>
public sealed class LoadingPage : Component
{
    /// <summary>The loading screen's canvas object (removed at the hand-over).</summary>
    public GameObject? canvas;

    /// <summary>The bar's fill; its width follows the progress.</summary>
    public RectTransform? progressFill;

    /// <summary>The reason start-up stopped, shown above the bar.</summary>
    public UIText? failureText;

    private float mFinalProgressVal;
    private bool mProgressCompleted;
    // The frame the progress reached 1: the hand-over waits for the next one, whatever phase the progress came in.
    private int mCompletedFrame = -1;

    public float FinalProgress => mFinalProgressVal;

    /// <summary>Set when start-up cannot go on; the screen stays and shows it.</summary>
    public string? FailureMessage { get; private set; }

    /// <summary>The loading screen on its own canvas: a soft background and a progress bar.</summary>
    public static LoadingPage Create()
    {
        var root = new GameObject("LoadingCanvas");
        var c = root.AddComponent<Canvas>();
        c.SortingLayerName = "Max";
        root.AddComponent<CanvasScaler>(); // lays the canvas over the screen

        var bg = Child(root.Transform, "Background", new Color(0.98f, 0.95f, 0.90f));
        bg.StretchToParent();

        var bar = Child(root.Transform, "ProgressBar", new Color(0.88f, 0.83f, 0.76f));
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0.25f);
        bar.SizeDelta = new Vector2(640f, 36f);

        var fill = Child(bar, "Fill", new Color(0.96f, 0.62f, 0.33f));
        fill.AnchorMin = new Vector2(0f, 0f);
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = new Vector2(0f, 0f);

        // Hidden until start-up stops; then it says why, above the bar.
        var failure = new GameObject("FailureText");
        failure.Transform.SetParent(bar);
        failure.Transform.AnchorMin = failure.Transform.AnchorMax = new Vector2(0.5f, 1f);
        failure.Transform.Pivot = new Vector2(0.5f, 0f);
        failure.Transform.AnchoredPosition = new Vector2(0f, 48f);
        failure.Transform.SizeDelta = new Vector2(900f, 420f);
        var text = failure.AddComponent<UIText>();
        text.FontSize = 34f;
        text.Color = new Color(0.42f, 0.22f, 0.16f);
        text.Alignment = TextAnchor.LowerCenter;
        text.RichText = false;
        failure.SetActive(false);

        var page = root.AddComponent<LoadingPage>();
        page.canvas = root;
        page.progressFill = fill;
        page.failureText = text;
        return page;
    }

    private static RectTransform Child(RectTransform parent, string name, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<ColorRect>().Color = color;
        return go.Transform;
    }

    protected override void Start()
    {
        var page = this;
        InitEntry.Init(() => GameFacade.Instance.Launch(page));
    }

    /// <summary>Raises the progress; it never goes down.</summary>
    public void UpdateProgressValue(float finalProgress)
    {
        if (finalProgress < mFinalProgressVal) return;
        mFinalProgressVal = finalProgress;
        if (mFinalProgressVal >= 1f && mCompletedFrame < 0) mCompletedFrame = Time.FrameCount;
        if (progressFill != null && progressFill.Parent != null)
            progressFill.SizeDelta = new Vector2(progressFill.Parent.Rect.Width * Math.Clamp(mFinalProgressVal, 0f, 1f), 0f);
    }

    /// <summary>Start-up stopped: the bar turns red and the reason shows above it.</summary>
    public void ShowFailure(string message)
    {
        FailureMessage = message;
        if (failureText != null)
        {
            failureText.Text = message;
            failureText.GameObject.SetActive(true);
        }
        var fill = progressFill?.GetComponent<ColorRect>();
        if (fill != null) fill.Color = new Color(0.85f, 0.25f, 0.22f);
        if (progressFill?.Parent != null) progressFill.SizeDelta = new Vector2(progressFill.Parent.Rect.Width, 0f);
    }

    protected override void Update()
    {
        if (mProgressCompleted || mFinalProgressVal < 1f || Time.FrameCount <= mCompletedFrame) return;
        mProgressCompleted = true;
        HideCanvas();
    }

    public void HideCanvas()
    {
        StartupLog.Step("hand-over");
        GameLogManager.Instance.SendGuideLog("NewRegister");
        GameEntry.Instance?.MainSceneLoad();
        if (canvas != null)
        {
            canvas.SetActive(false);
            Destroy(canvas);
        }
    }
}

/// <summary>The loading page's mediator: adds each progress increment and hands the sum to the page.</summary>
public sealed class LoadingPageMediator : Mediator
{
    public const string NAME = "LoadingPageMediator";

    private float mCurProgressVal;

    public LoadingPageMediator(LoadingPage page) : base(NAME, page) { }

    public LoadingPage? LoadingPage => ViewComponent as LoadingPage;

    public override string[] ListNotificationInterests() => new[] { NotiName.LOADING_PROGRESS_UPDATE };

    public override void OnRegister() => ShopManager.Instance.Init();

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name != NotiName.LOADING_PROGRESS_UPDATE) return;
        if (notification.Body is float f) mCurProgressVal += f;
        LoadingPage?.UpdateProgressValue(mCurProgressVal);
    }
}
