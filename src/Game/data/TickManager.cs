using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The one-second heartbeat, on real time (a paused time scale does not stop it): heart recovery, the two timed
/// offers, then "one.second.interval" for the countdowns on screen. Starts once and runs for the whole run.
/// </summary>
public sealed class TickManager : Singleton<TickManager>
{
    private IDisposable? mBeat;

    private TickManager() { }

    public override void Init()
    {
        base.Init();
        if (mBeat != null) return;
        mBeat = Observable.Interval(TimeSpan.FromSeconds(1), EngineReactive.RealTime).Subscribe(static _ => Instance.Beat());
    }

    private void Beat()
    {
        HeartManager.Instance.HeartRecoverTick();
        ProxiesTick();
        GameFacade.Instance.SendNotification(NotiName.ONE_SECOND_INTERVAL);
    }

    public void ProxiesTick()
    {
        DataServices.Current.OffersTick();
    }
}
