using System.Globalization;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>How a purchase ends.</summary>
public enum PurchaseOutcome { Bought, Failed, Cancelled }

/// <summary>The store the game sells through: one purchase at a time, answered on a later frame.</summary>
public interface IPurchaseService
{
    /// <summary>Buys a product; <paramref name="done"/> gets the outcome and, when bought, the sale's transaction id.</summary>
    void Buy(string productId, float usdPrice, Action<PurchaseOutcome, string> done);
}

/// <summary>
/// The desktop store: a confirmation that says plainly it is a test purchase (nothing is charged); confirming
/// ends as the setting "purchase.outcome" says ("complete", "fail" or "cancel") after "purchase.delaySeconds". A
/// completed sale is kept as owed before it is answered, so it is delivered even if the game stops at that moment.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    private int mSales;

    public void Buy(string productId, float usdPrice, Action<PurchaseOutcome, string> done)
    {
        var confirm = UIManager.Instance?.OpenUIWindow<PurchaseConfirmUI>(null, true);
        if (confirm == null) { done(PurchaseOutcome.Failed, ""); return; }
        confirm.Ask(usdPrice, ok =>
        {
            if (!ok) { done(PurchaseOutcome.Cancelled, ""); return; }
            string outcome = ServiceSettings.Text("purchase", "outcome", "complete");
            double delay = Math.Max(0, ServiceSettings.Number("purchase", "delaySeconds", 0.6));
            UIManager.Instance?.LockTouch();
            Observable.Timer(TimeSpan.FromSeconds(delay), EngineReactive.RealTime).Subscribe(_ =>
            {
                UIManager.Instance?.UnlockTouch();
                switch (outcome)
                {
                    case "fail": done(PurchaseOutcome.Failed, ""); break;
                    case "cancel": done(PurchaseOutcome.Cancelled, ""); break;
                    default:
                        mSales++;
                        string id = "test-" + Clock.UnixSeconds.ToString(CultureInfo.InvariantCulture) + "-" + mSales.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
                        // Kept until the game has delivered it, as a store keeps a sale until it is finished.
                        Grants.RecordSale(productId, id);
                        done(PurchaseOutcome.Bought, id);
                        break;
                }
            });
        });
    }
}

/// <summary>The test purchase's confirmation: price, a "no money is charged" line, buy and cancel.</summary>
public sealed class PurchaseConfirmUI : UIWindowBase
{
    public UIText? priceText;
    public Button? buyBtn;
    public Button? cancelBtn;
    private Action<bool>? mAnswer;

    public void Ask(float usdPrice, Action<bool> answer)
    {
        mAnswer = answer;
        if (priceText != null) priceText.Text = "$" + usdPrice.ToString("0.00", CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        base.Awake();
        LevelWindows.Bind(buyBtn, this, () => Answer(true));
        LevelWindows.Bind(cancelBtn, this, () => Answer(false));
    }

    private void Answer(bool ok)
    {
        var answer = mAnswer;
        mAnswer = null;
        UIManager.Instance?.CloseUIWindow(this, true, null);
        answer?.Invoke(ok);
    }

    public override void OnBackPressed() => Answer(false);
}
