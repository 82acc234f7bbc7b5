using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Places windows: under the node of their layer, on that sorting layer, and (but for GameUI) one order above every
/// open window. Holds the UI root's camera data (our UI has one root and no camera object).
/// </summary>
public sealed class UILayerManager : Component
{
    public struct UICameraData
    {
        public string key;
        /// <summary>The canvas root; its local scale converts between world and UI positions.</summary>
        public GameObject? root;
        public RectTransform? gameUILayerParent, fixedLayerParent, normalLayerParent, topbarLayerParent, upperLayerParent, popUpLayerParent;

        public readonly RectTransform? ParentOf(UIType type) => type switch
        {
            UIType.GameUI => gameUILayerParent, UIType.Fixed => fixedLayerParent, UIType.Normal => normalLayerParent,
            UIType.TopBar => topbarLayerParent, UIType.Upper => upperLayerParent, UIType.PopUp => popUpLayerParent,
            _ => null,
        };
    }

    public readonly List<UICameraData> uiCameraList = new();

    /// <summary>Reports every missing reference of the camera data (the scene set-up is wrong, nothing else changes).</summary>
    public void Validate()
    {
        for (int i = 0; i < uiCameraList.Count; i++)
        {
            var d = uiCameraList[i];
            void Check(bool ok, string prefix) { if (!ok) Debug.LogError(prefix + d.key + " index : " + i); }
            Check(d.root != null, "UILayerManager :Root is null!  key : ");
            Check(d.gameUILayerParent != null, "UILayerManager :GameUILayerParent is null! key : ");
            Check(d.fixedLayerParent != null, "UILayerManager :FixedLayerParent is null! key : ");
            Check(d.normalLayerParent != null, "UILayerManager :NormalLayerParent is null! key : ");
            Check(d.topbarLayerParent != null, "UILayerManager :TopbarLayerParent is null! key : ");
            Check(d.upperLayerParent != null, "UILayerManager :m_UpperParent is null! key : ");
            Check(d.popUpLayerParent != null, "UILayerManager :popUpLayerParent is null! key : ");
        }
    }

    /// <summary>An empty or missing key selects the first entry; otherwise the first entry with that key.</summary>
    public UICameraData GetUICameraDataByKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            if (uiCameraList.Count == 0) throw new InvalidOperationException("UICameraList is null ! " + key);
            return uiCameraList[0];
        }
        foreach (var d in uiCameraList) if (d.key == key) return d;
        throw new InvalidOperationException("Dont Find UILayerData by " + key);
    }

    /// <summary>Parents the window under its layer, on that sorting layer; every layer but GameUI is stretched over
    /// the screen and ordered one above the open windows.</summary>
    public void SetLayer(UIWindowBase window, string? cameraKey = null)
    {
        var data = GetUICameraDataByKey(cameraKey);
        if (string.IsNullOrEmpty(cameraKey)) data = GetUICameraDataByKey(window.cameraKey);
        var rt = window.Transform;
        var canvas = window.GameObject.GetComponentExt<Canvas>();
        canvas.OverrideSorting = true;
        var type = window.uiType;
        bool known = type >= UIType.GameUI && type <= UIType.PopUp;
        if (known)
        {
            var parent = data.ParentOf(type);
            if (parent != null && rt.Parent != parent) rt.SetParent(parent);
            canvas.SortingLayerName = type.ToString();
        }
        rt.LocalScale = Vector3.One;
        rt.SizeDelta = Vector2.Zero;
        if (type == UIType.GameUI)
        {
            var p = rt.LocalPosition;
            rt.LocalPosition = new Vector3(p.X, p.Y, 0f);
            return;
        }
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition3D = new Vector3(0, 0, window.posZ);
        rt.SetAsLastSibling();
        canvas.SortingOrder = NextOrder();
    }

    /// <summary>
    /// One above the open windows, and at least 1: with none open the maximum is the smallest integer, which the
    /// canvas's 16-bit order range would clamp, so every first window would tie.
    /// </summary>
    private static int NextOrder()
    {
        int max = UIManager.Instance?.GetExistMaxOrder() ?? int.MinValue;
        return Math.Max(max, 0) + 1;
    }

    /// <summary>Order 0 again (every close), so a closed window never raises the maximum.</summary>
    public void RestoreLayer(UIWindowBase window)
    {
        var canvas = window.WindowCanvas;
        if (canvas != null) canvas.SortingOrder = 0;
    }
}

/// <summary>Gives its object a canvas order of its own (UI), or its graphics' own sorting (effects).</summary>
public sealed class UIDepthSetting : Component
{
    public int order;
    public bool isUI = true;
    public string sortingLayerName = "Default";

    protected override void Start()
    {
        if (isUI)
        {
            var canvas = GameObject.GetComponentExt<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            canvas.SortingLayerName = sortingLayerName;
            return;
        }
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true)) p.SortingOrder = order;
        foreach (var t in GetComponentsInChildren<TrailRenderer>(true)) t.SortingOrder = order;
    }
}
