/*
 * Runs three shop popups: two timed offers with a countdown and one that sells ad removal. A view
 * holds its scene references and draws itself, while its mediator wires the buttons on
 * registration and passes on notifications. Both timed views implement ITimedOfferWindow, so the
 * generic TimedOfferMediator can serve either: it reads the close button and the button-product
 * pairs once, then calls UpdateTimer on the one-second notice. Purchases go to ShopManager.Buy
 * with a callback that ends the offer or closes the popup. Prices and card contents come from the
 * catalogue through the static helpers at the end.
 */
using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>What a timed offer's window gives its mediator.</summary>
public interface ITimedOfferWindow
{
    Button? CloseButton { get; }
    /// <summary>Each buy button with the product it sells.</summary>
    IEnumerable<(Button? button, string product)> Bundles { get; }
    void UpdateTimer();
    /// <summary>Closes the rest of the offer's round (a bundle was bought).</summary>
    void FinishOffer();
}

/// <summary>The pick-one offer's window: four bundles and a countdown.</summary>
public sealed class PickoneView : UIWindowBase, ITimedOfferWindow
{
    public Button? pickone1Btn, pickone2Btn, pickone3Btn, pickoneAllBtn, close;
    public UIText? txtTimer;

    /// <summary>
    /// Paired by position with BuyButtons: index 0 is sold by pickone1Btn and index 3 by
    /// pickoneAllBtn. Reordering one list without the other would make a button show and sell the
    /// wrong bundle.
    /// </summary>
    public static readonly string[] PRODUCTS = { ConstDefine.PROD_PICK_ONE_1, ConstDefine.PROD_PICK_ONE_2, ConstDefine.PROD_PICK_ONE_3, ConstDefine.PROD_PICK_ONE_ALL };
    public Button?[] BuyButtons => new[] { pickone1Btn, pickone2Btn, pickone3Btn, pickoneAllBtn };

    public Button? CloseButton => close;
    /// <summary>
    /// Zip pairs the two arrays by index and stops at the shorter one, so a product added without
    /// its button is left out.
    /// </summary>
    public IEnumerable<(Button? button, string product)> Bundles => BuyButtons.Zip(PRODUCTS);
    public void FinishOffer() => PickOneActivityProxy.Instance?.Finish();

    public override void OnOpen()
    {
        base.OnOpen();
        for (int i = 0; i < PRODUCTS.Length; i++) OfferWindows.FillCard(BuyButtons[i], PRODUCTS[i]);
        UpdateTimer();
        PickOneActivityProxy.Instance?.CloseRedPointFlag();
        PickOneActivityProxy.Instance?.SetPopupOnceFlag();
    }

    public void UpdateTimer()
    {
        // Without the proxy the remaining time counts as 0 seconds, so the label still gets a
        // text.
        if (txtTimer != null) txtTimer.Text = TimeTool.FormatDHorHMorMS(PickOneActivityProxy.Instance?.GetRemainingSeconds() ?? 0);
    }
}

/// <summary>
/// The base class does all the wiring; this type only fixes the view type and the name it registers
/// under.
/// </summary>
public sealed class PickoneViewMediator : TimedOfferMediator<PickoneView>
{
    public const string NAME = "PickoneViewMediator";
    public PickoneViewMediator(PickoneView view) : base(NAME, view) { }
}

/// <summary>The super-sale offer's window: one bundle and a countdown.</summary>
public sealed class SuperSaleView : UIWindowBase, ITimedOfferWindow
{
    public Button? buy, close;
    public UIText? txtTimer;

    public Button? CloseButton => close;
    public IEnumerable<(Button? button, string product)> Bundles => new[] { (buy, ConstDefine.PROD_SUPER_SALE) };
    public void FinishOffer() => SuperSaleActivityProxy.Instance?.Finish();

    public override void OnOpen()
    {
        base.OnOpen();
        OfferWindows.FillCard(buy, ConstDefine.PROD_SUPER_SALE);
        UpdateTimer();
    }

    public void UpdateTimer()
    {
        if (txtTimer != null) txtTimer.Text = TimeTool.FormatDHorHMorMS(SuperSaleActivityProxy.Instance?.GetRemainingSeconds() ?? 0);
        SuperSaleActivityProxy.Instance?.SetPopupOnceFlag();
    }
}

public sealed class SuperSaleViewMediator : TimedOfferMediator<SuperSaleView>
{
    public const string NAME = "SuperSaleViewMediator";
    public SuperSaleViewMediator(SuperSaleView view) : base(NAME, view) { }
}

