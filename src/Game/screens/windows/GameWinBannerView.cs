using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The level-complete strip between the last target and the win window: it slides in from beyond the left edge,
/// holds, leaves beyond the right edge, closes and hands the after-collapse action to the board's collapse.
/// </summary>
public sealed class GameWinBannerView : UIWindowBase
{
    public const float STRIP_HEIGHT = 373f;
    public const float EDGE_GAP = 10f;

    public RectTransform? bg;

    /// <summary>Runs the board collapse with the after-collapse action (the controller's own unless the board's services set it).</summary>
    public Action<Action?>? Collapse;

    public override void OnInit()
    {
        base.OnInit();
        bg?.GameObject.GetComponentExt<Canvas>().SetLayer("PopUp", 1);
    }

    private float RootWidth => UIManager.Instance?.GetRealGameSize().X ?? 1080f;

    public override void OnOpen()
    {
        base.OnOpen();
        if (bg != null)
        {
            Tweens.Kill(bg);
            float w = RootWidth;
            bg.AnchoredPosition = new Vector2(-EDGE_GAP - w, 0f);
            bg.SizeDelta = new Vector2(0f, STRIP_HEIGHT);
        }
        LevelWindows.PlaySound(Res.SND_STAGE_WIN);
    }

    /// <summary>[after-collapse action]: the strip plays and the board collapses; with no argument it only stays.</summary>
    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        if (args.Length == 0) return;
        var after = args[0] as Action;
        float w = RootWidth;
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendInterval(0.2f);
        if (bg != null)
        {
            seq.Append(bg.TweenAnchorPosX(0f, 0.7f).SetEase(Ease.OutBounce));
            seq.AppendInterval(0.8f);
            seq.Append(bg.TweenAnchorPosX(w + EDGE_GAP, 0.5f).SetEase(Ease.InBack));
        }
        else seq.AppendInterval(2.0f);
        seq.AppendInterval(0.3f);
        var self = this;
        seq.AppendCallback(() =>
        {
            UIManager.Instance?.CloseUIWindow(self, false);
            (self.Collapse ?? GameManager.Instance.CollapseGrids)(after);
        });
    }
}

/// <summary>The banner's mediator: registered with it, nothing else.</summary>
public sealed class GameWinBannerViewMediator : Mediator
{
    public const string NAME = "GameWinBannerViewMediator";

    public GameWinBannerViewMediator(GameWinBannerView view) : base(NAME, view) { }
}
