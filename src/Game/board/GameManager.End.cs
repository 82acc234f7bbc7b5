using R3;
using System.Text;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The end of a game: after the win collapse, the revive's re-deal, and the queries analytics read.</summary>
public sealed partial class GameManager
{
    public const float REVIVE_FADE_OUT_AT = 1.5f;
    public const float REVIVE_DEAL_AT = 2.5f;
    /// <summary>Re-deals a revive tries before it keeps the last arrangement (some boards can hold no pair at all).</summary>
    public const int REVIVE_MAX_ATTEMPTS = 200;

    /// <summary>The collapse has played: the win window opens and the win counters grow, one step with the owed win cleared.</summary>
    public void AfterWinCollapse()
    {
        Grants.Apply("win window", () =>
        {
            Services.OpenWinView();
            Services.AddWinCounts(mGameType == GameType.Normal);
            if (Grants.Pending.win != null) Grants.Change(p => p.win = null);
        });
    }

    /// <summary>
    /// A bought revive: numbers are dealt into cleared cells (and the plain live cells shuffled) until a pair exists;
    /// they fade out at 1.5 s and in with their new numbers at 2.5 s, and the game goes on.
    /// </summary>
    public void GameRevive()
    {
        Services.LockTouch();
        Services.AddLoseCount();
        mGameState = GameState.Running;
        Services.CloseFailedWindows();

        var cleared = new List<NumGrid>();
        var plain = new List<NumGrid>();
        var remaining = new List<int>();
        var plainNumbers = new List<int>();
        foreach (var row in mGridMatrix)
            foreach (var c in row)
            {
                if (c == null) continue;
                if (c.Cleared || c.Value == -1)
                {
                    if (c.Cleared && c.MainType != TargetType.Stone) cleared.Add(c);
                    continue;
                }
                if (c.Value >= 1) remaining.Add(c.Value);
                if (IsPlainForRevive(c))
                {
                    plain.Add(c);
                    if (c.Value >= 1) plainNumbers.Add(c.Value);
                }
            }

        if (remaining.Count >= 10)
        {
            remaining.Clear();
            for (int i = 0; i < 10; i++) remaining.Add(ConstDefine.NUM_RANGE.GetRandom());
        }
        else remaining.Shuffle();
        if (cleared.Count > 0) cleared.Shuffle();
        var deal = new List<int>();

        for (int attempt = 0; attempt < REVIVE_MAX_ATTEMPTS && FindClearableGrids().Count == 0; attempt++)
        {
            remaining.Shuffle();
            plainNumbers.Shuffle();
            deal.Clear();
            deal.AddRange(remaining);
            plain.Shuffle();
            for (int i = 0; i < plain.Count && i < plainNumbers.Count; i++) plain[i].JustSetValue(plainNumbers[i]);
            deal.Shuffle();
            cleared.Shuffle();
            for (int i = 0; i < cleared.Count && i < deal.Count; i++) cleared[i].JustSetValue(deal[i]);
        }

        var filled = new List<NumGrid>();
        for (int i = 0; i < cleared.Count && i < remaining.Count; i++)
        {
            cleared[i].FlashNum(remaining[i]);
            filled.Add(cleared[i]);
        }

        After(REVIVE_FADE_OUT_AT, () =>
        {
            foreach (var c in plain) c.FadeNum(0f);
            foreach (var c in filled) c.FadeNum(0f);
        });
        int serial = mGameSerial;
        After(REVIVE_DEAL_AT, () =>
        {
            for (int i = 0; i < plain.Count && i < plainNumbers.Count; i++) plain[i].SetValueWithAlph0(plainNumbers[i]);
            for (int i = 0; i < filled.Count && i < deal.Count; i++) filled[i].SetValueWithAlph0(deal[i]);
            foreach (var c in plain) c.FadeNum(1f);
            foreach (var c in filled) c.FadeNum(1f);
            CorrectSomeWrong();
            mSingleUseData.reviveTimes++;
            SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
            Services.ForceUnlockTouch();
            Services.SendReviveGameLog();
        });
        // A game left during the revive still gets its touch back.
        Observable.Timer(TimeSpan.FromSeconds(REVIVE_DEAL_AT), EngineReactive.GameTime).Subscribe(_ =>
        {
            if (serial != mGameSerial) Services.ForceUnlockTouch();
        });
    }

    // Plain for a revive: nothing in the main and addition layers, or only ice or top ice with no layer left.
    private static bool IsPlainForRevive(NumGrid c) =>
        (c.MainType == TargetType.None && c.AdditionPlacement.type == TargetType.None)
        || (c.MainType == TargetType.Ice && c.Placement.extra < 1)
        || (c.AdditionPlacement.type == TargetType.TopIce && c.AdditionPlacement.extra <= 0);

    /// <summary>The counts left of every target, each followed by a comma ("3,0,12,").</summary>
    public string GetResidueTargets()
    {
        var text = new StringBuilder();
        foreach (var t in mTargets) if (t != null) text.Append(t.targetNum).Append(',');
        return text.ToString();
    }

    /// <summary>Cells still on the board: not cleared and not empty (element cells count).</summary>
    public int GetNotClearedGrid() => ExistNums();

    /// <summary>At least as many grass cells left as the first grass target still wants (true without one).</summary>
    public bool IsGrassLeftMoreThanTargetNum()
    {
        int grass = 0;
        foreach (var row in mGridMatrix)
            foreach (var c in row)
                if (c != null && !c.Cleared && c.Value > 0 && c.Placement.IsValid() && c.MainType == TargetType.Grass) grass++;
        foreach (var t in mTargets)
            if (t != null && t.type == TargetType.Grass) return grass >= t.targetNum;
        return true;
    }
}
