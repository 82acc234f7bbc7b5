using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The level box on the win window: it fills one step per win (the win window counts them), then flies to the
/// centre, opens and grants a random bundle through the reward window. The win window locks touch before
/// <see cref="PlayBoxFly"/>; the box releases the lock when the reward window opens. The opening animation's event
/// calls <see cref="PlayItemFly"/>; should it never come, the box opens by itself after
/// <see cref="OPEN_ANIM_TIMEOUT"/> seconds, and a box destroyed half way still releases the lock.
/// The tweens only draw; each step is timed on the engine's timers, so neither a hidden window nor a tween that
/// was killed stops the flow.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A component: its timers are disposed in OnDestroy.")]
public sealed class BoxHandler : Component
{
    public const string STATE_RESET = "reset";
    public const string STATE_OPEN = "open_box_anim";
    public const string REWARD_POS = "level_box";
    public const float FLY_TIME = 1f;
    public const float FADE_TIME = 0.3f;
    public const float OPEN_ANIM_TIMEOUT = 2.5f;
    public static readonly Vector2 FLY_TARGET = new(0, 100);

    // View parts, set from the win window's layout.
    public Animator? boxAnimator;
    public Image? bg;
    public RectTransform? rootTransform;
    public Image? item1;
    public Image? item2;
    public Image? parImage1;
    public Image? parImage2;
    public GameObject? parNode;
    public GameObject? image1;
    public GameObject? image2;

    private bool mOpenBoxAnimCompleted;
    private static readonly List<(ItemType, ushort)> mRewardList = new() { (ItemType.Hammer, 1), (ItemType.Swap, 1), (ItemType.Coin, 80) };
    private static readonly Dictionary<int, int> mWeights = new() { [0] = 50, [1] = 40, [2] = 100 };

    // From the fly to the reward window; the touch lock is held by the win window meanwhile.
    private bool mBusy;
    private int mOpenings, mOpenedAt;
    private readonly CompositeDisposable mTimers = new();

    /// <summary>Between the fly and the reward window.</summary>
    public bool IsBusy => mBusy;

    protected override void OnEnable()
    {
        parNode?.SetActive(false);
        SetActive(bg, false);
        SetActive(parImage1, false);
        SetActive(parImage2, false);
        if (parImage1 != null) parImage1.Color = Color.White;
        if (parImage2 != null) parImage2.Color = Color.White;
        image1?.GetComponentExt<Canvas>().SetLayer("Normal", 10);
        image2?.GetComponentExt<Canvas>().SetLayer("Normal", 9);
    }

    public void ShowBox(Vector2 pos, int parentSortingOrder)
    {
        boxAnimator?.Play(STATE_RESET);
        if (rootTransform != null)
        {
            rootTransform.AnchoredPosition = pos;
            rootTransform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            rootTransform.GameObject.GetComponentExt<Canvas>().SetLayer("Normal", parentSortingOrder + 1);
            rootTransform.GameObject.SetActive(true);
            SetChildrenAlpha(rootTransform, 1f);
        }
        if (boxAnimator != null) boxAnimator.Enabled = true;
        SetActive(item1, false);
        SetActive(item2, false);
    }

    public Vector2 GetOriPos() => rootTransform?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>Flies the box to the centre and opens it (touch is already locked by the caller).</summary>
    public void PlayBoxFly()
    {
        if (mBusy) return;
        if (item1 != null) item1.Transform.LocalScale = Vector3.Zero;
        if (item2 != null) item2.Transform.LocalScale = Vector3.Zero;
        if (bg != null)
        {
            bg.Color = bg.Color with { A = 0f };
            SetActive(bg, true);
            bg.TweenAlpha(0.7f, FLY_TIME).SetEase(Ease.OutQuint);
        }
        if (rootTransform != null)
        {
            rootTransform.TweenScale(1f, FLY_TIME).SetEase(Ease.OutQuint);
            rootTransform.TweenAnchorPos(FLY_TARGET, FLY_TIME).SetEase(Ease.Linear);
        }
        mBusy = true;
        After(FLY_TIME, OnFlyCompleted);
    }

