using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The piggy-bank icon of the win window and the home screen: shown while the piggy bank runs, with the coins it held
/// when the game began. A win plays the coins dropping in, then the count catches up. A tap opens the piggy bank.
/// </summary>
public sealed class GameWinPiggyBankIcon : Component
{
    public const string ANIM_NORMAL = "normal", ANIM_FULL = "full", ANIM_NORMAL_GET = "normal_get", ANIM_FULL_GET = "full_get";
    public const float COUNT_ROLL_SECONDS = 0.4f;

    public SpineHelper? spineHelper;
    public Button? btnPiggy;
    public UIText? txtCoinNum;

    private readonly List<PlaySpineAnimationParam> mQueue = new();
    private bool mBound;

    private static PiggyBankProxy? Piggy => PiggyBankProxy.Instance;

    /// <summary>The icon on a node, for callers that hold only the node.</summary>
    public static GameWinPiggyBankIcon? On(GameObject? node) => node?.GetComponent<GameWinPiggyBankIcon>();

    protected override void Awake() => BindTap();

    private void BindTap()
    {
        if (mBound || btnPiggy == null) return;
        mBound = true;
        btnPiggy.OnPointerWithSoundClickAsObservable()
            .Subscribe(static _ => UIManager.Instance?.OpenUIWindow(UIOrderedPopupHelper.PIGGY, true, null))
            .AddTo(GameObject);
    }

    /// <summary>Shown with the coins recorded at the game's start and its idle loop while the piggy bank runs; hidden otherwise.</summary>
    public void Init(bool preIsFull, bool nowIsFull)
    {
        var piggy = Piggy;
        bool show = piggy?.IsShowIcon() ?? false;
        GameObject.SetActive(show);
        if (!show) return;
        BindTap();
        ShowCoins(piggy!.CoinNumWhenEnterGameView);
        mQueue.Clear();
        mQueue.Add(new PlaySpineAnimationParam(preIsFull ? ANIM_FULL : ANIM_NORMAL, null, true));
        PlayNext();
    }

    /// <summary>The gain: the coins drop in, then the count rolls up to what the piggy holds and the idle loop follows.</summary>
    public void DoAnimation(bool preIsFull, bool nowIsFull, Action? completedCallback)
    {
        void Gained()
        {
            completedCallback?.Invoke();
            if (Piggy is { } piggy)
            {
                // The count rolls up by the gain from the number shown before it.
                int gain = piggy.GetCollectedCoinCount() - piggy.CoinNumWhenEnterGameView;
                if (gain <= 0 || UIAnimationHelper.Instance.TextRollAnim(txtCoinNum, gain, COUNT_ROLL_SECONDS) == null) UpdateCoinNum();
                piggy.ResetCoinNumRecord();
            }
        }
        mQueue.Clear();
        mQueue.Add(new PlaySpineAnimationParam(preIsFull ? ANIM_FULL_GET : ANIM_NORMAL_GET, Gained, false));
        mQueue.Add(new PlaySpineAnimationParam(preIsFull || nowIsFull ? ANIM_FULL : ANIM_NORMAL, null, true));
        PlayNext();
    }

    public void UpdateCoinNum()
    {
        if (Piggy is { } piggy) ShowCoins(piggy.GetCollectedCoinCount());
    }

    /// <summary>The figure back to its setup pose.</summary>
    public void Reset() => spineHelper?.Reset();

    private void ShowCoins(int coins)
    {
        if (txtCoinNum != null) txtCoinNum.Text = coins.ToString("N0", CultureInfo.CurrentCulture);
    }

    // Each entry plays when the one before reports its completion; a looping entry finds the queue empty.
    private void PlayNext()
    {
        if (mQueue.Count == 0) return;
        var entry = mQueue[0];
        mQueue.RemoveAt(0);
        var played = spineHelper?.Play(entry.AnimationName, 1f, e =>
        {
            if (e != SpineHelper.EVENT_COMPLETED) return;
            entry.CompletedCallback?.Invoke();
            PlayNext();
        }, entry.Loop, clearTracks: false);
        if (played != null) return;
        // Without its figure the icon still keeps its count.
        entry.CompletedCallback?.Invoke();
        if (!entry.Loop) PlayNext();
    }
}
