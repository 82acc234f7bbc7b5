using R3;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The tips panel of the element introductions, inside the level screen's gray mask: the element's icon (or the
/// number of a number target), its explanation, and for the introductions any tap ends, a continue hint below.
/// </summary>
public sealed class GuideMask : Component
{
    public const string NUMBER_TEXT_KEY = "UI_TUTORIAL_NUMBER";
    public const string NUMBER_COLOUR_MARK = "DE3565";
    public static readonly Vector2 NumberTipsPosition = new(0f, 85f);
    public const float ContinueX = -426f, ContinueBelow = 130f;

    public Image? icon;
    public UIText? numText;
    public UIText? guideTipsText;
    public RectTransform? guideTipsRectTrans;
    public GameObject? continueTips;

    /// <summary>Per introduction id: element icon, text key, place of the explanation.</summary>
    private readonly Dictionary<int, (TargetType element, string textKey, Vector2 pos)> mGuideInfo = new();

    protected override void Awake()
    {
        foreach (var intro in ElementIntroductions.All)
            if (intro.Id != ElementIntroductions.NUMBER_INTRODUCTION)
                mGuideInfo[intro.Id] = (intro.Element, intro.TipsTextKey, intro.TipsPosition);
    }

    public void SetLevelId(int levelId, bool showContinue)
    {
        if (mGuideInfo.Count == 0) Awake();
        if (!mGuideInfo.TryGetValue(levelId, out var info)) return;
        SetIcon(UIHelper.GetTargetImage(info.element, -1));
        SetGuideTipsText(I18N.T(info.textKey));
        SetGuideTipsPos(info.pos);
        ShowAndPlaceContinue(showContinue);
    }

    public void SpecialNumberGuide(int num, bool showContinue)
    {
        SetNumber(num);
        SetGuideTipsText(NumberText(I18N.T(NUMBER_TEXT_KEY), num));
        SetGuideTipsPos(NumberTipsPosition);
        ShowAndPlaceContinue(showContinue);
    }

    /// <summary>The number's text: "%n%" becomes the number, the colour mark the number's own board colour.</summary>
    public static string NumberText(string localised, int num)
    {
        var c = UIHelper.GetNumColor(num);
        string hex = $"{ToByte(c.R):X2}{ToByte(c.G):X2}{ToByte(c.B):X2}";
        return localised.Replace("%n%", num.ToString(System.Globalization.CultureInfo.CurrentCulture), StringComparison.Ordinal).Replace(NUMBER_COLOUR_MARK, hex, StringComparison.Ordinal);
    }

    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void SetNumber(int number)
    {
        icon?.GameObject.SetActive(false);
        if (numText == null) return;
        numText.GameObject.SetActive(true);
        numText.Text = number.ToString(System.Globalization.CultureInfo.CurrentCulture);
        numText.Color = UIHelper.GetNumColor(number);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (sprite == null || icon == null) return;
        numText?.GameObject.SetActive(false);
        icon.GameObject.SetActive(true);
        icon.Sprite = sprite;
        icon.SetNativeSize();
    }

    public void SetGuideTipsText(string tips)
    {
        if (guideTipsText != null) guideTipsText.Text = tips;
    }

    public void SetGuideTipsPos(Vector2 pos)
    {
        if (guideTipsRectTrans != null) guideTipsRectTrans.AnchoredPosition = pos;
    }

    private void ShowAndPlaceContinue(bool showContinue)
    {
        GameObject.SetActive(true);
        LayoutSystem.ForceRebuildLayoutImmediate(Transform);
        var self = this;
        // The explanation's height is known once its layout has run: place the hint on the next frame.
        EngineObservable.NextFrame().Subscribe(_ =>
        {
            if (!self) return;
            LayoutSystem.ForceRebuildLayoutImmediate(self.Transform);
            if (self.continueTips == null) return;
            float y = self.guideTipsText != null ? self.guideTipsText.Transform.AnchoredPosition.Y : 0f;
            if (self.guideTipsRectTrans != null && self.guideTipsText != null && self.guideTipsText.Transform != self.guideTipsRectTrans)
                y += self.guideTipsRectTrans.AnchoredPosition.Y;
            self.continueTips.Transform.AnchoredPosition = new Vector2(ContinueX, y - ContinueBelow);
            self.continueTips.SetActive(showContinue);
        }).AddTo(GameObject);
    }
}
