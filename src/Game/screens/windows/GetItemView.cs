/*
 * Sells a fixed pack of one tool for coins. OpenFor opens the window and passes the tool through
 * Refresh; OnRefresh stores it and fills in title, price and picture, and BuyItem later reads the
 * stored tool to look up price and log position. The mediator ties the two buttons to the window
 * and redraws the coin balance when UPDATE_COIN_VIEW arrives. Until a known tool has been passed
 * in, buying does nothing.
 */
using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Sells three of a tool for coins when the player taps a tool they have none of. After a purchase swap and hammer
/// start at once; undo and hint wait for the player's tap.
/// </summary>
public sealed class GetItemView : UIWindowBase
{
    public const ushort BUY_COUNT = 3;
    public const string GET_TOOLS_POS = "coin_buy_level";

    public Image? item;
    public UIText? itemNum;
    public Button? buyBtn;
    public UIText? priceText;
    public Button? closeBtn;
    public UIText? titleText;
    public UIText? coinNumText;

    /// <summary>
    /// None until OnRefresh accepts a tool; BuyItem returns at once while it is None.
    /// </summary>
    private ItemType mItemType = ItemType.None;

    /// <summary>
    /// Also decides which tools are accepted: OnRefresh checks only this table, then indexes
    /// mLookDict, and BuyItem indexes mPosDict. A tool added here needs a row in both, or those
    /// lookups throw.
    /// </summary>
    private static readonly Dictionary<ItemType, int> mPriceDict = new()
    {
        [ItemType.Undo] = 180, [ItemType.Hint] = 90, [ItemType.Swap] = 300, [ItemType.Hammer] = 240,
    };
    private static readonly Dictionary<ItemType, string> mPosDict = new()
    {
        [ItemType.Undo] = "get_undos_level", [ItemType.Hint] = "get_hints_level",
        [ItemType.Swap] = "get_swaps_level", [ItemType.Hammer] = "get_hammer_level",
    };
    private static readonly Dictionary<ItemType, (string title, string picture)> mLookDict = new()
    {
        [ItemType.Undo] = ("UI_GET_UNDO_TITLE", "tex_undo.png"), [ItemType.Hint] = ("UI_GET_HINT_TITLE", "tex_hint.png"),
        [ItemType.Swap] = ("UI_GET_SWAP_TITLE", "tex_swap.png"), [ItemType.Hammer] = ("UI_GET_HAMMER_TITLE", "tex_hammer.png"),
    };

    public override void OnOpen()
    {
        base.OnOpen();
        UpdateCoin();
    }

    public void UpdateCoin()
    {
        if (coinNumText != null) coinNumText.Text = LevelWindows.Grouped(GameFacade.Instance.UserProxy?.CoinNum ?? 0);
    }

    /// <summary>[the tool on offer].</summary>
    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        // A missing, wrongly typed or unpriced argument leaves the earlier tool and its labels in
        // place.
        if (args.Length == 0 || args[0] is not ItemType type || !mPriceDict.ContainsKey(type)) return;
        mItemType = type;
        GameLogManager.Instance.SendGetItemViewLog((int)type);
        var (title, picture) = mLookDict[type];
        if (titleText != null) titleText.Text = I18N.T(title);
        if (priceText != null) priceText.Text = mPriceDict[type].ToString(CultureInfo.InvariantCulture);
        if (item != null) item.Sprite = AssetLoader.LoadSprite(picture, Res.ATLAS_COMMON) ?? item.Sprite;
    }

    /// <summary>Three of the tool for its price; short of coins the shop opens over this window and nothing is bought.</summary>
    public void BuyItem()
    {
        if (mItemType == ItemType.None) return;
        // The callback and the event below use this copy, so both concern the same tool even if
        // the window is refreshed meanwhile.
        var type = mItemType;
        // The tools are added only inside the callback. For Swap the call carries 300 and
        // "get_swaps_level", and the callback adds 3. On false the window stays open and no event
        // goes out.
        if (!ItemManager.Instance.TradeCoins(mPriceDict[type], mPosDict[type], () =>
            {
                ItemManager.Instance.AddItem(type, BUY_COUNT);
                GameLogManager.Instance.SendGetToolsLog((int)type, BUY_COUNT, GET_TOOLS_POS);
            })) return;
        UIManager.Instance?.CloseUIWindow(this, true);
        if (type == ItemType.Swap) EventManager.Send(new GameEvents.Swap());
        else if (type == ItemType.Hammer) EventManager.Send(new GameEvents.Hammer());
    }

    /// <summary>How the data layer opens this window for a tool.</summary>
    public static void OpenFor(ItemType type) => UIManager.Instance?.OpenUIWindow<GetItemView>(null, true)?.Refresh(type);
}

public sealed class GetItemViewMediator : Mediator
{
    public const string NAME = "GetItemViewMediator";

    public GetItemViewMediator(GetItemView view) : base(NAME, view) { }

    private GetItemView View => (GetItemView)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        LevelWindows.Bind(view.closeBtn, view, () => UIManager.Instance?.CloseUIWindow(view, true));
        LevelWindows.Bind(view.buyBtn, view, view.BuyItem);
    }

    /// <summary>
    /// HandleNotification acts on this name alone, so a new case there must be listed here too.
    /// </summary>
    public override string[] ListNotificationInterests() => new[] { NotiName.UPDATE_COIN_VIEW };

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name == NotiName.UPDATE_COIN_VIEW) View.UpdateCoin();
    }
}
