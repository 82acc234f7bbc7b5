namespace Tallyburst;

/// <summary>Reward and tool kinds: the four tools, then the reward-only kinds.</summary>
public enum ItemType
{
    None = -1,
    Undo = 0,
    Hint = 1,
    Swap = 2,
    Hammer = 3,
    Coin = 4,
    Box = 5,
    Pack = 6,
    TaskPoint = 7,
}

/// <summary>Body of "update.item.info": which tool changed and whether the view animates it (additions).</summary>
public class ItemParam
{
    public bool isAnim;
    public ItemType itemType;

    public ItemParam(bool isAnim, ItemType itemType)
    {
        this.isAnim = isAnim;
        this.itemType = itemType;
    }
}
