using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A board cell on screen: its background (the tap target), selection and hint looks, the number label and one image
/// per element layer. The layout gives the fixed parts; element images are made the first time the cell needs them
/// and kept, so a pooled row never builds them twice.
/// </summary>
public sealed class NumGridView : Component, INumGridView, IPointerDownHandler
{
    public const float CELL_WIDTH = 115f;
    public const float ELEMENT_SIZE = 104f;

    public Image? gridBg;
    public Image? selectedBg;
    public Image? gridHintBg;
    public UIText? num;
    public RectTransform? elementParent;
    public RectTransform? spineParent;
    public Image? star;

    [NonCopied] private NumGrid? mCell;
    [NonCopied] private Tween? mShakeTween;
    [NonCopied] private Tween? mSelectTween;
    [NonCopied] private Action? mShakeDone;
    [NonCopied] private Dictionary<string, Image>? mImageSlots;

    private Dictionary<string, Image> mImages => mImageSlots ??= new Dictionary<string, Image>(StringComparer.Ordinal);
    [NonCopied] private UIText? mCounter;

    /// <summary>The cell this view draws (the row hands it over when the row is built).</summary>
    public NumGrid? Cell => mCell;

    public void Bind(NumGrid cell)
    {
        mCell = cell;
        cell.View = this;
    }

    public Vector3 WorldPosition
    {
        get
        {
            var t = gridBg != null ? gridBg.Transform : Transform;
            var c = t.TransformPoint(t.Rect.Center);
            return new Vector3(c.X, c.Y, 0f);
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (mCell != null) GameManager.Instance.SelectGrid(mCell);
    }

    // ---- colours ----

    /// <summary>Cell background by game type.</summary>
    public static Color BackgroundColor(GameType type) => type switch
    {
        GameType.Hard => new Color(0.11f, 0.05f, 0.13f),
        GameType.Event => new Color(0f, 0.17f, 0.16f),
        _ => new Color(0.05f, 0.10f, 0.16f),
    };

    /// <summary>The colour a cleared number keeps, by game type.</summary>
    public static Color ClearedColor(GameType type) => type switch
    {
        GameType.Hard => new Color(0.20f, 0.13f, 0.22f),
        GameType.Event => new Color(0.11f, 0.22f, 0.22f),
        _ => ConstDefine.GRAY_COLOR,
    };

    private static GameType CurrentType => GameManager.Instance.GameType;

    // ---- number ----

    public void ShowValue(int value)
    {
        if (num == null) return;
        if (value < 0 || (mCell != null && HidesNumber(mCell))) { num.Hide(); return; }
        num.Show();
        if (mCell is { Cleared: true }) { SetClearSprite(value, false); return; }
        SetSpriteByColor(value);
    }

    private static bool HidesNumber(NumGrid cell) =>
        cell.MainType is TargetType.Stone or TargetType.Dandelion or TargetType.FlowerSeed or TargetType.StoneMouse
            or TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan
        || (cell.MainType == TargetType.Lotus && cell.Placement.extra >= 3);

    private void SetSpriteByColor(int val)
    {
        if (num == null || val < 0) return;
        num.Text = NumberText(val);
        num.Color = UIHelper.GetNumColor(val);
    }

    private static readonly string[] s_digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    private static string NumberText(int val) => val is >= 0 and <= 9 ? s_digits[val] : val.ToString();

    public void SetClearSprite(int value, bool fade)
    {
        if (num == null) return;
        if (value < 0) { num.Hide(); return; }
        num.Text = NumberText(value);
        var c = ClearedColor(CurrentType);
        if (fade)
        {
            Tweens.Kill(num);
            num.TweenColor(c, 0.2f);
        }
        else num.Color = c;
    }

    public void SetGrid(NumGrid cell)
    {
        if (gridBg != null) gridBg.Color = BackgroundColor(CurrentType);
        if (num == null) return;
        num.Show();
        if (cell.Value == -1) num.Hide();
        else if (cell.Cleared) SetClearSprite(cell.Value, false);
        else if (cell.Value >= 0) ShowValue(cell.Value);
        else num.Hide();
    }

    // ---- selection and hints ----

    public void ShowSelected(bool selected)
    {
        if (selectedBg == null) return;
        if (!selected) { selectedBg.Hide(); return; }
        var c = selectedBg.Color;
        selectedBg.Color = new Color(c.R, c.G, c.B, 0.6f);
        selectedBg.Show();
        PlaySelectAnim();
    }

    public void ShowHint(bool shown)
    {
        if (gridHintBg == null) return;
        if (!shown) { gridHintBg.Hide(); return; }
        gridHintBg.Show();
        PlaySelectAnim();
    }

    /// <summary>The number dips and comes back: the answer to a press or a hint.</summary>
    private void PlaySelectAnim()
    {
        if (num == null) return;
        mSelectTween?.Kill();
        var t = num.Transform;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Append(t.TweenScale(new Vector3(0.8f, 0.8f, 1f), 0.1f).SetEase(Ease.InCubic));
        seq.Append(t.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack));
        mSelectTween = seq;
    }