    private void OnFlyCompleted()
    {
        // Where the tweens end, also if one was cut short.
        if (bg != null) { bg.KillTweens(); bg.Color = bg.Color with { A = 0.7f }; }
        if (rootTransform != null)
        {
            rootTransform.KillTweens();
            rootTransform.LocalScale = Vector3.One;
            rootTransform.AnchoredPosition = FLY_TARGET;
        }
        boxAnimator?.Play(STATE_OPEN, -1, 0f);
        mOpenBoxAnimCompleted = true;
        mOpenedAt = ++mOpenings;
        int opening = mOpenedAt;
        // The animation's event normally takes the reward; if it never comes the box must not hang with touch locked.
        After(OPEN_ANIM_TIMEOUT, () => { if (mOpenBoxAnimCompleted && mOpenedAt == opening) GetReward(); });
    }

    /// <summary>The animation-event hook of the opened box.</summary>
    public void PlayItemFly() => GetReward();

    /// <summary>The animation-event hook for the opening sound; the sound is played by nothing yet.</summary>
    public void PlayOpenBoxSound() { }

    /// <summary>Takes the reward once the box has opened; a second call meanwhile is ignored.</summary>
    public void GetReward()
    {
        if (!mOpenBoxAnimCompleted) return;
        if (boxAnimator != null) boxAnimator.Enabled = false;
        if (parImage1 != null) parImage1.Color = Color.Clear;
        if (parImage2 != null) parImage2.Color = Color.Clear;
        mOpenBoxAnimCompleted = false;
        if (rootTransform != null)
            foreach (var g in rootTransform.GameObject.GetComponentsInChildren<Graphic>(true)) g.TweenAlpha(0f, FADE_TIME).SetEase(Ease.Linear);
        bg?.TweenAlpha(0f, FADE_TIME).SetEase(Ease.Linear);
        After(FADE_TIME, OnRewardFaded);
    }

    private void OnRewardFaded()
    {
        if (rootTransform != null) SetChildrenAlpha(rootTransform, 0f);
        // The backdrop covers the win window's buttons: it goes with the box.
        if (bg != null) { bg.KillTweens(); SetActive(bg, false); }
        parNode?.SetActive(false);
        mBusy = false;
        Open();
        DataWindows.UnlockTouch();
    }

    /// <summary>
    /// The box's grant: its reward handed to the reward window and the box emptied, one step; with no window the
    /// reward is credited directly (a box owed at start-up).
    /// </summary>
    public static void Open(bool show = true)
    {
        var reward = GetRandomReward();
        Grants.Apply("level box", () =>
        {
            if (GameFacade.Instance.UserProxy is { } user) user.BoxOpenCount = 0;
            if (show) DataWindows.OpenReward(reward, REWARD_POS);
            else DataWindows.CreditDirectly(reward, REWARD_POS);
            if (Grants.Pending.levelBoxes > 0) Grants.Change(p => p.levelBoxes--);
        });
    }

    /// <summary>80 coins below level 8; from level 8 one hammer, one swap or 80 coins by the weights 50, 40, 100.</summary>
    public static RewardDataWrapper GetRandomReward()
    {
        int level = GameFacade.Instance.UserProxy?.CurLevel ?? 1;
        var (type, num) = mRewardList[2];
        if (level >= 8)
        {
            int index = mWeights.GetRandomWithWeight();
            if (index >= 0 && index < mRewardList.Count) (type, num) = mRewardList[index];
        }
        return new RewardDataWrapper(type, num, false);
    }

    protected override void OnDestroy()
    {
        mTimers.Dispose();
        // Destroyed half way: the progress stays full (the next win opens it), and touch must not stay locked.
        if (mBusy) DataWindows.UnlockTouch();
        mBusy = false;
    }

    private void After(float seconds, Action step) =>
        EngineObservable.Timer(seconds, GameObject).Subscribe(step, static (_, s) => s()).AddTo(mTimers);

    private static void SetActive(Component? c, bool active) => c?.GameObject.SetActive(active);

    private static void SetChildrenAlpha(RectTransform root, float alpha)
    {
        foreach (var g in root.GameObject.GetComponentsInChildren<Graphic>(true)) g.Color = g.Color with { A = alpha };
    }
}
