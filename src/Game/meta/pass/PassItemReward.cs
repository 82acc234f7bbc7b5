using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One reward icon of the pass screens and the task boxes' bubbles: the item's picture and its count.</summary>
public sealed class PassItemReward : Component
{
    public Image? itemImage;
    public UIText? itemNum;

    public void UpdateItem(int itemType, int num)
    {
        if (itemImage != null) itemImage.Sprite = UIHelper.GetItemSprite((ItemType)itemType);
        if (itemNum != null) itemNum.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", num);
    }
}
