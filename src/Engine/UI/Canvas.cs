using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>The sorting layers, bottom to top. A canvas names its layer; unknown names sort as Default.</summary>
public static class SortingLayers
{
    public static readonly string[] Names = { "Default", "GameUI", "Fixed", "Normal", "TopBar", "Upper", "PopUp", "Max" };

    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return 0;
    }

    public static bool Exists(string? name) => name != null && Array.IndexOf(Names, name) >= 0;
}

/// <summary>
/// A canvas: the root of drawn UI, or a nested canvas that sorts itself (override sorting) with a layer and an
/// order. Giving a node its own canvas with a higher order lifts it, and its raycasts, above its siblings.
/// </summary>
public class Canvas : Component
{
    private bool m_OverrideSorting;
    private string m_SortingLayerName = "Default";
    private int m_SortingOrder;

    public bool OverrideSorting { get => m_OverrideSorting; set { m_OverrideSorting = value; UIOrder.MarkChanged(); } }

    public string SortingLayerName
    {
        get => m_SortingLayerName;
        set { m_SortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value; UIOrder.MarkChanged(); }
    }

    public int SortingLayerID => SortingLayers.IndexOf(m_SortingLayerName);

    public int SortingOrder { get => m_SortingOrder; set { m_SortingOrder = value; UIOrder.MarkChanged(); } }

    /// <summary>A canvas with no canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) return false;
            }
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit (set by the canvas scaler on a root canvas).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Does this canvas start a draw group of its own (root, or nested with override sorting)?</summary>
    internal bool SortsItself => m_OverrideSorting || IsRootCanvas;

}

/// <summary>
/// Fits a root canvas to the screen: a reference resolution (1080 wide, portrait) scaled to match the width
/// (matchWidthOrHeight 0) or the height (1), or between.
/// </summary>
public class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>0 matches width, 1 matches height, between blends (logarithmically).</summary>
    public float MatchWidthOrHeight;

    private int m_LastW = -1, m_LastH = -1;

    public float ScaleFactor { get; private set; } = 1f;

    protected override void Awake() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    /// <summary>Lays the root canvas over the screen; call after the screen size changes.</summary>
    public void Apply(bool force)
    {
        if (!force && m_LastW == Screen.Width && m_LastH == Screen.Height) return;
        m_LastW = Screen.Width; m_LastH = Screen.Height;
        ScaleFactor = ComputeScale(Screen.Width, Screen.Height, ReferenceResolution, MatchWidthOrHeight);
        var t = Transform;
        t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);
        t.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        t.AnchoredPosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null) canvas.ScaleFactor = ScaleFactor;
    }

    public static float ComputeScale(int screenW, int screenH, Vector2 reference, float match)
    {
        float logW = MathF.Log2(screenW / reference.X), logH = MathF.Log2(screenH / reference.Y);
        return MathF.Pow(2f, MathfExt.LerpUnclamped(logW, logH, Math.Clamp(match, 0f, 1f)));
    }

    /// <summary>Screen pixels (y up from the bottom-left) to canvas units relative to the canvas's bottom-left.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;
}

/// <summary>Alpha, interactability and raycast blocking for a whole subtree.</summary>
public class CanvasGroup : Component
{
    private float m_Alpha = 1f;
    private bool m_Interactable = true, m_BlocksRaycasts = true, m_IgnoreParentGroups;

    // The draw order carries what the groups say, so every change tells it.
    public float Alpha { get => m_Alpha; set => Set(ref m_Alpha, Math.Clamp(value, 0f, 1f)); }

    public bool Interactable { get => m_Interactable; set => Set(ref m_Interactable, value); }

    public bool BlocksRaycasts { get => m_BlocksRaycasts; set => Set(ref m_BlocksRaycasts, value); }

    /// <summary>Start afresh instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups { get => m_IgnoreParentGroups; set => Set(ref m_IgnoreParentGroups, value); }

    private static void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        UIOrder.MarkChanged();
    }
}

/// <summary>A component that clips its subtree to a world rectangle (masks, scroll viewports).</summary>
public interface IClipper
{
    /// <summary>The clip rectangle in world space, or null when clipping is off.</summary>
    Rect? GetClipWorldRect();
}

/// <summary>A component that can refuse raycasts at some points (shaped buttons, masks).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 worldPoint);
}
