namespace Tallyburst.Engine;

/// <summary>
/// Clips its children to its rectangle (drawn with a scissor rect; raycasts outside it miss the children).
/// The mask's own image is drawn unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public class Mask : Component, IClipper
{
    private bool m_ShowMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => m_ShowMaskGraphic;
        set { m_ShowMaskGraphic = value; Apply(); }
    }

    protected override void OnEnable() => Apply();
    protected override void OnDisable() { var g = GetComponent<Graphic>(); if (g != null) g.SkipDraw = false; }

    private void Apply()
    {
        if (GameObject == null) return;
        var g = GetComponent<Graphic>();
        if (g != null) g.SkipDraw = !m_ShowMaskGraphic && Enabled;
    }

    public Rect? GetClipWorldRect() => Transform.WorldRect;
}

/// <summary>Clips its children to its rectangle; needs no graphic of its own.</summary>
public class RectMask2D : Component, IClipper
{
    public Rect? GetClipWorldRect() => Transform.WorldRect;
}
