using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The failure tip: a banner that drops in, stays a moment and leaves by itself, then runs what the opener gave
/// (the revive offer or the level-failed window). Nothing the player does shortens it.
/// </summary>
public sealed class GameFailedTipsView : UIWindowBase
{
    public const float DROP_TO_Y = -887f;

    public RectTransform? bg;
    private Vector2 mBgPos;
    private Action? mCallback;

    public override void OnInit()
    {
        base.OnInit();
        mBgPos = bg?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>[what to run once the tip has left].</summary>
    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        if (args.Length > 0) mCallback = args[0] as Action;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (bg == null) return;
        Tweens.Kill(bg);
        bg.AnchoredPosition = mBgPos;
        var self = this;
        var seq = Tweens.Sequence().SetTarget(bg);
        seq.AppendInterval(0.2f);
        seq.Append(bg.TweenAnchorPosY(DROP_TO_Y, 0.9f).SetEase(Ease.OutBounce));
        seq.AppendInterval(1.2f);
        seq.AppendCallback(() => UIManager.Instance?.CloseUIWindow(self, true, (_, _) => self.mCallback?.Invoke()));
    }

    /// <summary>The back key cannot skip the tip.</summary>
    public override void OnBackPressed() { }
}

/// <summary>The tip's mediator: registered with it, nothing else.</summary>
public sealed class GameFailedTipsViewMediator : Mediator
{
    public const string NAME = "GameFailedTipsViewMediator";

    public GameFailedTipsViewMediator(GameFailedTipsView view) : base(NAME, view) { }
}
