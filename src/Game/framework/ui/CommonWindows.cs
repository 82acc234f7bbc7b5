using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// A floating toast: the message on a pill that rises and fades. Taken from the toast pool per message and given
/// back when its animation ends; never in the manager's window sets, so the back key never reaches it.
/// </summary>
public sealed class CommonFloatTipsUI : UIWindowBase
{
    public UIText? msgText;
    public Image? msgBg;

    /// <summary>How far a toast rises: a fifth of the screen's height (world space is screen pixels).</summary>
    public const float RiseScreenFraction = 0.2f;
    public const float StartDelay = 0.2f, RiseTime = 1.5f, FadeTime = 0.8f, NextToastAt = 0.2f;

    /// <summary>Fully opaque white again (pooled toasts come back faded), at the centre, in the language font, showing the message.</summary>
    public new void Init(string msg)
    {
        if (msgBg != null) msgBg.Color = Color.White;
        if (msgText != null)
        {
            msgText.Color = Color.White;
            if (I18N.fontAsset != null) msgText.Font = I18N.fontAsset;
            msgText.Text = msg;
        }
        Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Rises and fades; <paramref name="next"/> runs 0.4 s after the call, the toast goes back at 1.7 s.</summary>
    public void Show(Action next)
    {
        var self = this;
        EngineObservable.Timer(StartDelay, GameObject).Subscribe(_ =>
        {
            float rise = Screen.Height * RiseScreenFraction;
            var seq = Tweens.Sequence().SetTarget(self);
            seq.Insert(0, self.Transform.TweenMoveY(self.Transform.Position.Y + rise, RiseTime));
            // Readable first, then gone: the fade speeds up towards its end.
            if (self.msgBg != null) seq.Insert(0, self.msgBg.TweenAlpha(0f, FadeTime).SetEase(Ease.InQuad));
            if (self.msgText != null) seq.Insert(0, self.msgText.TweenAlpha(0f, FadeTime).SetEase(Ease.InQuad));
            seq.InsertCallback(NextToastAt, next);
            seq.OnComplete(() => UIManager.ReturnToast(self));
        });
    }

    /// <summary>Toasts ignore the back key.</summary>
    public override void OnBackPressed() { }
}

/// <summary>The common dialog: a title, a message and OK. Opened by <see cref="UIManager.OpenCommonDialog"/>.</summary>
public sealed class CommonTipsDialog : UIWindowBase
{
    public UIText? title;
    public UIText? content;
    public Button? okBtn;
    public UIText? okLabel;

    public override void OnOpen()
    {
        base.OnOpen();
        if (okLabel != null) okLabel.Text = I18N.T("UI_COMMON_OK");
    }

    /// <summary>[title, content]; an empty array keeps the texts shown.</summary>
    public override void OnRefresh(params object[] args)
    {
        base.OnRefresh(args);
        if (args.Length == 0) return;
        if (title != null) title.Text = args.Length > 0 && args[0] is string t ? t : "";
        if (content != null) content.Text = args.Length > 1 && args[1] is string c ? c : "";
    }

    public override void OnBackPressed() => UIManager.Instance?.CloseUIWindow(this, true, null);
}

/// <summary>Closes the common dialog on OK.</summary>
public sealed class CommonTipsDialogMediator : Mediator
{
    public const string NAME = "CommonTipsDialogMediator";

    public CommonTipsDialogMediator(CommonTipsDialog view) : base(NAME, view) { }

    private CommonTipsDialog View => (CommonTipsDialog)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        view.okBtn.OnPointerWithSoundClickAsObservable()
            .Subscribe(view, static (_, v) => UIManager.Instance?.CloseUIWindow(v, true, null))
            .AddTo(view.GameObject);
    }
}
