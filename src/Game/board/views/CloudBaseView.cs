using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A cloud overlay on the board (the pooled "prefab_cloud_base"): a soft cloud over its rectangle of cells, tinted
/// by its key's colour, with three diamond slots that light as the key's diamonds arrive.
/// </summary>
public sealed class CloudBaseView : Component
{
    public Image? cloud;
    public RectTransform[]? slots;
    public Image[]? diamonds;

    public RectTransform? Slot(int index) => slots != null && index >= 0 && index < slots.Length ? slots[index] : null;

    /// <summary>The overlay as the cloud base now is: place, size, colour and lit slots.</summary>
    public void Show(CloudBase cloudBase)
    {
        var t = Transform;
        Tweens.Kill(t);
        t.AnchoredPosition = cloudBase.Position;
        t.SizeDelta = cloudBase.Size;
        if (cloud != null)
        {
            Tweens.Kill(cloud);
            cloud.Color = Color.White;
            cloud.Sprite = AssetLoader.LoadSprite(CloudSprite(cloudBase.Color), Res.ATLAS_COMMON);
        }
        if (diamonds == null) return;
        for (int i = 0; i < diamonds.Length; i++)
        {
            var d = diamonds[i];
            if (d == null) continue;
            Tweens.Kill(d);
            d.Sprite = UIHelper.GetDiamondSprite(cloudBase.Color, false);
            d.Color = Color.White;
            d.GameObject.SetActive(cloudBase.IsDiamondShown(i));
        }
    }

    public static string CloudSprite(DiamondColor color) => color switch
    {
        DiamondColor.Purple => "tex_cloud_purple",
        DiamondColor.Green => "tex_cloud_green",
        DiamondColor.Blue => "tex_cloud_blue",
        DiamondColor.Yellow => "tex_cloud_yellow",
        _ => "tex_cloud",
    };

    /// <summary>Every picture of the overlay fades out evenly.</summary>
    public void Fade(float seconds) => GameObject.FadeToChildren(0f, seconds, Ease.Linear);
}