    public void Shake(Action onComplete)
    {
        if (num == null) { onComplete(); return; }
        StopShakeTween();
        mShakeDone = onComplete;
        var t = num.Transform;
        mShakeTween = t.TweenPunchAnchorPos(new Vector2(15f, 0f), 0.3f, 15, 1f).OnComplete(() =>
        {
            t.AnchoredPosition = Vector2.Zero;
            mShakeTween = null;
            var done = mShakeDone;
            mShakeDone = null;
            done?.Invoke();
        });
    }

    public void StopShake()
    {
        StopShakeTween();
        var done = mShakeDone;
        mShakeDone = null;
        done?.Invoke();
    }

    private void StopShakeTween()
    {
        mShakeTween?.Kill();
        mShakeTween = null;
        if (num != null) num.Transform.AnchoredPosition = Vector2.Zero;
    }

    // ---- clear effect ----

    public void PlayClearEffect()
    {
        var fx = PoolManager.Instance?.Take(Res.PREFAB_CLEAR_VFX);
        if (fx != null) PlaceEffect(fx, Res.PREFAB_CLEAR_VFX);
        if (mCell != null && mCell.Value > 0 && num != null && num.GameObject.ActiveSelf)
        {
            var burst = PoolManager.Instance?.Take(Res.PREFAB_CLEAR_NUMBER);
            if (burst != null)
            {
                var label = burst.GetComponentInChildren<UIText>();
                if (label != null)
                {
                    label.Text = NumberText(mCell.Value);
                    label.Color = UIHelper.GetNumColor(mCell.Value);
                }
                PlaceEffect(burst, Res.PREFAB_CLEAR_NUMBER);
            }
        }
    }

    private void PlaceEffect(GameObject fx, string path)
    {
        fx.Transform.SetParent(Transform, false);
        fx.Transform.SetAsLastSibling();
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.Transform.AnchoredPosition = Vector2.Zero;
        fx.Transform.LocalScale = Vector3.One;
        fx.SetActive(true);
        fx.GetComponent<CellBurst>()?.Play();
        EngineObservable.Timer(CellBurst.LIFETIME, GameObject).Subscribe(fx, (_, f) =>
        {
            if (f.IsDestroyed) return;
            f.SetActive(false);
            PoolManager.Instance?.Return(path, f);
        });
    }

    // ---- element layers ----

    public void DisplayPlacement(NumGrid cell, bool levelStart)
    {
        HideElements();
        ShowMain(cell);
        ShowAttach(cell);
        var cover = cell.CoverPlacement;
        if (cover.type == TargetType.Cloud) ElementImage("cloud", "tex_cloud", 3);
        else if (cover.type == TargetType.Leaf) ElementImage("leaf", "tex_leaf", 3);
        var addition = cell.AdditionPlacement;
        if (addition.type == TargetType.TopIce && addition.extra > 0)
            ElementImage("topIce", "tex_ice_" + Math.Clamp(addition.extra, 1, 3), 2);
        else if (addition.type == TargetType.LadybirdLeaf) PopIn(ElementImage("ladybirdLeaf", "tex_ladybird_leaf", 2));
        ShowValue(cell.Value);
    }

