using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A trophy: copper, silver or gold, and on the award tab the day it was won under it.</summary>
public sealed class AdvantureTrophy : Component
{
    public Image? trophyImage;
    public GameObject? shadow;
    public UIText? dateText;

    public void InitStyle(int trophyIndex, string date, bool hideDate)
    {
        shadow?.SetActive(!hideDate);
        dateText?.GameObject.SetActive(!hideDate);
        if (!hideDate && dateText != null) dateText.Text = date ?? "";
        string? sprite = trophyIndex switch
        {
            1 => "tex_adv_copper_trophy",
            2 => "tex_adv_silver_trophy",
            3 => "tex_adv_gold_trophy",
            _ => null,
        };
        if (sprite != null && trophyImage != null) trophyImage.Sprite = AssetLoader.LoadSprite(sprite, Res.ATLAS_TROPHY) ?? trophyImage.Sprite;
    }
}
