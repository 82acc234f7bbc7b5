using System.Globalization;
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One slot of the target bar: the target's icon, the count left and the check mark once it is done.</summary>
public sealed class TargetItem : Component
{
    public Image? targetImage;
    public UIText? targetNumText;
    public Image? check;

    [NonCopied] private TargetEntity? mTargetEntity;

    public TargetEntity? TargetEntity => mTargetEntity;

    public void SetTarget(TargetEntity? targetEntity, bool playSound)
    {
        if (targetEntity == null) { GameObject.SetActive(false); return; }
        // The completion plays once: a done target whose check already shows stays as it is.
        if (targetEntity.targetNum == 0 && check != null && check.GameObject.ActiveSelf) return;
        check?.Hide();
        targetNumText?.Show();
        mTargetEntity = targetEntity;
        if (targetImage != null) targetImage.Sprite = UIHelper.GetTargetImage(targetEntity.type, targetEntity.extra);
        if (targetNumText != null) targetNumText.Text = targetEntity.targetNum.ToString(CultureInfo.InvariantCulture);
        if (targetEntity.targetNum != 0) return;
        if (playSound) GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_TARGET_COMPLETE);
        if (check == null) return;
        check.Transform.LocalScale = Vector3.Zero;
        check.Show();
        targetNumText?.Hide();
        check.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutCirc);
    }
}
