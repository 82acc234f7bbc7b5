using R3;

namespace Tallyburst.Engine;

/// <summary>
/// Base of the small components that turn pointer events of their object into streams. Each stream completes when
/// the object is destroyed, so subscriptions end with it.
/// </summary>
public abstract class ObservablePointerTriggerBase : Component
{
    internal static Observable<PointerEventData> StreamOf(ref Subject<PointerEventData>? subject, Component owner)
    {
        if (owner.IsDestroyed) return Observable.Empty<PointerEventData>();
        return subject ??= new Subject<PointerEventData>();
    }

    internal static void Complete(ref Subject<PointerEventData>? subject)
    {
        var s = subject;
        subject = null;
        if (s == null) return;
        s.OnCompleted();
        s.Dispose();
    }
}

/// <summary>Clicks of its object (the object becomes a click target).</summary>
public sealed class ObservablePointerClickTrigger : ObservablePointerTriggerBase, IPointerClickHandler
{
    [NonCopied] private Subject<PointerEventData>? m_OnClick;

    public Observable<PointerEventData> OnPointerClickAsObservable() => StreamOf(ref m_OnClick, this);

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => m_OnClick?.OnNext(e);

    protected override void OnDestroy() => Complete(ref m_OnClick);
}

/// <summary>Presses of its object.</summary>
public sealed class ObservablePointerDownTrigger : ObservablePointerTriggerBase, IPointerDownHandler
{
    [NonCopied] private Subject<PointerEventData>? m_OnDown;

    public Observable<PointerEventData> OnPointerDownAsObservable() => StreamOf(ref m_OnDown, this);

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => m_OnDown?.OnNext(e);

    protected override void OnDestroy() => Complete(ref m_OnDown);
}

/// <summary>Releases of a press that began on its object.</summary>
public sealed class ObservablePointerUpTrigger : ObservablePointerTriggerBase, IPointerUpHandler
{
    [NonCopied] private Subject<PointerEventData>? m_OnUp;

    public Observable<PointerEventData> OnPointerUpAsObservable() => StreamOf(ref m_OnUp, this);

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => m_OnUp?.OnNext(e);

    protected override void OnDestroy() => Complete(ref m_OnUp);
}

/// <summary>Drags of its object: begin, each move, end (the object becomes a drag target).</summary>
public sealed class ObservableDragTrigger : ObservablePointerTriggerBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NonCopied] private Subject<PointerEventData>? m_OnBegin, m_OnDrag, m_OnEnd;

    public Observable<PointerEventData> OnBeginDragAsObservable() => StreamOf(ref m_OnBegin, this);
    public Observable<PointerEventData> OnDragAsObservable() => StreamOf(ref m_OnDrag, this);
    public Observable<PointerEventData> OnEndDragAsObservable() => StreamOf(ref m_OnEnd, this);

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => m_OnBegin?.OnNext(e);
    void IDragHandler.OnDrag(PointerEventData e) => m_OnDrag?.OnNext(e);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => m_OnEnd?.OnNext(e);

    protected override void OnDestroy()
    {
        Complete(ref m_OnBegin);
        Complete(ref m_OnDrag);
        Complete(ref m_OnEnd);
    }
}

/// <summary>
/// Pointer streams for any UI element: each takes (adding when absent) the trigger component of the element's object.
/// A missing or destroyed element gives an empty stream.
/// </summary>
public static class PointerObservableExtensions
{
    private static T? TriggerOf<T>(Component? component) where T : Component, new()
    {
        if (!EngineObject.IsAlive(component) || !EngineObject.IsAlive(component!.GameObject)) return null;
        return component.GameObject.GetComponent<T>() ?? component.GameObject.AddComponent<T>();
    }

    /// <summary>A Unit for every click of the element.</summary>
    public static Observable<Unit> OnClickAsObservable(this Component? component) =>
        component.OnPointerClickAsObservable().Select(static _ => Unit.Default);

    public static Observable<PointerEventData> OnPointerClickAsObservable(this Component? component) =>
        TriggerOf<ObservablePointerClickTrigger>(component)?.OnPointerClickAsObservable() ?? Observable.Empty<PointerEventData>();

    public static Observable<PointerEventData> OnPointerDownAsObservable(this Component? component) =>
        TriggerOf<ObservablePointerDownTrigger>(component)?.OnPointerDownAsObservable() ?? Observable.Empty<PointerEventData>();

    public static Observable<PointerEventData> OnPointerUpAsObservable(this Component? component) =>
        TriggerOf<ObservablePointerUpTrigger>(component)?.OnPointerUpAsObservable() ?? Observable.Empty<PointerEventData>();

    public static Observable<PointerEventData> OnBeginDragAsObservable(this Component? component) =>
        TriggerOf<ObservableDragTrigger>(component)?.OnBeginDragAsObservable() ?? Observable.Empty<PointerEventData>();

    public static Observable<PointerEventData> OnDragAsObservable(this Component? component) =>
        TriggerOf<ObservableDragTrigger>(component)?.OnDragAsObservable() ?? Observable.Empty<PointerEventData>();

    public static Observable<PointerEventData> OnEndDragAsObservable(this Component? component) =>
        TriggerOf<ObservableDragTrigger>(component)?.OnEndDragAsObservable() ?? Observable.Empty<PointerEventData>();
}