    private void ShowMain(NumGrid cell)
    {
        var p = cell.Placement;
        switch (p.type)
        {
            case TargetType.Grass: ElementImage("grass", "tex_grass", 0); break;
            case TargetType.Ice when p.extra > 0: ElementImage("ice", "tex_ice_" + Math.Clamp(p.extra, 1, 3), 2); break;
            case TargetType.Stone: ElementImage("stone", "tex_stone", 1); break;
            case TargetType.Shell: ElementImage("shell", "tex_shell_open", 0); break;
            case TargetType.YellowCan: ShowCan(cell, "tex_yellow_can", cell.YellowCanNum, p.extra); break;
            case TargetType.GreenCan: ShowCan(cell, "tex_green_can", cell.GreenCanNum, p.extra); break;
            case TargetType.BlueCan: ShowCan(cell, "tex_blue_can", cell.BlueCanNum, p.extra); break;
            case TargetType.Sunflower:
                if (p.extra >= 1) ElementImage("sunflowerLeaf", "tex_sunflower_1", 0);
                if (p.extra >= 2) ElementImage("sunflowerPetal", "tex_sunflower_2", 2);
                break;
            case TargetType.Dandelion: ElementImage("dandelion", "tex_dandelion", 1); break;
            case TargetType.Calendar when p.extra > 0:
                ElementImage("calendar", "tex_calendar_1", 0);
                for (int i = 0; i < 3; i++)
                {
                    var lamp = ElementImage("lamp" + i, i < 3 - p.extra ? "tex_calendar_lamp_on" : "tex_calendar_lamp_off", 2, 26f);
                    lamp.Transform.AnchoredPosition = new Vector2(-30f + 30f * i, -36f);
                }
                break;
            case TargetType.FlowerSeed when p.extra > 0:
                ElementImage("flowerSeed", "tex_flower_seed_" + Math.Clamp(4 - p.extra, 1, 3), 1);
                break;
            case TargetType.Lotus:
                if (p.extra >= 1) ElementImage("lotusLeaf", "tex_lotus_1", 0);
                if (p.extra >= 2) ElementImage("lotusFlower", "tex_lotus_2", 2);
                if (p.extra >= 3) ElementImage("lotusFlower2", "tex_lotus_3", 2);
                break;
            case TargetType.GrassCurtain:
                if (p.extra == 2) ElementImage("grassCurtainBody", "tex_grass_curtain_body", 2);
                var top = ElementImage("grassCurtainTop", "tex_grass_curtain_top", 2, 104f, 30f);
                top.Transform.AnchoredPosition = new Vector2(0f, 38f);
                var c = top.Color;
                top.Color = new Color(c.R, c.G, c.B, p.extra == 2 ? 1f : 0.4f);
                break;
            case TargetType.StoneMouse: ElementImage("stoneMouse", "tex_stone_mouse", 1); break;
            case TargetType.CloudKey:
                ElementImage("cloudKey", "tex_cloud_key", 0);
                for (int i = 0; i < 3; i++)
                {
                    if (i >= p.extra) continue;
                    var d = ElementImage("diamond" + i, "tex_diamond_small_purple", 2, 26f);
                    d.Transform.AnchoredPosition = new Vector2(-30f + 30f * i, 36f);
                }
                break;
        }
    }

    private void ShowCan(NumGrid cell, string sprite, int collected, int needed)
    {
        int stage = needed <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(3f * collected / needed), 0, 3);
        ElementImage("can", stage == 0 ? sprite : sprite + "_fill_" + stage, 1);
        var counter = Counter();
        counter.Text = collected + "/" + needed;
        counter.Show();
    }

    private void ShowAttach(NumGrid cell)
    {
        switch (cell.AttachPlacement.type)
        {
            case TargetType.Bubble: Bob(PopIn(ElementImage("bubble", "tex_bubble", 4))); break;
            case TargetType.Ladybird: Bob(PopIn(ElementImage("ladybird", "tex_ladybird_1", 4))); break;
            case TargetType.LadybirdIce: Bob(PopIn(ElementImage("ladybirdIce", "tex_ladybirdice_1", 4))); break;
        }
    }

    private static Image PopIn(Image image)
    {
        var t = image.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        return image;
    }

    /// <summary>Creatures breathe gently while they sit.</summary>
    private static void Bob(Image image)
    {
        var t = image.Transform;
        t.TweenScale(new Vector3(1.06f, 0.95f, 1f), 0.9f).SetDelay(0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private UIText Counter()
    {
        if (mCounter != null) return mCounter;
        var go = new GameObject("canCounter");
        go.Transform.SetParent(elementParent ?? Transform, false);
        go.Transform.SizeDelta = new Vector2(110f, 40f);
        go.Transform.AnchoredPosition = new Vector2(0f, -40f);
        var text = go.AddComponent<UIText>();
        text.FontSize = 30f;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return mCounter = text;
    }

    /// <summary>The element image of that slot, made on first use, shown with the sprite; <paramref name="order"/>
    /// keeps layers stacked (0 under the number, higher above it).</summary>
    private Image ElementImage(string slot, string sprite, int order, float width = ELEMENT_SIZE, float height = 0f)
    {
        if (!mImages.TryGetValue(slot, out var image))
        {
            var go = new GameObject(slot);
            var parent = order == 0 || order == 1 ? elementParent : spineParent;
            go.Transform.SetParent(parent ?? Transform, false);
            image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            mImages[slot] = image;
        }
        image.Transform.SizeDelta = new Vector2(width, height > 0f ? height : width);
        image.Sprite = AssetLoader.LoadSprite(sprite, Res.ATLAS_COMMON);
        image.Color = Color.White;
        image.Transform.AnchoredPosition = Vector2.Zero;
        image.Show();
        return image;
    }

    private void HideElements()
    {
        foreach (var image in mImages.Values)
        {
            if (!image.GameObject.ActiveSelf) continue;
            Tweens.Kill(image.Transform);
            image.Transform.LocalScale = Vector3.One;
            image.Hide();
        }
        mCounter?.Hide();
    }

    public void ResetView()
    {
        HideElements();
        StopShakeTween();
        mShakeDone = null;
        mSelectTween?.Kill();
        if (num != null) { num.Transform.LocalScale = Vector3.One; num.Hide(); }
        selectedBg?.Hide();
        gridHintBg?.Hide();
        star?.Hide();
        if (gridBg != null) gridBg.Color = BackgroundColor(CurrentType);
    }
}
