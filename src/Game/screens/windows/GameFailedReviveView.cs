using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The revive offer after a loss with numbers left but no pair: go on for coins (the price grows with each revive
/// on the level) or, before the first revive, for a rewarded advertisement; declining leads to the level-failed window.
/// </summary>
public sealed class GameFailedReviveView : UIWindowBase
{
    public const string SPEND_POS = "get_revive";
    public const string AD_PLACEMENT = "game_revive";

    public Button? coinRevive;
    public Button? rvRevive;
    public Button? close;
    public UIText? reviveCoinText;
    public UIText? coinText;

    /// <summary>The price of the next revive: 150, 240, 340, then 450 for the fourth and every later one.</summary>
    public static int RevivePrice(int loseCount) =>
        ConstDefine.LOSE_REVIVE_COINS[Math.Clamp(loseCount, 0, ConstDefine.LOSE_REVIVE_COINS.Length - 1)];

    private static UserProxy? User => GameFacade.Instance.UserProxy;

    public override void OnOpen()
    {
        base.OnOpen();
        var user = User;
        var game = GameManager.Instance;
        if (user != null)
        {
            user.LevelFailedTimes += 1;
            UndoManager.Instance.ClearSave();
            if (game.SingleUseData.reviveTimes <= 0)
            {
                user.ContinousLoseCount += 1;
                LogManager.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "连续失败{0}次", user.ContinousLoseCount));
                user.ContinousWinCount = 0;
                LogManager.LogError("   连续1次失败，胜利计数重置为0!");
            }
        }
        else UndoManager.Instance.ClearSave();
        GameLogManager.Instance.SendFailedReviveGameLog();
        UpdateCoin();
        LevelWindows.PlaySound(Res.SND_GAME_FAIL);
        int loseCount = user?.LoseCount ?? 0;
        if (reviveCoinText != null) reviveCoinText.Text = RevivePrice(loseCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        rvRevive?.GameObject.SetActive(loseCount < 1);
        GameAdsManager.Instance.HideBanner();
    }

    public override void OnClose()
    {
        base.OnClose();
        SendNotification(NotiName.REFRESH_BANNER);
    }

    public override void OnBackPressed() => CloseView();

    /// <summary>Declines: this window leaves, then the level-failed window opens.</summary>
    public void CloseView() =>
        UIManager.Instance?.CloseUIWindow(this, true, static (_, _) => UIManager.Instance?.OpenUIWindow<GameFailedRetryView>(null, true));

    public void UpdateCoin()
    {
        if (coinText != null) coinText.Text = LevelWindows.Grouped(User?.CoinNum ?? 0);
    }

    /// <summary>Pays the price read now; short of coins the shop opens and the offer stays.</summary>
    public void ReviveByCoins()
    {
        int price = RevivePrice(User?.LoseCount ?? 0);
        ItemManager.Instance.TradeCoins(price, SPEND_POS, GameManager.Instance.GameRevive);
    }

    /// <summary>The advertisement layer revives when the advertisement has been watched to its end.</summary>
    public void ReviveByAd() => GameAdsManager.Instance.ShowRvAds(AD_PLACEMENT);
}

public sealed class GameFailedReviveViewMediator : Mediator
{
    public const string NAME = "GameFailedReviveViewMediator";

    public GameFailedReviveViewMediator(GameFailedReviveView view) : base(NAME, view) { }

    private GameFailedReviveView View => (GameFailedReviveView)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        LevelWindows.Bind(view.close, view, view.CloseView);
        LevelWindows.Bind(view.coinRevive, view, view.ReviveByCoins);
        LevelWindows.Bind(view.rvRevive, view, view.ReviveByAd);
    }

    public override string[] ListNotificationInterests() => new[] { NotiName.UPDATE_COIN_VIEW };

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name == NotiName.UPDATE_COIN_VIEW) View.UpdateCoin();
    }
}
