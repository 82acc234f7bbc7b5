using R3;
using Tallyburst.Engine;

namespace Tallyburst;

public static partial class QuenlixAPIExtension
{
    /// <summary>The button's clicks, each first playing the interface click sound.</summary>
    public static Observable<Unit> OnPointerWithSoundClickAsObservable(this Button button) =>
        button.OnClickAsObservable().Do(static _ => GameFacade.Instance.SendNotification(NotiName.PLAY_SOUND, Res.SND_UI_CLICK));

    /// <summary>A switch's state at subscription, then every change (the first report is the present state).</summary>
    public static Observable<bool> OnValueReportAsObservable(this Toggle toggle) =>
        toggle.OnValueChangedAsObservable().Prepend(() => toggle.IsOn);
}
