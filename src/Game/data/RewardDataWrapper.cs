using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One reward: a kind and its count.</summary>
public class GeneralReward
{
    public ItemType itemType;
    public int itemNum;

    public GeneralReward(ItemType itemType, int itemNum)
    {
        this.itemType = itemType;
        this.itemNum = itemNum;
    }
}

/// <summary>
/// A reward bundle, the one shape in which grants reach the reward window: four tool counts, coins, task points,
/// and whether the window may offer to double it. Coins and task points keep their full 32-bit counts (a bundle
/// of 70000 coins credits 70000); tool counts are 16-bit and stop at 65535.
/// </summary>
public class RewardDataWrapper
{
    public bool isChapReward;
    public ushort undoNum;
    public ushort hintNum;
    public ushort swapNum;
    public ushort hammerNum;
    public int coinNum;
    public int taskPointNum;
    public bool canDouble;

    // The pool for random picks.
    private readonly List<ItemType> mAllItemTypes = new()
    {
        ItemType.Hint, ItemType.Undo, ItemType.Hammer, ItemType.Swap, ItemType.Coin, ItemType.TaskPoint,
    };

    public RewardDataWrapper() { }

    public RewardDataWrapper(ItemType it, int num, bool canDouble)
    {
        AssignItemNum(it, num);
        this.canDouble = canDouble;
    }

    public RewardDataWrapper(List<(ItemType, int)> items, bool doubleFlag)
    {
        canDouble = doubleFlag;
        foreach (var (type, num) in items) AssignItemNum(type, num);
    }

    /// <summary>A bundle from configured rewards; these are never doubled.</summary>
    public RewardDataWrapper(List<GeneralReward> items)
    {
        foreach (var item in items) AssignItemNum(item.itemType, item.itemNum);
    }

    public bool CanDouble { get => canDouble; set => canDouble = value; }

    /// <summary>Sets (not adds) the count of a kind; kinds without a count (None, Box, Pack) are ignored.</summary>
    public void AssignItemNum(ItemType type, int num)
    {
        switch (type)
        {
            case ItemType.Undo: undoNum = ToolCount(num); break;
            case ItemType.Hint: hintNum = ToolCount(num); break;
            case ItemType.Swap: swapNum = ToolCount(num); break;
            case ItemType.Hammer: hammerNum = ToolCount(num); break;
            case ItemType.Coin: coinNum = num; break;
            case ItemType.TaskPoint: taskPointNum = num; break;
        }
    }

    private static ushort ToolCount(long num) => (ushort)Math.Clamp(num, 0, ushort.MaxValue);

    /// <summary>Gives <paramref name="num"/> to <paramref name="itemTypeNum"/> different kinds picked at random.</summary>
    public void GenerateRandomItems(int itemTypeNum, ushort num, int coins)
    {
        for (int i = 0; i < itemTypeNum && mAllItemTypes.Count > 0; i++)
        {
            var type = mAllItemTypes.GetRandom();
            AssignItemNum(type, num);
            mAllItemTypes.Remove(type);
        }
    }

    /// <summary>Doubles every count (a watched advertisement); tools stop at 65535, coins and points at the 32-bit limit.</summary>
    public void TwiceRewards()
    {
        undoNum = ToolCount(undoNum * 2L);
        hintNum = ToolCount(hintNum * 2L);
        swapNum = ToolCount(swapNum * 2L);
        hammerNum = ToolCount(hammerNum * 2L);
        coinNum = (int)Math.Min(coinNum * 2L, int.MaxValue);
        taskPointNum = (int)Math.Min(taskPointNum * 2L, int.MaxValue);
    }

    /// <summary>The non-empty rewards in the order the reward window credits and shows them.</summary>
    public List<(ItemType, int)> GetRewardTupples()
    {
        var list = new List<(ItemType, int)>(6);
        if (undoNum != 0) list.Add((ItemType.Undo, undoNum));
        if (hintNum != 0) list.Add((ItemType.Hint, hintNum));
        if (hammerNum != 0) list.Add((ItemType.Hammer, hammerNum));
        if (swapNum != 0) list.Add((ItemType.Swap, swapNum));
        if (taskPointNum > 0) list.Add((ItemType.TaskPoint, taskPointNum));
        if (coinNum > 0) list.Add((ItemType.Coin, coinNum));
        return list;
    }
}
