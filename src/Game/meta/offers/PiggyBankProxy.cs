namespace Tallyburst;

/// <summary>The states of a timed offer (the piggy bank keeps one of its own).</summary>
public enum ActivityState { None = 0, Locked = 1, Running = 2, Completed = 3, Closed = 4 }

/// <summary>
/// The piggy bank: from normal level 6 every won level drops coins into it, up to its capacity; from a quarter
/// full the player can buy it and gets every coin it holds, then it starts over empty.
/// </summary>
public sealed class PiggyBankProxy : Proxy
{
    public const string NAME = "PiggyBank";

    public PiggyBankProxy() : base(NAME) { }

    public static PiggyBankProxy? Instance => GameFacade.Instance.RetrieveProxy(NAME) as PiggyBankProxy;

    private PiggyBankVo? mVo;
    private ActivityState mState = ActivityState.None;
    private bool mHasBeenPopupOnceIn1Session;

    /// <summary>The coins inside when the current game started: what the icon shows until it animates a gain.</summary>
    public int CoinNumWhenEnterGameView { get; private set; }
    /// <summary>Whether the piggy bank was full before the latest gain.</summary>
    public bool PreFull { get; private set; }
    public ActivityState State => mState;

    private static UserProxy? User => GameFacade.Instance.UserProxy;
    private static Tab_Globalconfig? Config => TableManager.Instance.GetKeyValueGlobalconfig();

    public void Init()
    {
        mHasBeenPopupOnceIn1Session = false;
        mVo = User?.PiggyBankVo;
        mState = ActivityState.None;
        Tick();
        PreFull = IsFull();
        ResetCoinNumRecord();
    }

    public void Tick()
    {
        if (!IsUnlock()) { mState = ActivityState.Locked; return; }
        if (mState == ActivityState.Running || mVo == null) return;
        if (mVo.rounds == 0)
        {
            mVo.rounds = 1;
            mVo.coinNum = GetCoinNumWhenUnLock();
            ResetCoinNumRecord();
        }
        mState = ActivityState.Running;
    }

    public bool IsUnlock() => (User?.CurLevel ?? 1) > ConstDefine.PIGGY_UNLOCK_LEVEL;
    public bool IsShowIcon() => mState == ActivityState.Running;
    public bool IsFull() => mVo != null && mVo.coinNum >= GetCapacity();
    public bool IsPurchasable() => mVo != null && GetCapacity() > 0 && mVo.coinNum >= GetCapacity() >> 2;
    public bool NeedPopup() => mState == ActivityState.Running && !mHasBeenPopupOnceIn1Session;
    public void SetPopupOnceFlag() => mHasBeenPopupOnceIn1Session = true;
    public int GetCapacity() => Config?.PiggyBankCoinFull ?? 0;
    public int GetCoinNumWhenUnLock() => Config?.PiggyBankCoinStage ?? 0;
    public int GetCollectedCoinCount() => mVo?.coinNum ?? 0;

    /// <summary>A won level's coins: from the low bound (included) to the high one (excluded).</summary>
    public int GetCoinCountWhenLevelComplete(bool levelHard)
    {
        var range = levelHard ? Config?.PiggyBankAddCoin2 : Config?.PiggyBankAddCoin1;
        if (range == null || range.Count < 2) return 0;
        return range[0] >= range[1] ? range[0] : Tallyburst.Engine.GameRandom.Range(range[0], range[1]);
    }

    /// <summary>The gain of one won level, saved at once.</summary>
    public void CollectCoins(bool levelHard)
    {
        if (mState != ActivityState.Running || mVo == null) return;
        PreFull = IsFull();
        if (PreFull) return;
        mVo.coinNum = Math.Min(mVo.coinNum + GetCoinCountWhenLevelComplete(levelHard), GetCapacity());
        User?.SaveUserData();
    }

    public void RefreshPreFull() => PreFull = IsFull();

    public void ResetCoinNumRecord()
    {
        if (IsUnlock() && mVo != null) CoinNumWhenEnterGameView = mVo.coinNum;
    }

    /// <summary>After a purchase: empty, one more round.</summary>
    public void Reset()
    {
        if (mVo == null) return;
        mVo.coinNum = 0;
        mVo.rounds += 1;
        ResetCoinNumRecord();
    }

    /// <summary>
    /// A bought piggy bank: its coins are credited and the emptied record saved right here, so nothing is lost or
    /// paid twice whatever happens during the break animation; returns the coins paid out.
    /// </summary>
    public int PayOut()
    {
        int coins = GetCollectedCoinCount();
        Reset();
        if (coins > 0) ItemManager.Instance.ReceviveCoins(coins, "piggybank_view");
        User?.SaveUserData();
        GameFacade.Instance.SendNotification(NotiName.UPDATE_PIGGY_BANK_COIN);
        return coins;
    }
}
