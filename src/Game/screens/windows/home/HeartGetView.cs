using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The hearts window: hearts owned, the countdown to the next one (or "Full"), a full refill for coins and one heart
/// for a rewarded advertisement. It only reads the recovery time; hearts come back through the heartbeat.
/// </summary>
public sealed class HeartGetView : UIWindowBase
{
    public UIText? heartNum;
    public UIText? timerText;
    public Button? close;
    public Button? rvGetHeart;
    public Button? coinGetHeart;
    public UIText? coinNumText;
    public UIText? coinPriceText;
    private IDisposable? mTimerDisposal;

    public const string FULL = "Full";

    /// <summary>True while a countdown runs (at most one does).</summary>
    public bool CountdownRunning => mTimerDisposal != null;

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendPopupLog("ShowAddHeart");
        if (coinPriceText != null) coinPriceText.Text = ConstDefine.RECOVER_HEART_COINS.ToString(CultureInfo.InvariantCulture);
        UpdateHeart();
        UpdateCoinNum();
    }

    public override void OnClose()
    {
        base.OnClose();
        StopCountdown();
    }

    public void UpdateHeart()
    {
        var user = GameFacade.Instance.UserProxy;
        if (heartNum != null) heartNum.Text = (user?.Heart ?? 0).ToString(CultureInfo.InvariantCulture);
        if (AtMax())
        {
            ShowFull();
            return;
        }
        ShowTimeLeft();
        StopCountdown();
        mTimerDisposal = Interval(1f, Tick);
    }

    /// <summary>Countdown ticks so far (tests count them: a second brings one, however often it was restarted).</summary>
    internal int TickCount { get; private set; }

    private void Tick()
    {
        TickCount++;
        if (AtMax()) ShowFull();
        else ShowTimeLeft();
    }

    private static bool AtMax() => (GameFacade.Instance.UserProxy?.Heart ?? 0) >= HeartManager.Instance.GetMaxHeart();

    private void ShowFull()
    {
        StopCountdown();
        if (timerText != null) timerText.Text = FULL;
    }

    private void ShowTimeLeft()
    {
        if (timerText != null) timerText.Text = TimeTool.FormatMS2HMS(SecondsToNextHeart() * 1000);
    }

    /// <summary>1800 s after the last heart change, never below 0.</summary>
    public static long SecondsToNextHeart()
    {
        long last = GameFacade.Instance.UserProxy?.LastHeartChangeTime ?? 0;
        return Math.Max(0, ConstDefine.HEART_RECOVER_TIME - (TimeTool.GetCurTimeStamp() - last));
    }

    private void StopCountdown()
    {
        mTimerDisposal?.Dispose();
        mTimerDisposal = null;
    }

    public void UpdateCoinNum()
    {
        if (coinNumText != null) coinNumText.Text = HomePageUI.FormatCoins(GameFacade.Instance.UserProxy?.CoinNum ?? 0);
    }
}

public sealed class HeartGetViewMediator : Mediator
{
    public const string NAME = "HeartGetViewMediator";

    public HeartGetViewMediator(HeartGetView view) : base(NAME, view) { }

    private HeartGetView View => (HeartGetView)ViewComponent!;

    public override string[] ListNotificationInterests() => new[] { NotiName.UPDATE_HEART_VIEW, NotiName.UPDATE_COIN_VIEW };

    public override void HandleNotification(INotification notification)
    {
        var view = View;
        if (view.IsGone) return;
        if (notification.Name == NotiName.UPDATE_HEART_VIEW) view.UpdateHeart();
        else if (notification.Name == NotiName.UPDATE_COIN_VIEW) view.UpdateCoinNum();
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        view.OnTap(view.close, static v => v.CloseAnimated());
        view.OnTap(view.rvGetHeart, static _ => HeartManager.Instance.HeartRecoverByRv());
        view.OnTap(view.coinGetHeart, static _ => RefillForCoins());
    }

    /// <summary>Below the cap only; too few coins open the shop instead and nothing is refilled.</summary>
    public static void RefillForCoins()
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null || user.Heart >= HeartManager.Instance.GetMaxHeart()) return;
        ItemManager.Instance.TradeCoins(ConstDefine.RECOVER_HEART_COINS, "get_heart", HeartManager.Instance.HeartFullRecoverByCoin);
    }
}

/// <summary>Free coins for a rewarded advertisement; the shop opens it when the shop closes.</summary>
public sealed class GetCoins : UIWindowBase
{
    public Button? watchBtn;
    public Button? close;

    public override void OnClose()
    {
        base.OnClose();
        SendNotification(NotiName.REFRESH_BANNER);
    }
}

public sealed class GetCoinsMediator : Mediator
{
    public const string NAME = "GetCoinsMediator";

    public GetCoinsMediator(GetCoins view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (GetCoins)ViewComponent!;
        view.OnTap(view.close, static v => v.CloseAnimated());
        // The advertisement layer grants the coins and closes this window when the video has been watched.
        view.OnTap(view.watchBtn, static _ => GameAdsManager.Instance.ShowRvAds("free_coins"));
    }
}
