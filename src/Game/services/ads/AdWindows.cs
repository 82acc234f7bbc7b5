using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A full-window advertisement of the local provider: the house promotion, a countdown and a close button. An
/// interstitial can be closed once its countdown ends; a rewarded ad can be closed at any time, but only grants
/// its reward when the countdown has run out. Tapping the promotion counts as a click.
/// </summary>
public sealed class AdPlayerUI : UIWindowBase
{
    public UIText? countdownText;
    public UIText? statusText;
    public Button? closeBtn;
    public Button? promoBtn;

    private LocalAdNetwork.UnitCallbacks? mCallbacks;
    private AdFormat mFormat;
    private float mLeft;
    private bool mRewarded, mPlaying;

    public bool CanClose => mPlaying && (mFormat == AdFormat.Rewarded || mLeft <= 0);
    public float SecondsLeft => mLeft;

    public void Play(AdFormat format, float seconds, LocalAdNetwork.UnitCallbacks callbacks)
    {
        mFormat = format;
        mLeft = Math.Max(0, seconds);
        mCallbacks = callbacks;
        mRewarded = false;
        mPlaying = true;
        ShowState();
    }

    protected override void Awake()
    {
        base.Awake();
        closeBtn?.OnClickAsObservable().Subscribe(this, static (_, me) => me.Close()).AddTo(GameObject);
        promoBtn?.OnClickAsObservable().Subscribe(this, static (_, me) => { if (me.mPlaying) me.mCallbacks?.Clicked?.Invoke(); }).AddTo(GameObject);
    }

    protected override void Update()
    {
        base.Update();
        if (!mPlaying || mLeft <= 0) return;
        mLeft = Math.Max(0, mLeft - Time.UnscaledDeltaTime);
        if (mLeft <= 0 && mFormat == AdFormat.Rewarded && !mRewarded)
        {
            mRewarded = true;
            mCallbacks?.RewardReceived?.Invoke();
        }
        ShowState();
    }

    private void ShowState()
    {
        string seconds = ((int)Math.Ceiling(mLeft)).ToString(CultureInfo.InvariantCulture);
        if (countdownText != null) countdownText.Text = mLeft > 0 ? seconds : "";
        if (statusText != null)
            statusText.Text = mFormat == AdFormat.Rewarded
                ? (mRewarded ? I18N.T("UI_AD_REWARD_DONE") : I18N.T("UI_AD_REWARD_IN").Replace("%n%", seconds, StringComparison.Ordinal))
                : (mLeft > 0 ? I18N.T("UI_AD_CLOSE_IN").Replace("%n%", seconds, StringComparison.Ordinal) : "");
        if (closeBtn != null) closeBtn.GameObject.SetActive(CanClose);
    }

    /// <summary>Closes the ad: hidden is reported, a reward only if it was earned before.</summary>
    public void Close()
    {
        if (!CanClose) return;
        mPlaying = false;
        var callbacks = mCallbacks;
        mCallbacks = null;
        UIManager.Instance?.CloseUIWindow(this, false, null);
        callbacks?.Hidden?.Invoke();
    }

    /// <summary>The back key closes the ad only when the close button would.</summary>
    public override void OnBackPressed() => Close();
}

/// <summary>The banner: a strip along the bottom of the screen with the house promotion.</summary>
public sealed class AdBannerUI : UIWindowBase
{
    public Button? promoBtn;
    private LocalAdNetwork.UnitCallbacks? mCallbacks;

    public void Bind(LocalAdNetwork.UnitCallbacks callbacks) => mCallbacks = callbacks;

    protected override void Awake()
    {
        base.Awake();
        promoBtn?.OnClickAsObservable().Subscribe(this, static (_, me) => me.mCallbacks?.Clicked?.Invoke()).AddTo(GameObject);
    }

    /// <summary>The banner never takes the back key: it goes to the window under the strip.</summary>
    public override bool TakesBackKey => false;
}

/// <summary>
/// The provider's consent flow: what the advertising partners would do with the device's data, and the player's
/// choice. The previous answer shows as the selected button; closing or the back key keeps it.
/// </summary>
public sealed class AdConsentUI : UIWindowBase
{
    public Button? acceptBtn;
    public Button? declineBtn;
    public Button? closeBtn;
    /// <summary>The marks that show which answer is the current one.</summary>
    public GameObject? acceptMark, declineMark;

    private Action<bool?>? mAnswered;

    public void Ask(bool? current, Action<bool?> answered)
    {
        mAnswered = answered;
        acceptMark?.SetActive(current == true);
        declineMark?.SetActive(current == false);
    }

    protected override void Awake()
    {
        base.Awake();
        acceptBtn?.OnClickAsObservable().Subscribe(this, static (_, me) => me.Answer(true)).AddTo(GameObject);
        declineBtn?.OnClickAsObservable().Subscribe(this, static (_, me) => me.Answer(false)).AddTo(GameObject);
        closeBtn?.OnClickAsObservable().Subscribe(this, static (_, me) => me.Answer(null)).AddTo(GameObject);
    }

    public override void OnBackPressed() => Answer(null);

    private void Answer(bool? answer)
    {
        var answered = mAnswered;
        if (answered == null) return;
        mAnswered = null;
        UIManager.Instance?.CloseUIWindow(this, true, null);
        answered(answer);
    }
}