/// <summary>
/// A timed offer window's mediator: the countdown ticks every second while the window shows, close hides it, and
/// each buy button buys its product, the offer's round closed before the goods are granted.
/// </summary>
public abstract class TimedOfferMediator<TView> : Mediator where TView : UIWindowBase, ITimedOfferWindow
{
    protected TimedOfferMediator(string name, TView view) : base(name, view) { }
    private TView View => (TView)ViewComponent!;

    public override string[] ListNotificationInterests() => new[] { NotiName.ONE_SECOND_INTERVAL };

    public override void HandleNotification(INotification notification)
    {
        // The notice also arrives while the window is hidden, and is then ignored. The label may
        // be out of date by the next opening, which is why OnOpen refreshes it first.
        if (View.GameObject.ActiveInHierarchy) View.UpdateTimer();
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = View;
        LevelWindows.Bind(v.CloseButton, v, () => UIManager.Instance?.CloseUIWindow(v, true, null));
        // Bundles is read once, here, so the buttons must be assigned before registration. The
        // loop variables are new on each pass, so each click handler keeps its own product.
        foreach (var (button, product) in v.Bundles)
            LevelWindows.Bind(button, v, () => ShopManager.Instance.Buy(product, beforeGrant: v.FinishOffer));
    }
}

/// <summary>The remove-ads offer's popup.</summary>
public sealed class RemoveAdsView : UIWindowBase
{
    public Button? cancel, removeAdsBtn;
    public UIText? priceText;

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendPopupLog("ShowNoAds");
        if (GameFacade.Instance.UserProxy is { } user)
        {
            user.HasOpenNoAdsCount += 1;
            user.LastOpenNoAdsTime = TimeTool.GetCurTimeStamp();
        }
        if (priceText != null) priceText.Text = OfferWindows.Price(ConstDefine.ANDROID_REMOVE_ADS);
    }

    /// <summary>
    /// The window is destroyed from the close callback, not straight after the call, so
    /// CloseUIWindow still has a live window to work on.
    /// </summary>
    public void CloseAndDestroy() => UIManager.Instance?.CloseUIWindow(this, true, static (w, _) => UIManager.Instance?.DestroyUI(w));
}

public sealed class RemoveAdsViewMediator : Mediator
{
    public const string NAME = "RemoveAdsViewMediator";
    public RemoveAdsViewMediator(RemoveAdsView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = (RemoveAdsView)ViewComponent!;
        LevelWindows.Bind(v.cancel, v, v.CloseAndDestroy);
        // The popup closes through afterGrant, so tapping the button does not close it by itself.
        LevelWindows.Bind(v.removeAdsBtn, v, () => ShopManager.Instance.Buy(ConstDefine.ANDROID_REMOVE_ADS, afterGrant: v.CloseAndDestroy));
    }
}

/// <summary>What the offer windows share: a card's contents and its price from the catalogue.</summary>
public static class OfferWindows
{
    /// <summary>
    /// The invariant culture keeps the point as the decimal separator in each locale: 4.9 becomes
    /// "$4.90".
    /// </summary>
    public static string Price(string productId) => "$" + ShopManager.PriceOf(productId).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The button's label gets the price; its card's "Coins" and tool counts the bundle.</summary>
    public static void FillCard(Button? buy, string productId)
    {
        // A missing button or a product the catalogue lacks leaves the card as the scene has it.
        if (buy == null || ShopManager.Find(productId) is not { } p) return;
        if (buy.GameObject.FindPart<UIText>("Label") is { } label) label.Text = Price(productId);
        var card = buy.Transform.Parent?.GameObject;
        if (card == null) return;
        Set(card, "Coins", p.Coins.ToString("N0", CultureInfo.CurrentCulture));
        // Only tools in the bundle stay visible. With 0 hints the text becomes "x0", but its
        // parent, the whole hint entry, is switched off.
        Set(card, "Tools/Hint/Count", "x" + p.Hints.ToString(CultureInfo.InvariantCulture), p.Hints > 0);
        Set(card, "Tools/Undo/Count", "x" + p.Undos.ToString(CultureInfo.InvariantCulture), p.Undos > 0);
        Set(card, "Tools/Swap/Count", "x" + p.Swaps.ToString(CultureInfo.InvariantCulture), p.Swaps > 0);
        Set(card, "Tools/Hammer/Count", "x" + p.Hammers.ToString(CultureInfo.InvariantCulture), p.Hammers > 0);
    }

    private static void Set(GameObject card, string path, string text, bool shown = true)
    {
        if (card.FindPart<UIText>(path) is not { } t) return;
        t.Text = text;
        // The parent is set both ways, so an entry hidden by an earlier fill comes back when its
        // count is above zero.
        t.Transform.Parent?.GameObject.SetActive(shown);
    }
}
