using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Which pool an animated figure goes back to (set when a cell takes it).</summary>
public sealed class PooledFigure : Component
{
    public string poolPath = "";
}

/// <summary>
/// A ladybird on its way to a new cell: parented to the destination's cell, it follows a Catmull-Rom path through a
/// random middle point to the cell's centre, so the destination's moves (scrolling, rows going) carry the path with
/// them. The "fly" animation runs fast along the path and slows for the last 0.2 s.
/// </summary>
public sealed class CreatureFlyer : Component
{
    public const float FLY_TIME_SCALE = 1.5f;
    public const float SETTLE_TIME_SCALE = 0.5f;
    public const float SLOW_AFTER = 0.1f;

    [NonCopied] private Vector2 mStart, mMiddle, mEnd;
    [NonCopied] private float mSeconds, mTime;
    [NonCopied] private SpineHelper? mFigure;
    [NonCopied] private bool mFlying;

    /// <summary>Starts the path from where the object is now, in its parent's space, to <paramref name="end"/>.</summary>
    public void Fly(Vector2 end, Vector2 middleOffset, float seconds, SpineHelper? figure)
    {
        mStart = Transform.AnchoredPosition;
        mEnd = end;
        mMiddle = (mStart + mEnd) * 0.5f + middleOffset;
        mSeconds = MathF.Max(0.01f, seconds);
        mTime = 0f;
        mFigure = figure;
        mFlying = true;
        var state = figure?.GetSkeletonAnimation()?.AnimationState;
        if (state != null) state.TimeScale = FLY_TIME_SCALE;
    }

    public void Stop() => mFlying = false;

    protected override void Update()
    {
        if (!mFlying) return;
        mTime += Time.DeltaTime;
        float u = MathF.Min(1f, mTime / mSeconds);
        Transform.AnchoredPosition = CatmullRom(mStart, mMiddle, mEnd, u);
        if (mTime >= mSeconds + SLOW_AFTER)
        {
            var state = mFigure?.GetSkeletonAnimation()?.AnimationState;
            if (state != null) state.TimeScale = SETTLE_TIME_SCALE;
            mFlying = false;
        }
    }

    /// <summary>A point on the Catmull-Rom curve through three points (the ends doubled), <paramref name="u"/> from 0 to 1.</summary>
    public static Vector2 CatmullRom(Vector2 a, Vector2 b, Vector2 c, float u)
    {
        float s = u * 2f;
        if (s <= 1f) return Segment(a, a, b, c, s);
        return Segment(a, b, c, c, s - 1f);
    }

