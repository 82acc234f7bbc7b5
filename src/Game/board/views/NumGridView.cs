/*
 * Draws one board cell and plays its reactions: number, selection and hint looks, element
 * pictures, pooled effects and the copies that fly to the target bar. Bind links the view to its
 * NumGrid, and DisplayPlacement then redraws from that cell: it hides the old pictures, adds main
 * element, figures and covers, and settles the number last. Element pictures live in a dictionary
 * keyed by slot name, so a redraw, a progress update and a flight reach the same Image through the
 * same string. The number's position belongs to the shake tween and its scale to the select tween,
 * and both must be stopped before the number is reset. ResetView clears the looks for reuse, while
 * ReleaseKept also destroys the pictures made on demand.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A board cell on screen: its background (the tap target), selection and hint looks, the number label and one image
/// per element layer. The layout gives the fixed parts; element images are made the first time the cell needs them
/// and kept while the row is on the board (a redraw never builds them twice), then go when the row goes back.
/// </summary>
public sealed partial class NumGridView : Component, INumGridView, IPointerDownHandler
{
    public const float CELL_WIDTH = 115f;
    /// <summary>
    /// Default side of an element picture. Centred in a cell 115 wide, a picture of 104 leaves 5.5
    /// units free on the left and right.
    /// </summary>
    public const float ELEMENT_SIZE = 104f;

    public Image? gridBg;
    public Image? selectedBg;
    public Image? gridHintBg;
    public UIText? num;
    public RectTransform? elementParent;
    public RectTransform? spineParent;
    public Image? star;

    [NonCopied] private NumGrid? mCell;
    /// <summary>
    /// The running shake, which moves the number's anchored position. It is kept apart from
    /// mSelectTween, which scales the number, so a shake and a press can run together.
    /// </summary>
    [NonCopied] private Tween? mShakeTween;
    /// <summary>
    /// Shared by the press and the hint animation. Both scale the number's transform, so whichever
    /// starts kills the other first; otherwise two tweens would write the same scale.
    /// </summary>
    [NonCopied] private Tween? mSelectTween;
    /// <summary>
    /// The callback owed to the caller of Shake. It is held here, not just in the tween, so that
    /// StopShake can still run it when the shake is cut short.
    /// </summary>
    [NonCopied] private Action? mShakeDone;
    [NonCopied] private Dictionary<string, Image>? mImageSlots;

    /// <summary>
    /// Creates the dictionary on first access. Code that merely looks for a picture reads
    /// mImageSlots instead, so that a cell without elements does not allocate one.
    /// </summary>
    private Dictionary<string, Image> mImages => mImageSlots ??= new Dictionary<string, Image>(StringComparer.Ordinal);
    [NonCopied] private UIText? mCounter;

    /// <summary>The cell this view draws (the row hands it over when the row is built).</summary>
    public NumGrid? Cell => mCell;

    /// <summary>
    /// Links both ways: the view reads its cell for taps and number rules, and the cell reaches its
    /// view through View. Until this runs, taps do nothing and ShowValue judges by the value and
    /// the shell flag alone.
    /// </summary>
    public void Bind(NumGrid cell)
    {
        mCell = cell;
        cell.View = this;
    }

    public Vector3 WorldPosition
    {
        get
        {
            // Uses the centre of the rect, not the transform's own position, so the result does
            // not depend on where the pivot lies. Z is flattened to 0.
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
        // Three reasons hide the number: a negative value, a shut shell, or an element that covers
        // it. The element test reads the bound mCell, not an argument, so Bind must come first. A
        // redraw after a shell opens needs mShellShut to be down already, or the number stays
        // hidden.
        if (value < 0 || mShellShut || (mCell != null && HidesNumber(mCell))) { num.Hide(); return; }
        num.Show();
        if (mCell is { Cleared: true }) { SetClearSprite(value, false); return; }
        SetSpriteByColor(value);
    }

    /// <summary>
    /// Elements that take the number's place. A lotus hides it just at stage 3 and up, the stage at
    /// which ShowMain adds the second flower; at stages 1 and 2 the number stays visible.
    /// </summary>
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

    /// <summary>
    /// Single digits come from the table, which spares a new string on each redraw; other values,
    /// such as 12, are formatted with the current culture.
    /// </summary>
    private static string NumberText(int val) => val is >= 0 and <= 9 ? s_digits[val] : val.ToString(System.Globalization.CultureInfo.CurrentCulture);

    public void SetClearSprite(int value, bool fade)
    {
        if (num == null) return;
        if (value < 0) { num.Hide(); return; }
        num.Text = NumberText(value);
        var c = ClearedColor(CurrentType);
        if (fade)
        {
            // Stops a colour tween still running on the label, so that it cannot overwrite the
            // fade to the cleared colour.
            Tweens.Kill(num);
            num.TweenColor(c, 0.25f).SetEase(Ease.Linear);
        }
        else num.Color = c;
    }

    public void SetGrid(NumGrid cell)
    {
        if (gridBg != null) gridBg.Color = BackgroundColor(CurrentType);
        if (num == null) return;
        // Shows the label first and lets the branches below hide it again. The uncleared branch
        // goes through ShowValue, so a stone or a shut shell still ends with a hidden number.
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
        // Keeps the tint from the layout and forces just the alpha, to 0.6.
        selectedBg.Color = new Color(c.R, c.G, c.B, 0.6f);
        selectedBg.Show();
        PlayPressAnim();
    }

    public void ShowHint(bool shown)
    {
        if (gridHintBg == null) return;
        if (!shown) { gridHintBg.Hide(); return; }
        gridHintBg.Show();
        PlaySelectAnim();
    }

    /// <summary>The ease of the number's return after its dip; the default when the layout gives none.</summary>
    public AnimationCurve? selectAnimCurve;

    /// <summary>The number dips and comes back smaller: the answer to a hint.</summary>
    private void PlaySelectAnim()
    {
        if (num == null) return;
        mSelectTween?.Kill();
        mSelectTween = PlaySelectAnim(num.Transform, selectAnimCurve);
    }

    /// <summary>A pressed number gives a small dip and comes back to its size.</summary>
    private void PlayPressAnim()
    {
        if (num == null) return;
        // Killing an earlier tween may leave the number part-way through a dip. The new sequence
        // starts from that scale and ends at exactly one, 0.3 seconds later (0.1 down, 0.2 back).
        mSelectTween?.Kill();
        var t = num.Transform;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Append(t.TweenScale(new Vector3(0.8f, 0.8f, 1f), 0.1f).SetEase(Ease.InCubic));
        seq.Append(t.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack));
        mSelectTween = seq;
    }

    public void Shake(Action onComplete)
    {
        // With no number to shake, the callback runs at once, so a caller waiting on it is not
        // left hanging.
        if (num == null) { onComplete(); return; }
        // Stops an earlier shake and recentres the number before the new punch starts; otherwise
        // the punch would swing around an offset position. The callback stored next replaces the
        // one held before.
        StopShakeTween();
        mShakeDone = onComplete;
        var t = num.Transform;
        mShakeTween = t.TweenPunchAnchorPos(new Vector2(15f, 0f), 0.3f, 15, 1f).OnComplete(() =>
        {
            t.AnchoredPosition = Vector2.Zero;
            mShakeTween = null;
            // The field is emptied before the callback runs. The callback can then start another
            // Shake without its new callback being wiped, and a later StopShake finds nothing to
            // run twice.
            var done = mShakeDone;
            mShakeDone = null;
            done?.Invoke();
        });
    }

    /// <summary>
    /// Ends the shake early but still runs the pending callback, so code waiting for the shake goes
    /// on. ResetView, by contrast, drops the callback unrun.
    /// </summary>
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
        // A killed punch leaves the number wherever it was in its swing, so it is put back to the
        // centre.
        if (num != null) num.Transform.AnchoredPosition = Vector2.Zero;
    }

    // ---- clear effect ----

    public void PlayClearEffect()
    {
        PlayPooled(Res.PREFAB_CLEAR_VFX, CellBurst.LIFETIME);
        // The number burst needs a value above 0 and a label that is still active, so this must be
        // called before the cell's number is hidden or its value wiped. The plain burst above
        // plays regardless.
        if (mCell == null || mCell.Value <= 0 || num == null || !num.GameObject.ActiveSelf) return;
        var burst = PlayPooled(Res.PREFAB_CLEAR_NUMBER, CellBurst.LIFETIME);
        var label = burst?.GetComponentInChildren<UIText>();
        if (label == null) return;
        label.Text = NumberText(mCell.Value);
        label.Color = UIHelper.GetNumColor(mCell.Value);
    }

    /// <summary>
    /// A pooled effect on this cell: placed at its centre (plus <paramref name="offset"/>), on its own sorting when a
    /// layer is given, played, and given back to its pool after <paramref name="seconds"/> on the game clock (a row
    /// may leave before the effect ends).
    /// </summary>
    private GameObject? PlayPooled(string path, float seconds, string? layer = null, int order = 0, Vector2 offset = default)
    {
        var go = PoolManager.Instance?.Take(path);
        if (go == null) return null;
        var t = go.Transform;
        t.SetParent(Transform, false);
        t.SetAsLastSibling();
        // A pooled object keeps the placement of its last use, so position, offset and scale are
        // all set again after it is parented to this cell.
        t.LocalPosition = Vector3.Zero;
        t.AnchoredPosition = offset;
        t.LocalScale = Vector3.One;
        if (layer != null) go.GetComponentExt<Canvas>().SetLayer(layer, order);
        go.SetActive(true);
        go.GetComponent<CellBurst>()?.Play();
        // The object and its path travel as state, so the static lambda captures nothing, neither
        // this view nor its cell. The object is a child of the cell and may be destroyed with it
        // before the time is up, hence the check before it is switched off and returned.
        Observable.Timer(TimeSpan.FromSeconds(seconds), EngineReactive.GameTime).Subscribe((go, path), static (_, s) =>
        {
            if (s.go.IsDestroyed) return;
            s.go.SetActive(false);
            PoolManager.Instance?.Return(s.path, s.go);
        });
        return go;
    }

    // ---- element effects ----

    /// <summary>The pooled effect of each element reaction: its layout, how long it lives, its sorting and placing.</summary>
    private static (string path, float seconds, string layer, int order, Vector2 offset)? EffectAsset(ElementEffect effect) => effect switch
    {
        ElementEffect.IceCrush => (Res.PREFAB_ICE_SCRATCH, 2.1f, nameof(UIType.Fixed), 1, Vector2.Zero),
        ElementEffect.LeafFloat => (Res.PREFAB_LEAF_FLOAT, 1f, nameof(UIType.Fixed), 1, Vector2.Zero),
        ElementEffect.PetalFloat or ElementEffect.SunflowerFloat => (Res.PREFAB_PETAL_FLOAT, 1.2f, nameof(UIType.Fixed), 1, Vector2.Zero),
        ElementEffect.DandelionFloat => (Res.PREFAB_DANDELION_FLOAT, 1.5f, nameof(UIType.Fixed), 1, Vector2.Zero),
        ElementEffect.WaterBubble => (Res.PREFAB_WATER_BUBBLE, 1.5f, nameof(UIType.GameUI), 10, Vector2.Zero),
        ElementEffect.IceSpread => (Res.PREFAB_ICE_SPREAD, 1.2f, nameof(UIType.Fixed), 1, Vector2.Zero),
        ElementEffect.ProduceIce => (Res.PREFAB_ICE_PRODUCE, 1.2f, nameof(UIType.Fixed), 1, new Vector2(0f, -35.4f)),
        _ => null,
    };

    private bool PlayEffectAsset(ElementEffect effect)
    {
        // False means that the effect has no pooled asset, which sends PlayElementEffect on to its
        // hand-made animations.
        if (EffectAsset(effect) is not { } fx) return false;
        PlayPooled(fx.path, fx.seconds, fx.layer, fx.order, fx.offset);
        return true;
    }

    public void PlayElementEffect(NumGrid cell, ElementEffect effect)
    {
        // A pooled effect ends the matter here. SunflowerFloat is held back although it has an
        // asset, because its own method in the switch handles it.
        if (effect != ElementEffect.SunflowerFloat && PlayEffectAsset(effect)) return;
        switch (effect)
        {
            case ElementEffect.DandelionShake: PlayDandelionShake(); break;
            case ElementEffect.CloudFade: PlayCloudFade(); break;
            case ElementEffect.SunflowerFloat: PlaySunflowerFloat(); break;
            case ElementEffect.StoneMouseDie:
                PlayStoneMouseDie();
                break;
            case ElementEffect.LotusFade: PlayLotusFade(cell); break;
            case ElementEffect.CalendarLamp when cell.MainType == TargetType.Calendar && cell.Placement.extra < 3:
                // The lamp the count has just lit fades in.
                var lamp = CalendarLamp(Math.Clamp(2 - cell.Placement.extra, 0, 2));
                // Must follow CalendarLamp, which goes through ElementImage and resets the colour
                // to opaque white.
                lamp.Color = new Color(1f, 1f, 1f, 0f);
                lamp.TweenAlpha(1f, ElementReactions.CALENDAR_LAMP_FADE).SetEase(Ease.OutCirc);
                break;
            case ElementEffect.ShellClose:
                PlayShellClose(cell);
                break;
            case ElementEffect.GrassCurtainOpen: PlayGrassCurtainOpen(); break;
            case ElementEffect.GrassCurtainClose: PlayGrassCurtainClose(); break;
        }
    }

    private static void FadeOut(Image image, float seconds) => image.TweenAlpha(0f, seconds).SetEase(Ease.OutCubic);

    /// <summary>
    /// Finds a slot's picture just while it is active. A slot that was never made and one that is
    /// hidden both give null, so callers need a single check.
    /// </summary>
    private Image? Shown(string slot) =>
        mImageSlots != null && mImageSlots.TryGetValue(slot, out var image) && image.GameObject.ActiveSelf ? image : null;

    private static Sprite? Sprite(string name) => AssetLoader.LoadSprite(name, Res.ATLAS_COMMON);

    public void ShowCanProgress(NumGrid cell, int absorbed, int capacity)
    {
        var counter = Counter();
        // The text is clamped to the capacity, so 12 absorbed of 10 reads "10/10". A negative
        // capacity is treated as 0 for the clamp.
        counter.Text = Math.Clamp(absorbed, 0, Math.Max(0, capacity)) + "/" + capacity;
        counter.Show();
        string can = cell.MainType switch
        {
            TargetType.GreenCan => "tex_green_can",
            TargetType.BlueCan => "tex_blue_can",
            _ => "tex_yellow_can",
        };
        // Rounds up, so the first unit already shows some fill. With a capacity of 10: 0 gives
        // stage 0, 1 to 3 give stage 1, 4 to 6 give stage 2, and 7 to 10 give stage 3. A capacity
        // of 0 or less stays at stage 0 and avoids the division.
        int stage = capacity <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(3f * absorbed / capacity), 0, 3);
        if (Shown("can") is { } image) image.Sprite = Sprite(stage == 0 ? can : can + "_fill_" + stage);
    }

    public void ShowCloudKeyDiamonds(NumGrid cell, int diamonds, DiamondColor color)
    {
        var sprite = UIHelper.GetDiamondSprite(color, true);
        for (int i = 0; i < 3; i++)
        {
            // Walks all three slots so that diamonds beyond the count are hidden, not just new
            // ones added. With 2 diamonds, slots 0 and 1 are drawn and slot 2 is hidden.
            if (i >= diamonds) { Shown("diamond" + i)?.Hide(); continue; }
            var d = ElementImage("diamond" + i, "tex_diamond_small_purple", 2, 26f);
            if (sprite != null) d.Sprite = sprite;
            // Set after ElementImage, which centres the picture. The three diamonds stand at x
            // -30, 0 and 30, as in ShowMain, which uses the same slots.
            d.Transform.AnchoredPosition = new Vector2(-30f + 30f * i, 36f);
        }
        if (Shown("cloudKey") is { } key) key.Sprite = Sprite(color == DiamondColor.None ? "tex_cloud_key" : "tex_cloud_key_" + color.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Halts motion without hiding anything. The number returns to its centre and full scale, since
    /// a killed tween would leave it part-way. A pending shake callback is not run here; it stays
    /// stored for StopShake.
    /// </summary>
    public void StopTweens()
    {
        EndAllPlayOuts();
        StopShakeTween();
        mSelectTween?.Kill();
        if (num != null) { Tweens.Kill(num.Transform); num.Transform.LocalScale = Vector3.One; }
        if (mImageSlots == null) return;
        foreach (var image in mImageSlots.Values) Tweens.Kill(image.Transform);
    }

    // ---- flights ----

    /// <summary>
    /// A copy of the picture a target shows, placed exactly over this cell, for its flight to the target bar; the
    /// cell's own picture of it is hidden. Null when the cell has nothing to show for it.
    /// </summary>
    public GameObject? MakeFlightCopy(TargetEntity target)
    {
        var go = new GameObject("flight");
        go.Transform.SetParent(Transform, false);
        go.Transform.SizeDelta = new Vector2(ELEMENT_SIZE, ELEMENT_SIZE);
        if (target.type == TargetType.Number)
        {
            var text = go.AddComponent<UIText>();
            text.Text = NumberText(target.extra);
            text.FontSize = num?.FontSize ?? 80f;
            text.Color = UIHelper.GetNumColor(target.extra);
            text.RaycastTarget = false;
            return go;
        }
        // The flower seed and the ladybird fly as themselves.
        if (target.type is TargetType.FlowerSeed or TargetType.Ladybird
            && DetachFigure(target.type == TargetType.FlowerSeed ? FigureKind.FlowerSeed : FigureKind.Ladybird) is { } figure)
        {
            Destroy(go);
            var ft = figure.Transform;
            Tweens.Kill(ft);
            // Keeps the world position, so the figure does not jump when its parent changes. Its
            // tweens are killed first so that they cannot go on moving it during the flight.
            ft.SetParent(Transform, true);
            return figure.GameObject;
        }
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        var source = FlightSource(target.type);
        // Takes the sprite on show, so a half-filled can flies half filled; the target's icon is
        // the fallback. The source is hidden just after its sprite is read, which makes the
        // picture seem to leave the cell.
        image.Sprite = source?.Sprite ?? UIHelper.GetTargetImage(target.type, target.extra);
        source?.Hide();
        if (image.Sprite == null) { Destroy(go); return null; }
        return go;
    }

    private Image? FlightSource(TargetType type) => type switch
    {
        TargetType.Grass => Shown("grass"),
        TargetType.Leaf => Shown("leaf"),
        TargetType.Lotus => Shown("lotusLeaf"),
        TargetType.YellowCan or TargetType.GreenCan or TargetType.BlueCan => Shown("can"),
        TargetType.LadybirdIce => Shown("ladybirdIce"),
        TargetType.Sunflower => Shown("sunflowerLeaf"),
        TargetType.Dandelion => Shown("dandelion"),
        TargetType.GrassCurtain => Shown("grassCurtainTop"),
        TargetType.Calendar => Shown("calendar"),
        TargetType.CloudKey => Shown("cloudKey"),
        _ => null,
    };

    // ---- element layers ----

    public void DisplayPlacement(NumGrid cell, bool levelStart)
    {
        // Hiding comes first, because the calls below show just what the cell now holds and would
        // leave older layers visible. ShowValue comes last and decides whether the number appears.
        HideElements();
        ShowMain(cell, levelStart);
        ShowFigures(cell, levelStart);
        ShowCovers(cell);
        ShowValue(cell.Value);
    }

    private void ShowCovers(NumGrid cell)
    {
        var cover = cell.CoverPlacement;
        if (cover.type == TargetType.Cloud) ElementImage("cloud", "tex_cloud", 3);
        else if (cover.type == TargetType.Leaf) ElementImage("leaf", "tex_leaf", 3);
        var addition = cell.AdditionPlacement;
        // The ice level is clamped to the three sprites, so an extra of 5 still draws tex_ice_3.
        // At 0 there is no ice to draw.
        if (addition.type == TargetType.TopIce && addition.extra > 0)
            ElementImage("topIce", "tex_ice_" + Math.Clamp(addition.extra, 1, 3), 2);
        else if (addition.type == TargetType.LadybirdLeaf) PopIn(ElementImage("ladybirdLeaf", "tex_ladybird_leaf", 2));
    }

    private void ShowMain(NumGrid cell, bool levelStart)
    {
        var p = cell.Placement;
        switch (p.type)
        {
            case TargetType.Grass: ElementImage("grass", "tex_grass", 0); break;
            case TargetType.Ice when p.extra > 0: ElementImage("ice", "tex_ice_" + Math.Clamp(p.extra, 1, 3), 2); break;
            case TargetType.Stone: ElementImage("stone", "tex_stone", 1); break;
            case TargetType.Shell: OpenShell(cell); break;
            // At level start the count is forced to 0 whatever the cell has stored; a later redraw
            // uses the stored count.
            case TargetType.YellowCan: ShowCan("tex_yellow_can", levelStart ? 0 : cell.YellowCanNum, p.extra); break;
            case TargetType.GreenCan: ShowCan("tex_green_can", levelStart ? 0 : cell.GreenCanNum, p.extra); break;
            case TargetType.BlueCan: ShowCan("tex_blue_can", levelStart ? 0 : cell.BlueCanNum, p.extra); break;
            case TargetType.Sunflower:
                // Stages add up instead of replacing each other: extra 2 shows leaf and petal,
                // extra 1 just the leaf. The lotus below works the same way with three layers.
                if (p.extra >= 1) ElementImage("sunflowerLeaf", "tex_sunflower_1", 0);
                if (p.extra >= 2) ElementImage("sunflowerPetal", "tex_sunflower_2", 2);
                break;
            case TargetType.Dandelion: ElementImage("dandelion", "tex_dandelion", 1); break;
            case TargetType.Calendar when p.extra > 0:
                ElementImage("calendar", "tex_calendar_1", 0);
                // only the lamps the clears have lit show
                for (int i = 0; i < 3 - p.extra && i < 3; i++) CalendarLamp(i);
                break;
            case TargetType.Lotus:
                if (p.extra >= 1) ElementImage("lotusLeaf", "tex_lotus_1", 0);
                if (p.extra >= 2) ElementImage("lotusFlower", "tex_lotus_2", 2);
                if (p.extra >= 3) ElementImage("lotusFlower2", "tex_lotus_3", 2);
                break;
            case TargetType.GrassCurtain when p.extra is 1 or 2:
                // At 2 the curtain has its body and an opaque top; at 1 just the top is drawn, at
                // CURTAIN_UP_ALPHA.
                if (p.extra == 2) CurtainBody(1f);
                CurtainTop(p.extra == 2 ? 1f : CURTAIN_UP_ALPHA);
                break;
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

    /// <summary>The can and its counter; a level starts at "0/{capacity}" and the stored count is written next.</summary>
    private Image CalendarLamp(int index)
    {
        var lamp = ElementImage("lamp" + index, "tex_calendar_lamp_on", 2, 26f);
        lamp.Transform.AnchoredPosition = new Vector2(-30f + 30f * index, -36f);
        return lamp;
    }

    private void ShowCan(string sprite, int collected, int needed)
    {
        collected = Math.Clamp(collected, 0, Math.Max(0, needed));
        int stage = needed <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(3f * collected / needed), 0, 3);
        ElementImage("can", stage == 0 ? sprite : sprite + "_fill_" + stage, 1);
        var counter = Counter();
        counter.Text = collected + "/" + needed;
        counter.Show();
    }

    private static Image PopIn(Image image)
    {
        var t = image.Transform;
        // Ends an earlier scale tween before the picture is shrunk to 0.2, so a redraw during a
        // pop restarts it cleanly.
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        return image;
    }

    private UIText Counter()
    {
        // Made once and then reused until ReleaseKept destroys it and clears the field. It is not
        // in the slot dictionary, so hiding and destroying the pictures must deal with it
        // separately.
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
        // A reused picture may still be in its leaving animation, which would go on to alter it
        // after this redraw, so that is stopped first.
        if (mImages.TryGetValue(slot, out var image)) StopPlayOut(image);
        else
        {
            var go = new GameObject(slot);
            // The order picks the parent and nothing more: 0 and 1 go under elementParent, 2 and
            // above under spineParent. It is read just when the slot is made, so a later call with
            // another order does not move the picture.
            var parent = order == 0 || order == 1 ? elementParent : spineParent;
            go.Transform.SetParent(parent ?? Transform, false);
            image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            mImages[slot] = image;
        }
        image.Transform.SizeDelta = new Vector2(width, height > 0f ? height : width);
        image.Sprite = AssetLoader.LoadSprite(sprite, Res.ATLAS_COMMON);
        // Undoes what an earlier use left behind, such as an alpha faded to 0 or an offset.
        // Callers that want another colour or position must therefore set it after this call.
        image.Color = Color.White;
        image.Transform.AnchoredPosition = Vector2.Zero;
        image.Show();
        return image;
    }

    private void HideElements()
    {
        foreach (var image in mImages.Values)
        {
            // Pictures in a leaving animation are left to finish it, so a redraw does not cut the
            // effect off.
            if (!image.GameObject.ActiveSelf || IsPlayingOut(image)) continue;
            Tweens.Kill(image.Transform);
            image.Transform.LocalScale = Vector3.One;
            image.Hide();
        }
        mCounter?.Hide();
    }

    /// <summary>
    /// The row went back to its pool: the element images, marks and counter this cell made for its levels go with it,
    /// so a reused row holds only what its new level shows, not every kind it ever showed.
    /// </summary>
    public void ReleaseKept()
    {
        // Resets first, while the pictures and the counter still exist, and destroys them
        // afterwards.
        ResetView(fromUndo: false);
        DestroyAll(mImageSlots);
        DestroyAll(mMarks);
        if (mCounter != null) { Tweens.Kill(mCounter); Destroy(mCounter.GameObject); mCounter = null; }
        // A shell left shut at the end of a level would otherwise make ShowValue hide the number
        // when the row is used again.
        mShellShut = false;
    }

    private static void DestroyAll(Dictionary<string, Image>? images)
    {
        if (images == null) return;
        foreach (var image in images.Values)
        {
            // Colour tweens target the image and scale tweens its transform, so both are killed
            // before the object goes; a tween left running would write to a destroyed object.
            Tweens.Kill(image);
            Tweens.Kill(image.Transform);
            Destroy(image.GameObject);
        }
        images.Clear();
    }

    public void ResetView()
    {
        EndAllPlayOuts();
        HideElements();
        ReturnAllFigures();
        StopShakeTween();
        // Forgets the shake callback without running it: the cell is being cleared, so the step
        // that waited for the shake must not go on.
        mShakeDone = null;
        mSelectTween?.Kill();
        if (num != null) { num.Transform.LocalScale = Vector3.One; num.Hide(); }
        selectedBg?.Hide();
        gridHintBg?.Hide();
        star?.Hide();
        if (gridBg != null) gridBg.Color = BackgroundColor(CurrentType);
    }
}
