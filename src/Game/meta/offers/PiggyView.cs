/*
 * Shows how full the piggy bank is and sells its contents. Flush redraws the window from
 * PiggyBankProxy, on opening and again after the break animation. Purchase closes the window while
 * the bank holds too little, and otherwise starts a shop purchase whose grant callback pays the
 * coins out. PayOut empties the bank at once, so BuySucceed receives the amount as an argument and
 * only presents it.
 */
using System.Globalization;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The piggy bank's window: how full it is, and the purchase once it holds a quarter of its capacity.</summary>
public sealed class PiggyView : UIWindowBase
{
    public Image? filledImage;
    public GameObject? fullImage;
    public Button? btnClose, btnPurchase;
    public UIText? txtCoinNum, txtPrice, txtContent;
    public Image? piggyImage;
    public Animator? piggyAnimator;
    public Image? coinEffect;
    /// <summary>
    /// Both delays count from the start of BuySucceed. The coin burst starts at 0.5 s and its three
    /// tweens take 0.39 s, so it ends at 0.89 s, before the reward step at 1.2 s.
    /// </summary>
    public float coinAppearDelay = 0.5f;
    public float delayChapReward = 1.2f;

    public const string ANIM_NORMAL = "anim_normal", ANIM_FULL = "anim_full";

    private static PiggyBankProxy? Piggy => PiggyBankProxy.Instance;

    public override void OnOpen()
    {
        base.OnOpen();
        Flush();
        SendNotification(NotiName.HIDE_GAME_WIN_BOX);
        Piggy?.SetPopupOnceFlag();
    }

    public override void OnClose()
    {
        base.OnClose();
        SendNotification(NotiName.SHOW_GAME_WIN_BOX);
    }

    public void Flush()
    {
        var piggy = Piggy;
        // A capacity of at least 1 avoids dividing by zero when the config is missing. With 500
        // coins of 2000 the fill is 0.25, just enough to buy.
        int coins = piggy?.GetCollectedCoinCount() ?? 0, capacity = Math.Max(1, piggy?.GetCapacity() ?? 1);
        if (filledImage != null) filledImage.FillAmount = Math.Clamp((float)coins / capacity, 0f, 1f);
        if (txtCoinNum != null) txtCoinNum.Text = coins.ToString("N0", CultureInfo.CurrentCulture);
        bool purchasable = piggy?.IsPurchasable() ?? false, full = piggy?.IsFull() ?? false;
        // The same button serves both cases: with too few coins it reads OK, and Purchase then
        // just closes the window.
        if (txtPrice != null) txtPrice.Text = purchasable ? OfferWindows.Price(ConstDefine.PROD_PIGGY) : I18N.T("UI_COMMON_OK");
        if (txtContent != null) txtContent.Text = I18N.T(full ? "UI_ACTIVITY_PIGGY_BANK_RULE3" : purchasable ? "UI_ACTIVITY_PIGGY_BANK_RULE2" : "UI_ACTIVITY_PIGGY_BANK_RULE1");
        fullImage?.SetActive(full);
        // Undoes what an earlier break animation left behind.
        coinEffect?.GameObject.SetActive(false);
        piggyAnimator?.Play(ANIM_NORMAL, -1, 0f);
    }

    public void Purchase()
    {
        var piggy = Piggy;
        if (piggy == null || !piggy.IsPurchasable()) { UIManager.Instance?.CloseUIWindow(this, true, null); return; }
        // PayOut runs before BuySucceed, as its argument, so the coins are credited before any
        // animation starts.
        ShopManager.Instance.Buy(ConstDefine.PROD_PIGGY, afterGrant: () => BuySucceed(piggy.PayOut()));
    }

    /// <summary>The break: the piggy swells and shakes, coins burst out, then the reward window shows what was paid.</summary>
    public void BuySucceed(int coins)
    {
        // Touch stays locked until the delayChapReward step unlocks it; keep the two calls paired.
        UIManager.Instance?.LockTouch();
        piggyAnimator?.Play(ANIM_FULL, -1, 0f);
        Delay(0.5f, () => LevelWindows.PlaySound(Res.SOUND_PIGGY_BREAK));
        Delay(coinAppearDelay, () =>
        {
            if (coinEffect == null) return;
            coinEffect.GameObject.SetActive(true);
            coinEffect.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            var seq = Tweens.Sequence().SetTarget(coinEffect);
            seq.Append(coinEffect.Transform.TweenScale(new Vector3(1.23f, 1.23f, 1), 0.25f));
            seq.Append(coinEffect.Transform.TweenScale(new Vector3(1.06f, 1.06f, 1), 0.1f));
            seq.Append(coinEffect.Transform.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.04f));
        });
        Delay(delayChapReward, () =>
        {
            UIManager.Instance?.UnlockTouch();
            // Already credited at the purchase: the reward window only shows it.
            ChapRewardUI.Show(new RewardDataWrapper(ItemType.Coin, coins, false), "piggybank_view");
            // Redraws the window from the emptied bank.
            Delay(0.5f, Flush);
        });
    }
}

public sealed class PiggyViewMediator : Mediator
{
    public const string NAME = "PiggyViewMediator";
    public PiggyViewMediator(PiggyView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var v = (PiggyView)ViewComponent!;
        LevelWindows.Bind(v.btnClose, v, () => UIManager.Instance?.CloseUIWindow(v, true, null));
        LevelWindows.Bind(v.btnPurchase, v, v.Purchase);
    }
}
