using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// What the player sees of element moves on the level screen: collected pictures flying to their target icons, the
/// green cans' grass trails, the cloud keys' diamonds and the cloud overlays. The board's timing never waits on
/// these; a flight only shows what has been counted already.
/// </summary>
public sealed class ScreenBoardEffects : IBoardEffects
{
    public const float FLIGHT_SECONDS = 0.7f;
    public const float GRASS_TRAIL_SECONDS = 1.5f;
    public const int FLIGHT_ORDER = 800;

    private readonly Dictionary<CloudBase, CloudBaseView> mCloudBases = new();

    private static CoreGameView? Screen =>
        (GameFacade.Instance.RetrieveMediator(CoreGameViewMediator.NAME) as CoreGameViewMediator)?.coreGameView is { IsGone: false } v
            ? v
            : null;

    // ---- flights to the target bar ----

    public bool FlyToTarget(NumGrid cell, TargetEntity target)
    {
        var icon = Screen?.GetTargetImageTransform(target);
        if (icon == null) return false;
        if (cell.View is not NumGridView view) return true;
        var copy = view.MakeFlightCopy(target);
        if (copy == null) return true;
        var t = copy.Transform;
        var canvas = copy.GetComponentExt<Canvas>();
        canvas.SetLayer(nameof(UIType.GameUI), FLIGHT_ORDER);
        t.SetParent(icon, true);
        bool shrinks = target.type is not (TargetType.Number or TargetType.Ladybird or TargetType.LadybirdIce or TargetType.CloudKey);
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Insert(0, t.TweenAnchorPos(Vector2.Zero, FLIGHT_SECONDS).SetEase(Ease.OutCirc));
        if (shrinks) seq.Insert(0, t.TweenScale(0.95f, FLIGHT_SECONDS).SetEase(Ease.OutCirc));
        if (target.type is TargetType.Ladybird or TargetType.LadybirdIce)
            GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_LADYBIRD_COLLECT);
        seq.OnComplete(() =>
        {
            PopIcon(icon);
            NumGridView.EndFlight(copy);
        });
        return true;
    }

    private static void PopIcon(RectTransform icon)
    {
        var slot = icon.Parent;
        if (slot == null) return;
        var param = CustomParam.Instance?.targetCollectParam;
        Tweens.Kill(slot);
        slot.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        slot.TweenScale(1f, 0.3f).SetEase(param != null ? WindowAnimations.EaseOf(param) : Ease.OutBack);
    }

    // ---- grass trails ----

    /// <summary>
    /// How far a trail's middle point is pushed sideways, in world units: the screen is ten units high, as under an
    /// orthographic camera of size 5.
    /// </summary>
    private static float WorldUnit => Engine.Screen.Height / 10f;

    private static readonly float[] s_GrassTrailSideways = { -1.5f, 1.5f, 0.8f, -0.8f };
    private static readonly float[] s_DiamondSideways = { -0.5f, 0.5f, 0.7f, -0.7f };

    /// <summary>
    /// A pooled trail from the can, on a curve through a middle point pushed sideways at random, lands on the cell
    /// the grass grows on (or on the grass icon) in 1.5 s, and goes back to its pool.
    /// </summary>
    public void FlyGrassTrail(NumGrid can, NumGrid? to)
    {
        if (can.View is not NumGridView from) return;
        RectTransform? end = to?.View is NumGridView v ? v.Transform : Screen?.GetTargetImageTransform(new TargetEntity(TargetType.Grass, 0, -1));
        if (end == null) return;
        var go = TakeTrail(Res.PREFAB_TRAIL_PATH, from.Transform, end, null);
        if (go == null) return;
        var t = go.Transform;
        var start = t.Position;
        var goal = end.TransformPoint(end.Rect.Center);
        float side = s_GrassTrailSideways[GameRandom.EffectRange(0, s_GrassTrailSideways.Length)] * WorldUnit;
        var mid = new Vector3((start.X + goal.X) * 0.5f + side, (start.Y + goal.Y) * 0.5f, 0f);
        Span<Vector3> path = stackalloc Vector3[] { mid, new Vector3(goal.X, goal.Y, 0f) };
        t.TweenPath(path, GRASS_TRAIL_SECONDS).SetEase(Ease.OutCirc).SetTarget(t)
            .OnComplete(() => ReturnTrail(Res.PREFAB_TRAIL_PATH, go));
    }

    /// <summary>
    /// A trail from its pool, placed on <paramref name="from"/> and then moved under <paramref name="parent"/> where it
    /// is, above the board, its ribbon coloured by <paramref name="colour"/> when given.
    /// </summary>
    private static GameObject? TakeTrail(string path, RectTransform from, RectTransform parent, Gradient? colour)
    {
        var go = PoolManager.Instance?.Take(path);
        if (go == null) return null;
        var t = go.Transform;
        t.SetParent(from, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.AnchoredPosition = Vector2.Zero;
        go.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), FLIGHT_ORDER);
        if (colour != null && go.GetComponentInChildren<TrailRenderer>(true) is { } ribbon) ribbon.ColorGradient = colour;
        go.SetActive(true);
        t.SetParent(parent, true);
        return go;
    }

    private static void ReturnTrail(string path, GameObject go)
    {
        if (go.IsDestroyed) return;
        Tweens.Kill(go.Transform);
        go.SetActive(false);
        PoolManager.Instance?.Return(path, go);
    }

    // ---- cloud keys and overlays ----

    /// <summary>
    /// A copy of the key's diamond, the big sprite at half size with a trail in its colour, curves to the overlay's
    /// slot in 0.8 s while it grows to full size; the board lights the slot 0.3 s later, when the copy and its trail go.
    /// </summary>
    public void FlyDiamond(NumGrid key, CloudBase cloudBase, int slot)
    {
        if (key.View is not NumGridView from || !mCloudBases.TryGetValue(cloudBase, out var overlay)) return;
        var target = overlay.Slot(slot);
        if (target?.Parent is not { } slotParent) return;
        var trail = TakeTrail(Res.PREFAB_CLOUD_TRAIL_PATH, from.Transform, slotParent, UIHelper.GetDiamondTrailPathColor(cloudBase.Color));
        if (trail == null) return;
        var sprite = UIHelper.GetDiamondSprite(cloudBase.Color, false);
        var diamond = new GameObject("diamond");
        diamond.Transform.SetParent(trail.Transform, false);
        diamond.Transform.SizeDelta = sprite != null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) : new Vector2(60f, 60f);
        var image = diamond.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        var t = trail.Transform;
        t.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var start = t.Position;
        var goal = target.TransformPoint(target.Rect.Center);
        float side = s_DiamondSideways[GameRandom.EffectRange(0, s_DiamondSideways.Length)] * WorldUnit;
        var mid = new Vector3((start.X + goal.X) * 0.5f, (start.Y + goal.Y) * 0.5f, 0f);
        // pushed across the flight: along x when it runs more up or down than sideways
        if (MathF.Abs(goal.Y - start.Y) > MathF.Abs(goal.X - start.X)) mid.X += side;
        else mid.Y += side;
        Span<Vector3> path = stackalloc Vector3[] { mid, new Vector3(goal.X, goal.Y, 0f) };
        var seq = Tweens.Sequence().SetTarget(t);
        seq.Insert(0, t.TweenPath(path, ElementReactions.DIAMOND_FLIGHT_TIME).SetEase(Ease.OutCirc));
        seq.Insert(0, t.TweenScale(1f, ElementReactions.DIAMOND_FLIGHT_TIME).SetEase(Ease.OutCirc));
        seq.AppendInterval(ElementReactions.DIAMOND_LIGHT_DELAY);
        seq.OnComplete(() =>
        {
            EngineObject.Destroy(diamond);
            ReturnTrail(Res.PREFAB_CLOUD_TRAIL_PATH, trail);
            overlay.Show(cloudBase);
        });
    }

    public void ShowCloudBase(CloudBase cloudBase)
    {
        if (!mCloudBases.TryGetValue(cloudBase, out var overlay))
        {
            if (cloudBase.Cell.View is not NumGridView cell) return;
            var go = PoolManager.Instance?.Take(Res.PREFAB_CLOUD_BASE);
            overlay = go?.GetComponent<CloudBaseView>();
            if (go == null || overlay == null) return;
            go.Transform.SetParent(cell.spineParent ?? cell.Transform, false);
            go.Transform.LocalScale = Vector3.One;
            go.SetActive(true);
            mCloudBases[cloudBase] = overlay;
        }
        overlay.Show(cloudBase);
    }

    /// <summary>The overlay bursts in its key's colour and fades out.</summary>
    public void FadeCloudBase(CloudBase cloudBase)
    {
        if (!mCloudBases.TryGetValue(cloudBase, out var overlay)) return;
        PlayDiamondDisappear(overlay.Transform, cloudBase.Color);
        overlay.Fade(CloudBase.FADE_TIME);
    }

    /// <summary>The clearing burst lives this long on its overlay.</summary>
    public const float DIAMOND_DISAPPEAR_SECONDS = 1.5f;

    private static void PlayDiamondDisappear(RectTransform overlay, DiamondColor color)
    {
        var go = PoolManager.Instance?.Take(Res.PREFAB_DIAMOND_DISAPPEAR);
        if (go == null) return;
        var t = go.Transform;
        // beside the overlay rather than in it, so the overlay's fade leaves the burst's own fade alone
        t.SetParent(overlay.Parent ?? overlay, false);
        t.LocalPosition = overlay.Parent != null ? overlay.LocalPosition : Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
        t.SetAsLastSibling();
        var colours = UIHelper.GetDiamondDisappearParticleParam(color);
        if (go.GetComponentInChildren<ParticleSystem>(true) is { } particles) particles.ColorOverLifetime = colours;
        // the sparkles take the burst's colour
        var tint = colours.Evaluate(0.3f);
        foreach (var image in go.GetComponentsInChildren<Image>(true)) image.Color = new Color(tint.R, tint.G, tint.B, 1f);
        go.SetActive(true);
        go.GetComponent<CellBurst>()?.Play();
        EngineObservable.Timer(DIAMOND_DISAPPEAR_SECONDS, go).Subscribe(go, static (_, g) =>
        {
            g.SetActive(false);
            PoolManager.Instance?.Return(Res.PREFAB_DIAMOND_DISAPPEAR, g);
        });
    }

    public void RemoveCloudBase(CloudBase cloudBase)
    {
        if (!mCloudBases.Remove(cloudBase, out var overlay) || overlay.IsDestroyed) return;
        overlay.GameObject.SetActive(false);
        PoolManager.Instance?.Return(Res.PREFAB_CLOUD_BASE, overlay.GameObject);
    }
}
