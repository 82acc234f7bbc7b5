using R3;
using Tallyburst.Engine;

namespace Tallyburst;

public static partial class QuenlixAPIExtension
{
    /// <summary>A switch's state at subscription, then every change (the first report is the present state).</summary>
    public static Observable<bool> OnValueReportAsObservable(this Toggle toggle) =>
        toggle.OnValueChangedAsObservable().Prepend(() => toggle.IsOn);
}
