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

    /// <summary>A tuft of grass arcs from the can to the cell it grows on, or to the grass icon.</summary>
    public void FlyGrassTrail(NumGrid can, NumGrid? to)
    {
        if (can.View is not NumGridView from) return;
        RectTransform? end = to?.View is NumGridView v ? v.Transform : Screen?.GetTargetImageTransform(new TargetEntity(TargetType.Grass, 0, -1));
        if (end == null) return;
        var go = new GameObject("grassTrail");
        go.Transform.SetParent(from.Transform, false);
        go.Transform.SizeDelta = new Vector2(56f, 56f);
        var image = go.AddComponent<Image>();
        image.Sprite = AssetLoader.LoadSprite("fx_leaf_1", Res.ATLAS_OTHERS);
        image.RaycastTarget = false;
        go.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), FLIGHT_ORDER);
        var start = go.Transform.Position;
        var goal = end.Position;
        var mid = (start + goal) * 0.5f + new Vector3(0f, 120f * go.Transform.LossyScale.Y * 2f, 0f);
        Span<Vector3> path = stackalloc Vector3[] { start, mid, goal };
        var seq = Tweens.Sequence().SetTarget(go.Transform);
        seq.Insert(0, go.Transform.TweenPath(path, GRASS_TRAIL_SECONDS).SetEase(Ease.InOutSine));
        seq.Insert(0, go.Transform.TweenLocalRotate(new Vector3(0, 0, 540f), GRASS_TRAIL_SECONDS, RotateMode.FastBeyond360));
        seq.OnComplete(() => EngineObject.Destroy(go));
    }

    // ---- cloud keys and overlays ----

    public void FlyDiamond(NumGrid key, CloudBase cloudBase, int slot)
    {
        if (key.View is not NumGridView from || !mCloudBases.TryGetValue(cloudBase, out var overlay)) return;
        var target = overlay.Slot(slot);
        if (target == null) return;
        var go = new GameObject("diamond");
        go.Transform.SetParent(from.Transform, false);
        go.Transform.SizeDelta = new Vector2(40f, 40f);
        var image = go.AddComponent<Image>();
        image.Sprite = UIHelper.GetDiamondSprite(cloudBase.Color, true);
        image.RaycastTarget = false;
        go.GetComponentExt<Canvas>().SetLayer(nameof(UIType.GameUI), FLIGHT_ORDER);
        go.Transform.SetParent(target, true);
        var seq = Tweens.Sequence().SetTarget(go.Transform);
        seq.Append(go.Transform.TweenAnchorPos(Vector2.Zero, 0.8f).SetEase(Ease.OutCubic));
        seq.Append(go.Transform.TweenScale(1.4f, 0.3f).SetEase(Ease.OutBack));
        seq.OnComplete(() =>
        {
            EngineObject.Destroy(go);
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

    public void FadeCloudBase(CloudBase cloudBase)
    {
        if (mCloudBases.TryGetValue(cloudBase, out var overlay)) overlay.Fade(CloudBase.FADE_TIME);
    }

    public void RemoveCloudBase(CloudBase cloudBase)
    {
        if (!mCloudBases.Remove(cloudBase, out var overlay) || overlay.IsDestroyed) return;
        overlay.GameObject.SetActive(false);
        PoolManager.Instance?.Return(Res.PREFAB_CLOUD_BASE, overlay.GameObject);
    }
}
