using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst.Tests.Engine;

/// <summary>Small scene builders for engine tests: canvases laid over a 1080x1920 screen, so one canvas unit is one pixel.</summary>
internal static class EngineTestScene
{
    public static HostOptions FullHd => new() { Width = 1080, Height = 1920 };

    public static GameObject RootCanvas(string name, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = layer;
        canvas.SortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>A coloured rectangle with its bottom-left corner at (x, y) of the parent, in canvas units.</summary>
    public static ColorRect Box(GameObject parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var t = go.Transform;
        t.AnchorMin = t.AnchorMax = t.Pivot = Vector2.Zero;
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(x, y);
        var rect = go.AddComponent<ColorRect>();
        rect.Color = color ?? Color.White;
        return rect;
    }

    /// <summary>A child that sorts itself: its own canvas with override sorting.</summary>
    public static Canvas OverrideCanvas(GameObject go, string layer, int order)
    {
        var c = go.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        return c;
    }
}

/// <summary>Writes every pointer event it gets into a shared log, as "name.Kind".</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static readonly List<string> Log = new();
    public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".Down");
    public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".Up");
    public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".Click");
    public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ".BeginDrag");
    public void OnDrag(PointerEventData e) => Log.Add(Name + ".Drag");
    public void OnEndDrag(PointerEventData e) => Log.Add(Name + ".EndDrag");
}

/// <summary>Takes clicks only.</summary>
internal sealed class ClickLog : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => PointerLog.Log.Add(Name + ".Click");
}
