/*
 * Draws a tutorial cell and carries it from dealing to clearing. InitWithGridData copies a
 * NumGridData into the cell and draws it, a press hands the cell itself to GameGuideManager, and
 * Clear plays two pooled effects before the number turns grey. A value of -1 stands for an empty
 * cell throughout, and Reset brings a used cell back to that state. GuideNumGridRow passes a reset
 * on to its cells, while the two pair classes at the end only hold references to two cells.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// One cell of the tutorial board, state and look at once: its number, the cleared, selected and tappable flags,
/// its place on the board, the hint borders, the diagonal arrow and the clear effect. A press goes to the controller.
/// </summary>
public sealed class GuideNumGrid : Component
{
    public Image? gridBg;
    public Image? gridHintBg;
    public Image? gridBigHintBg;
    public UIText? num;
    public GameObject? parentRef;
    public Image? selectedBg;
    public AnimationCurve? selectAnimCurve;
    public Image? arrow;

    public static readonly Vector2 BigHintSize = new(630f, 630f);
    public static readonly Vector2 BigHintHiddenSize = new(200f, 200f);
    public static readonly Vector2 ArrowShortSize = new(180f, 66f);
    public static readonly Vector2 ArrowLongSize = new(268f, 66f);
    /// <summary>
    /// Seconds: the number greys 0.1 after the clear starts, and the effects go back to the pool
    /// 0.45 later, at 0.55.
    /// </summary>
    public const float ClearGreyDelay = 0.1f, ClearEffectHold = 0.45f;

    private int value = -1;
    private int x, y;
    private bool mCleared, mIsSelected, mManualSelectable = true;
    private Sequence? mSequence;
    /// <summary>
    /// OnEnable runs at every enabling while the subscription lasts as long as the object; without
    /// this flag a cell enabled twice would report each press twice.
    /// </summary>
    private bool mSubscribed;
    // The layout's background tint, which a reset restores.
    private Color mNormalBgColor = Color.White;
    private bool mBgColorKept;

    public int Value
    {
        get => value;
        // Stores the value even without a text, then hides the number for -1 or draws it in its
        // board colour. The cleared flag is not looked at here; SetGrid is the method that picks
        // grey for a cleared cell.
        set
        {
            this.value = value;
            if (num == null) return;
            if (value == -1) { num.GameObject.SetActive(false); return; }
            num.GameObject.SetActive(true);
            SetSpriteByColor(value);
        }
    }

    public int X { get => x; set => x = value; }
    public int Y { get => y; set => y = value; }
    public bool Cleared => mCleared;
    public bool IsSelected => mIsSelected;
    /// <summary>
    /// Only stored here: Selected does not check it, so whoever handles a press has to ask.
    /// </summary>
    public bool ManualSelectable { get => mManualSelectable; set => mManualSelectable = value; }

    protected override void Awake() => KeepBgColor();

    protected override void OnEnable()
    {
        if (mSubscribed || gridBg == null) return;
        mSubscribed = true;
        gridBg.OnPointerDownAsObservable().Subscribe(this, static (_, g) => GameGuideManager.Instance.SelectGrid(g)).AddTo(GameObject);
    }

    /// <summary>
    /// Reads the tint only once, so a later call cannot take a changed background for the layout's
    /// own.
    /// </summary>
    private void KeepBgColor()
    {
        if (mBgColorKept || gridBg == null) return;
        mNormalBgColor = gridBg.Color;
        mBgColorKept = true;
    }

    /// <summary>
    /// The row (y) comes before the column (x). Null data leaves the cell as it was. The field is
    /// written instead of the property so that the drawing happens once, in SetGrid, with the
    /// cleared flag already known.
    /// </summary>
    public void InitWithGridData(NumGridData? gridData, int y, int x)
    {
        if (gridData == null) return;
        mCleared = gridData.cleared;
        value = gridData.value;
        this.y = y;
        this.x = x;
        // Named by where it was dealt, so scripts and tests can find each cell of the tutorial board.
        GameObject.Name = CellName(y, x);
        SetGrid();
    }

    public void SetGrid()
    {
        if (num == null) return;
        if (value == -1) { num.GameObject.SetActive(false); return; }
        num.GameObject.SetActive(true);
        // A cleared cell keeps showing its number, in grey; only -1 hides it.
        if (mCleared) SetClearSprite(value, false);
        else SetSpriteByColor(value);
    }

    /// <summary>
    /// Row 2, column 3 gives "GuideCell23". There is no separator, so names are distinct only while
    /// both indices are single digits.
    /// </summary>
    public static string CellName(int row, int col) => "GuideCell" + row + col;

    public static Color GetNumColor(int val) => UIHelper.GetNumColor(val);

    public void SetSpriteByColor(int val)
    {
        if (val == -1 || num == null) return;
        num.Text = val.ToString(System.Globalization.CultureInfo.CurrentCulture);
        num.Color = GetNumColor(val);
    }

    /// <summary>
    /// Changes the look only, either at once or over a quarter of a second; the cleared flag is
    /// left to the caller.
    /// </summary>
    public void SetClearSprite(int val, bool animFade)
    {
        if (val == -1 || num == null) return;
        num.Text = val.ToString(System.Globalization.CultureInfo.CurrentCulture);
        if (animFade) num.TweenColor(ConstDefine.GRAY_COLOR, 0.25f).SetEase(Ease.Linear);
        else num.Color = ConstDefine.GRAY_COLOR;
    }

    public void Reset()
    {
        // Must come before the colour is restored: on a cell that has not yet read its tint, the
        // field still holds plain white.
        KeepBgColor();
        if (gridBg != null)
        {
            gridBg.Color = mNormalBgColor;
            gridBg.GameObject.SetActive(true);
        }
        // A fade to grey still running would go on writing the colour after the reset.
        if (num != null) { num.KillTweens(); num.GameObject.SetActive(false); }
        gridHintBg?.GameObject.SetActive(false);
        selectedBg?.GameObject.SetActive(false);
        HideBigHintBorder();
        StopDiagonalArrowAnim();
        mCleared = false;
        mIsSelected = false;
        x = -1;
        y = -1;
        // Goes through the property, whose setter also keeps the number hidden for -1.
        Value = -1;
        mManualSelectable = true;
    }

    public void HilightTips()
    {
        gridHintBg?.GameObject.SetActive(true);
        PlaySelectAnim();
    }

    public void PlaySelectAnim()
    {
        if (num == null) return;
        NumGridView.PlaySelectAnim(num.Transform, selectAnimCurve);
    }

    public void HideTips() => gridHintBg?.GameObject.SetActive(false);

    /// <summary>
    /// An empty, cleared or already selected cell ignores the call, so callers can check IsSelected
    /// afterwards to see whether it took.
    /// </summary>
    public void Selected()
    {
        if (mIsSelected || value == -1 || mCleared) return;
        mIsSelected = true;
        if (selectedBg != null)
        {
            selectedBg.GameObject.SetActive(true);
            var c = selectedBg.Color;
            // The fades below leave this image at alpha 0, so being active is not enough to make
            // it visible.
            selectedBg.Color = new Color(c.R, c.G, c.B, 1f);
        }
        HideTips();
    }

    public void UnSelected()
    {
        mIsSelected = false;
        HideTips();
        selectedBg?.GameObject.SetActive(false);
    }

    public void ShowBigHintBorder()
    {
        if (gridBigHintBg == null) return;
        gridBigHintBg.GameObject.SetActive(true);
        gridBigHintBg.Transform.SizeDelta = BigHintSize;
    }

    public void HideBigHintBorder()
    {
        if (gridBigHintBg == null) return;
        gridBigHintBg.GameObject.SetActive(false);
        gridBigHintBg.Transform.SizeDelta = BigHintHiddenSize;
    }

    public void DiagonalArrowAnim()
    {
        // A sequence already running is killed first; otherwise its only reference would be
        // overwritten and it would loop on with no way to stop it from here.
        StopDiagonalArrowAnim();
        if (arrow == null) return;
        arrow.GameObject.SetActive(true);
        var t = arrow.Transform;
        mSequence = Tweens.Sequence().SetTarget(t);
        mSequence.Append(t.TweenSizeDelta(ArrowShortSize, 0.8f).SetEase(Ease.Linear));
        mSequence.Append(t.TweenSizeDelta(ArrowLongSize, 0.8f).SetEase(Ease.Linear));
        // Endless: each round is 0.8 s to the short size and 0.8 s to the long one, until
        // StopDiagonalArrowAnim kills it.
        mSequence.SetLoops(-1);
    }

    public void StopDiagonalArrowAnim()
    {
        if (mSequence is { } s && s.IsActive()) s.Kill();
        mSequence = null;
        arrow?.GameObject.SetActive(false);
    }

    /// <summary>Marks the cell cleared at once and plays its clear effect; the callback runs when the number greys.</summary>
    public void Clear(Action? callback)
    {
        PlayDarkModeClearVFX(callback);
        mCleared = true;
    }

    /// <summary>
    /// The sound and both effects start at once; greying and the callback wait for the first delay.
    /// It leaves the cleared flag alone, which Clear sets.
    /// </summary>
    public void PlayDarkModeClearVFX(Action? callback)
    {
        GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_NUM_CLEAR);
        // Puts the effects above the open windows: with a highest order of 10 the number effect
        // gets 11 and the other 12.
        int maxOrder = UIManager.Instance?.GetExistMaxOrder() ?? 0;
        var vfx = TakeEffect(Res.PREFAB_CLEAR_VFX, maxOrder + 2);
        var number = TakeEffect(Res.PREFAB_CLEAR_NUMBER, maxOrder + 1);
        // Copied now, so the delayed step greys the number the cell had when the clear began, even
        // if the value changes meanwhile.
        int val = value;
        var self = this;
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendInterval(ClearGreyDelay);
        seq.AppendCallback(() =>
        {
            self.SetClearSprite(val, false);
            callback?.Invoke();
        });
        seq.AppendInterval(ClearEffectHold);
        seq.AppendCallback(() =>
        {
            // Either take may have come back null, so each effect is checked by itself.
            if (vfx) GiveEffectBack(Res.PREFAB_CLEAR_VFX, vfx!, "Fixed", 0);
            if (number) GiveEffectBack(Res.PREFAB_CLEAR_NUMBER, number!, "GameUI", 1);
        });
    }

    private GameObject? TakeEffect(string path, int order)
    {
        var go = PoolManager.Instance?.Take(path);
        if (go == null) return null;
        go.GetComponentExt<Canvas>().SetLayer("Normal", order);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        go.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Activated last, once the layer, parent, position and scale are set, so the effect is
        // never shown out of place.
        go.SetActive(true);
        return go;
    }

    private static void GiveEffectBack(string path, GameObject go, string layer, int order)
    {
        go.SetActive(false);
        if (go.GetComponent<Canvas>() is { } canvas) canvas.SetLayer(layer, order);
        PoolManager.Instance?.Return(path, go);
    }

    // The two effects the tutorial does not use.

    public void PlayLightModeClearVFX(Action? callback)
    {
        // With no background to fade there is neither sound nor greying, but the callback still
        // runs so that the caller can go on.
        if (selectedBg == null) { callback?.Invoke(); return; }
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendCallback(() =>
        {
            GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_GAME_NUM_CLEAR);
            SetClearSprite(value, true);
            callback?.Invoke();
        });
        seq.Join(selectedBg.TweenAlpha(0f, 0.3f).SetEase(Ease.Linear));
    }

    /// <summary>
    /// Flashes the background from alpha 0 to 1 and back in 0.6 s. Returns null when there is
    /// nothing to play, which callers must expect; with isClearRow set, cleared and empty cells
    /// flash as well.
    /// </summary>
    public Tween? FadeAnim(bool isClearRow)
    {
        if (selectedBg == null) return null;
        if (!isClearRow && (mCleared || value == -1)) return null;
        selectedBg.GameObject.SetActive(true);
        var c = selectedBg.Color;
        selectedBg.Color = new Color(c.R, c.G, c.B, 0f);
        var seq = Tweens.Sequence().SetTarget(selectedBg);
        seq.Append(selectedBg.TweenAlpha(1f, 0.3f));
        seq.Append(selectedBg.TweenAlpha(0f, 0.3f));
        return seq;
    }
}

/// <summary>The pooled row of five tutorial cells; the controller's board refers to its very list.</summary>
public sealed class GuideNumGridRow : Component
{
    public List<GuideNumGrid?> row = new();

    // Cells are laid out as their own documents, so the row names itself as their row here.
    protected override void Awake()
    {
        foreach (var grid in row)
            if (grid) grid!.parentRef = GameObject;
    }

    /// <summary>
    /// Empties the cells but keeps them in the list; missing entries are skipped.
    /// </summary>
    public void Reset()
    {
        foreach (var grid in row)
            if (grid) grid!.Reset();
    }
}

/// <summary>The two cells of the clear-line animation.</summary>
public sealed class GuideClearLineEntity
{
    public readonly GuideNumGrid grid1, grid2;
    public GuideClearLineEntity(GuideNumGrid grid1, GuideNumGrid grid2) { this.grid1 = grid1; this.grid2 = grid2; }
}

/// <summary>A clearable pair of the tutorial board (the hint's answer).</summary>
public sealed class GuideClearableGridPair
{
    public readonly GuideNumGrid grid1, grid2;
    public GuideClearableGridPair(GuideNumGrid grid1, GuideNumGrid grid2) { this.grid1 = grid1; this.grid2 = grid2; }
}