    private static Vector2 Segment(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>
/// The cell's animated creatures (bubble, ladybird, flower seed, stone mouse: pooled figures parented to the cell,
/// the ice ladybird an image its animator drives) and the win collapse's look.
/// </summary>
public sealed partial class NumGridView
{
    private enum FigureKind { Bubble, Ladybird, FlowerSeed, StoneMouse }

    private static readonly string[] s_FigurePaths =
        { Res.PREFAB_SPINE_BUBBLE, Res.PREFAB_SPINE_LADYBIRD, Res.PREFAB_SPINE_FLOWER, Res.PREFAB_SPINE_MOLE };
    private static readonly Vector2[] s_FigureAt = { Vector2.Zero, new(0f, -7.5f), Vector2.Zero, new(0f, -5f) };
    private static readonly float[] s_FigureScale = { 0.75f, 1f, 1f, 1f };

    public const float STONE_MOUSE_OUT_AFTER_INTRO = 2.5f;
    public const float STONE_MOUSE_OUT_FIRST = 0.3f;
    public const float STONE_MOUSE_OUT_IN_PLAY = 0.7f;
    public const float STONE_MOUSE_DIE_SPEED = 1.5f;
    public const float BUBBLE_PARTICLES_SECONDS = 5f;
    public const float LADYBIRD_ICE_ENTRANCE_SCALE = 3f;
    /// <summary>The sideways and upward shifts of a flight's middle point, in world units of a hundred canvas units.</summary>
    private static readonly float[] s_MiddleX = { -1f, 1f, 0.5f, -0.5f };
    private static readonly float[] s_MiddleY = { -0.2f, 0.2f, 0.1f, -0.1f };
    private const float WORLD_UNIT = 100f;

    [NonCopied] private SpineHelper?[]? mFigures;
    // The bubble floating away after five clears: no longer the cell's, given back when it has gone.
    [NonCopied] private SpineHelper? mLeavingBubble;
    [NonCopied] private GameObject? mIceFlyer;
    [NonCopied] private int mMouseRequest;

    private SpineHelper? Figure(FigureKind kind) => mFigures?[(int)kind] is { } f && f ? f : null;

    /// <summary>Takes the figure from its pool and places it on this cell (already there: the same one).</summary>
    private SpineHelper? AttachFigure(FigureKind kind, bool show = true)
    {
        if (Figure(kind) is { } have) return have;
        string path = s_FigurePaths[(int)kind];
        var go = PoolManager.Instance?.Take(path);
        if (go == null) return null;
        go.GetComponentExt<PooledFigure>().poolPath = path;
        var t = go.Transform;
        t.SetParent(spineParent ?? Transform, false);
        t.SetAsLastSibling();
        t.LocalPosition = Vector3.Zero;
        t.AnchoredPosition = s_FigureAt[(int)kind];
        float s = s_FigureScale[(int)kind];
        t.LocalScale = new Vector3(s, s, 1f);
        t.LocalEulerAngles = Vector3.Zero;
        var helper = go.GetComponentExt<SpineHelper>();
        if (helper.GetSkeletonAnimation() is { } figure) figure.Color = Color.White;
        go.SetActive(show);
        (mFigures ??= new SpineHelper?[4])[(int)kind] = helper;
        return helper;
    }

    private SpineHelper? DetachFigure(FigureKind kind)
    {
        var figure = Figure(kind);
        if (mFigures != null) mFigures[(int)kind] = null;
        return figure;
    }

    private void ReturnFigure(FigureKind kind)
    {
        if (DetachFigure(kind) is { } figure) ReturnToPool(figure.GameObject);
    }

    /// <summary>Puts a figure back in its pool in its setup pose, or destroys what has no pool.</summary>
    public static void ReturnToPool(GameObject go)
    {
        if (go.IsDestroyed) return;
        Tweens.Kill(go.Transform);
        go.GetComponent<CreatureFlyer>()?.Stop();
        if (go.GetComponent<SpineHelper>() is { } helper && helper.GetSkeletonAnimation() is { } figure)
        {
            Tweens.Kill(figure);
            figure.AnimationState.ClearTracks();
            figure.AnimationState.TimeScale = 1f;
            figure.Skeleton.SetToSetupPose();
            figure.Color = Color.White;
        }
        if (go.GetComponent<Canvas>() is { } canvas) canvas.ResetLayer("Default", 0);
        go.SetActive(false);
        string? path = go.GetComponent<PooledFigure>()?.poolPath;
        if (string.IsNullOrEmpty(path) || PoolManager.Instance?.Return(path, go) != true) Destroy(go);
    }

    /// <summary>A flight's object lands: a figure goes back to its pool, a copy is destroyed.</summary>
    public static void EndFlight(GameObject go)
    {
        if (go.GetComponent<PooledFigure>() != null) ReturnToPool(go);
        else Destroy(go);
    }

    private void ReturnAllFigures()
    {
        for (int k = 0; k < 4; k++) ReturnFigure((FigureKind)k);
        if (mLeavingBubble) ReturnToPool(mLeavingBubble!.GameObject);
        mLeavingBubble = null;
        mMouseRequest++;
        DestroyIceFlyer();
    }

    // ---- showing the creatures with the layers ----

    private void ShowFigures(NumGrid cell, bool levelStart)
    {
        var p = cell.Placement;
        if (p.type == TargetType.FlowerSeed && p.extra > 0)
        {
            if (Figure(FigureKind.FlowerSeed) == null && AttachFigure(FigureKind.FlowerSeed) is { } seed) SetFlowerSeedAnimPos(seed, p.extra);
        }
        else ReturnFigure(FigureKind.FlowerSeed);

        if (p.type == TargetType.StoneMouse)
        {
            if (Figure(FigureKind.StoneMouse) == null) AttachStoneMouse(levelStart);
        }
        else { mMouseRequest++; ReturnFigure(FigureKind.StoneMouse); }

        var attach = cell.AttachPlacement.type;
        if (attach == TargetType.Bubble) { if (Figure(FigureKind.Bubble) == null) AttachBubble(); }
        else ReturnFigure(FigureKind.Bubble);

        if (attach == TargetType.Ladybird) { if (Figure(FigureKind.Ladybird) == null) AttachLadybird(true); }
        else ReturnFigure(FigureKind.Ladybird);

        if (attach == TargetType.LadybirdIce) ShowLadybirdIce(entrance: true);
    }

    private static void SetFlowerSeedAnimPos(SpineHelper seed, int extra)
    {
        string? pose = extra switch { 1 => "idle3", 2 => "idle2", 3 => "idle1", _ => null };
        if (pose != null) seed.Play(pose, loop: true, clearTracks: false);
    }

    /// <summary>The flower seed grows a stage: it plays its growth, then the idle of its new stage.</summary>
    public void PlayFlowerSeedGrow(int extra)
    {
        if (Figure(FigureKind.FlowerSeed) is not { } seed) return;
        if (extra == 1)
        {
            seed.Play("skill2", clearTracks: false);
            seed.PlayDelay("idle3", 1f, 0.5f, null, true, false);
        }
        else if (extra == 2)
        {
            seed.Play("skill1", clearTracks: false, spineEvent: e =>
            {
                if (e == SpineHelper.EVENT_COMPLETED && Figure(FigureKind.FlowerSeed) is { } s) s.Play("idle2", loop: true, clearTracks: false);
            });
        }
        else SetFlowerSeedAnimPos(seed, extra);
    }

    private void AttachBubble()
    {
        if (AttachFigure(FigureKind.Bubble) is not { } bubble) return;
        PlayBubbleAppear(bubble);
    }

    private void PlayBubbleAppear(SpineHelper bubble) =>
        bubble.Play("Bubble-Appear", spineEvent: e =>
        {
            if (e == "switch" && bubble && Figure(FigureKind.Bubble) == bubble) bubble.Play("Bubble1_Standby", loop: true);
        });

    /// <summary>The ladybird flutters in above the other cells and folds its wings into its idle.</summary>
    private void AttachLadybird(bool entrance)
    {
        if (AttachFigure(FigureKind.Ladybird) is not { } ladybird) return;
        if (!entrance) { ladybird.Play("idle", loop: true, clearTracks: false); return; }
        var canvas = ladybird.GameObject.GetComponentExt<Canvas>();
        canvas.SetLayer(nameof(UIType.GameUI), 5);
        ladybird.Play("in", clearTracks: false, spineEvent: e =>
        {
            if (e != "switch_idle" || !ladybird || Figure(FigureKind.Ladybird) != ladybird) return;
            canvas.ResetLayer("Default", 0);
            ladybird.Play("idle", loop: true, clearTracks: false);
        });
    }

    // Placed unseen (its figure clear, so it still animates), shown when its come-out starts.
    private void AttachStoneMouse(bool levelStart)
    {
        if (AttachFigure(FigureKind.StoneMouse) is not { } mouse) return;
        SetFigureAlpha(mouse, 0f);
        float delay = !levelStart ? STONE_MOUSE_OUT_IN_PLAY
            : GameFacade.Instance.UserProxy?.Level251GuidePassed == true ? STONE_MOUSE_OUT_AFTER_INTRO : STONE_MOUSE_OUT_FIRST;
        int request = ++mMouseRequest;
        EngineObservable.Timer(delay, GameObject).Subscribe((view: this, mouse, request), static (_, s) =>
        {
            if (s.request == s.view.mMouseRequest && s.view.Figure(FigureKind.StoneMouse) == s.mouse) PlayStoneMouseComeout(s.mouse);
        });
    }

    private static void PlayStoneMouseComeout(SpineHelper mouse)
    {
        mouse.Play("in", clearTracks: false, spineEvent: e =>
        {
            if (!mouse) return;
            if (e == SpineHelper.EVENT_START) SetFigureAlpha(mouse, 1f);
            else if (e == SpineHelper.EVENT_COMPLETED)
                mouse.PlayDelay("idle", 1f, (float)(CommonUtils.GetRandom() * CommonUtils.GetRandom()), null, true, false);
        });
        GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND_ONCE, new SoundParam(Res.SND_MOLE));
    }

    /// <summary>The stone mouse plays its death quickly and goes back to its pool; a cell without its figure borrows one.</summary>
    private void PlayStoneMouseDie()
    {
        mMouseRequest++;
        var mouse = DetachFigure(FigureKind.StoneMouse) ?? AttachAndDetach(FigureKind.StoneMouse);
        if (mouse == null) return;
        SetFigureAlpha(mouse, 1f);
        mouse.Play("die", STONE_MOUSE_DIE_SPEED, e =>
        {
            if (e == SpineHelper.EVENT_COMPLETED && mouse) ReturnToPool(mouse.GameObject);
        }, clearTracks: false);
    }

    private static void SetFigureAlpha(SpineHelper helper, float alpha)
    {
        if (helper.GetSkeletonAnimation() is { } figure) figure.Color = new Color(1f, 1f, 1f, alpha);
    }

    private SpineHelper? AttachAndDetach(FigureKind kind) => AttachFigure(kind) is { } f ? DetachFigure(kind) : null;

    // ---- the ice ladybird ----

    private Image ShowLadybirdIce(bool entrance)
    {
        var image = ElementImage("ladybirdIce", entrance ? "tex_ladybirdice_1" : "tex_ladybird_4", 1);
        var animator = image.GameObject.GetComponent<Animator>();
        if (animator == null)
        {
            animator = image.GameObject.AddComponent<Animator>();
            animator.ControllerPath = Res.ANIMATOR_LADYBIRD_ICE;
        }
        var t = image.Transform;
        Tweens.Kill(t);
        var canvas = image.GameObject.GetComponentExt<Canvas>();
        if (!entrance)
        {
            canvas.ResetLayer("Default", 0);
            t.LocalScale = Vector3.One;
            animator.Enabled = true;
            animator.Play("anim_ladybirdice_idle", 0, 0f);
            return image;
        }
        // It lands from above the board: big, then its own size, then its settling flutter.
        animator.Enabled = false;
        canvas.SetLayer(nameof(UIType.GameUI), 5);
        t.LocalScale = new Vector3(LADYBIRD_ICE_ENTRANCE_SCALE, LADYBIRD_ICE_ENTRANCE_SCALE, 1f);
        t.TweenScale(1f, NumGrid.LADYBIRD_ICE_ENTRANCE).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            animator.Enabled = true;
            animator.Play("anim_ladyice_fly", 0, 0f);
            canvas.ResetLayer("Default", 0);
        });
        return image;
    }

    private void DestroyIceFlyer()
    {
        if (mIceFlyer != null && !mIceFlyer.IsDestroyed) Destroy(mIceFlyer);
        mIceFlyer = null;
    }

    // ---- moves and collection ----

    private Vector2 RandomMiddleOffset()
    {
        return new Vector2(s_MiddleX[GameRandom.EffectRange(0, 4)] * WORLD_UNIT, s_MiddleY[GameRandom.EffectRange(0, 4)] * WORLD_UNIT);
    }

    /// <summary>The flyer is moved under the destination cell, keeping its place on screen, and flies on from there.</summary>
    private static void FlyUnder(GameObject flyer, NumGrid destination, Vector2 middle, float seconds, SpineHelper? figure)
    {
        if (destination.View is not NumGridView to) return;
        var t = flyer.Transform;
        t.SetParent(to.spineParent ?? to.Transform, true);
        t.LocalScale = new Vector3(s_FigureScale[(int)FigureKind.Ladybird], s_FigureScale[(int)FigureKind.Ladybird], 1f);
        flyer.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), 5);
        flyer.GetComponentExt<CreatureFlyer>().Fly(Vector2.Zero, middle, seconds, figure);
    }

    // ---- the win collapse ----

    public void HideForCollapse()
    {
        // The can's counter stays: only pictures go.
        foreach (var image in mImages.Values)
        {
            if (!image.GameObject.ActiveSelf) continue;
            Tweens.Kill(image.Transform);
            image.Hide();
        }
        ReturnAllFigures();
    }

    public void ShowCollapsedNumber()
    {
        if (num == null) return;
        Tweens.Kill(num);
        num.Color = ConstDefine.GRAY_COLOR;
    }
}

