using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The season's time left on the pass windows, redrawn at every heartbeat while a window shows.</summary>
internal static class PassCountdown
{
    public static void Show(UIText? timer)
    {
        if (timer != null) timer.Text = PassManager.Instance.GetPassTimer();
    }

    /// <summary>Redraws the timer on "one.second.interval"; true when the notification was that one.</summary>
    public static bool Tick(INotification notification, UIWindowBase view, UIText? timer)
    {
        if (notification.Name != NotiName.ONE_SECOND_INTERVAL) return false;
        // A hidden window redraws on its next opening.
        if (!view.IsGone && view.GameObject.ActiveInHierarchy) Show(timer);
        return true;
    }
}

/// <summary>The pass purchase window: what the pass gives, the time left in the season and the buy button.</summary>
public sealed class PassBuyView : UIWindowBase
{
    public Button? close, buyPass;
    public UIText? timerText;

    public override void OnOpen()
    {
        base.OnOpen();
        PassCountdown.Show(timerText);
        if (buyPass?.GameObject.FindPart<UIText>("Label") is { } price)
            price.Text = "$" + ShopManager.PriceOf(ConstDefine.ANDROID_PASS).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Buys the pass; once granted the pass screen (shown or hidden) redraws its rows and this window closes.</summary>
    public void BuyPass()
    {
        // Owned already (bought elsewhere since this opened): nothing to sell twice.
        if (!PassManager.Instance.CanBuyPass()) { this.CloseAnimated(); return; }
        PassManager.Instance.BuyPass(() =>
        {
            SendNotification(NotiName.UPDATE_PASS_UNLOCK);
            SendNotification(NotiName.REFRESH_ACTIVATE_BTN_STATE);
            this.CloseAnimated();
        });
    }
}

public sealed class PassBuyViewMediator : Mediator
{
    public const string NAME = "PassBuyViewMediator";
    public PassBuyViewMediator(PassBuyView view) : base(NAME, view) { }

    public override string[] ListNotificationInterests() => new[] { NotiName.ONE_SECOND_INTERVAL };

    public override void HandleNotification(INotification notification)
    {
        var v = (PassBuyView)ViewComponent!;
        PassCountdown.Tick(notification, v, v.timerText);
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = (PassBuyView)ViewComponent!;
        v.OnTap(v.close, static w => w.CloseAnimated());
        v.OnTap(v.buyPass, static w => w.BuyPass());
    }
}

/// <summary>How the pass works; a tap anywhere closes it.</summary>
public sealed class PassHelpView : UIWindowBase
{
    public const float HELP_MASK_ALPHA = 0.9f;

    public override void EnterAnim(UIAnimCallBack animCallBack, UICallBack? callBack, params object[] args) =>
        PlayEnterAnim(HELP_MASK_ALPHA, animCallBack, callBack, args);
}

public sealed class PassHelpViewMediator : Mediator
{
    public const string NAME = "PassHelpViewMediator";
    public PassHelpViewMediator(PassHelpView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = (PassHelpView)ViewComponent!;
        v.bgMask.OnPointerWithSoundClickAsObservable().Subscribe(v, static (_, w) => w.CloseAndDestroy()).AddTo(v.GameObject);
    }
}

/// <summary>The once-a-season welcome to the pass, from level 26.</summary>
public sealed class PassWelcomeView : UIWindowBase
{
    public Button? continueBtn, close;
    public UIText? timerText;

    public override void OnOpen()
    {
        base.OnOpen();
        PassCountdown.Show(timerText);
        if (GameFacade.Instance.UserProxy is { } user) user.HasShowPassWelcome = true;
    }
}

public sealed class PassWelcomeViewMediator : Mediator
{
    public const string NAME = "PassWelcomeViewMediator";
    public PassWelcomeViewMediator(PassWelcomeView view) : base(NAME, view) { }

    public override string[] ListNotificationInterests() => new[] { NotiName.ONE_SECOND_INTERVAL };

    public override void HandleNotification(INotification notification)
    {
        var v = (PassWelcomeView)ViewComponent!;
        PassCountdown.Tick(notification, v, v.timerText);
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = (PassWelcomeView)ViewComponent!;
        v.OnTap(v.close, static w => w.CloseAndDestroy());
        v.OnTap(v.continueBtn, static w => w.CloseAndDestroy());
    }
}