/// <summary>The shell on a cell: open and resting, or closing over its number and opening on a new one.</summary>
public sealed partial class NumGridView
{
    [NonCopied] private bool mShellShut;

    private Animator? ShellAnimator(NumGrid cell, Image shell)
    {
        var go = shell.GameObject;
        var animator = go.GetComponent<Animator>();
        if (animator != null) return animator;
        var mask = ElementImageUnder(shell.Transform, "shellMask", "tex_shell_mask");
        mask.Hide();
        go.AddComponent<ShellAnimCallback>().SetGridShellMask(cell, this, mask);
        animator = go.AddComponent<Animator>();
        animator.ControllerPath = Res.ANIMATOR_SHELL;
        return animator;
    }

    private static Image ElementImageUnder(RectTransform parent, string name, string sprite)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.SizeDelta = new Vector2(ELEMENT_SIZE, ELEMENT_SIZE);
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = AssetLoader.LoadSprite(sprite, Res.ATLAS_COMMON);
        return image;
    }

    /// <summary>The shell shows open; a shell closing or opening again carries on.</summary>
    private void OpenShell(NumGrid cell)
    {
        bool busy = mImageSlots != null && mImageSlots.TryGetValue("shell", out var had)
            && had.GameObject.GetComponent<Animator>() is { } a && a.IsInState("anim_shell_close") && a.NormalizedTime < 1f;
        if (busy) { mImages["shell"].Show(); return; }
        var shell = ElementImage("shell", "tex_shell_open", 0);
        ShellAnimator(cell, shell)?.Play("anim_shell_opened");
    }

    /// <summary>The shell closes over the number and opens on its new one (its events do the rest); false when no shell shows.</summary>
    public bool PlayShellClose(NumGrid cell)
    {
        if (Shown("shell") is not { } shell || ShellAnimator(cell, shell) is not { } animator) return false;
        animator.Enabled = true;
        animator.Play("anim_shell_close", 0, 0f);
        return true;
    }

    internal void HideNumberWhileShut()
    {
        mShellShut = true;
        num?.Hide();
    }

    internal void EndShellShut() => mShellShut = false;
}
