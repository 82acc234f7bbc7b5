/*
 * Turns pointer events into pressed feedback, clicks and on/off state for UI widgets. The shared
 * base keeps the pressed flag; pointer, enable and interactable changes update it and then call
 * ApplyVisual, which derives the tint or scale from the current state. Button and Toggle add click
 * handling on top, recheck IsInteractable before acting, and publish through subjects that are
 * created on first request and completed on destroy. A toggle registers with its group once awake,
 * and the group switches off the other registered toggles whenever one reports that it is on.
 */
using System.Numerics;
using R3;

namespace Tallyburst.Engine;

public enum SelectionTransition { None, ColorTint, Scale }

/// <summary>
/// Base of pressable widgets: the interactable flag (and the canvas groups above it), and pressed feedback on the
/// target graphic: a tint over its colour (its own colour is kept) or a small scale-down while the pointer holds it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool m_Interactable = true;
    private bool m_Pressed, m_PointerInside;
    /// <summary>
    /// Local scale captured at the moment of the press and written back on release; meaningful only
    /// while m_ScaleApplied is true.
    /// </summary>
    private Vector3 m_RestScale = Vector3.One;
    private bool m_ScaleApplied;

    public Graphic? TargetGraphic;
    public SelectionTransition Transition = SelectionTransition.ColorTint;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float PressedScale = 0.92f;

    public bool Interactable
    {
        get => m_Interactable;
        // Switching off drops a held press first, so a scaled-down widget returns to its rest
        // scale at once.
        set { if (m_Interactable != value) { m_Interactable = value; if (!value) m_Pressed = false; ApplyVisual(); } }
    }

    public bool IsPressed => m_Pressed;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable || !IsActiveAndEnabled) return false;
        // Walks from this object up to the root. Disabled groups are skipped, and a group's own
        // Interactable is tested before IgnoreParentGroups ends the walk, so such a group can
        // still block its children.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>
    /// Keeps a target that is already assigned and otherwise takes the graphic on the same object.
    /// </summary>
    protected override void Awake() { TargetGraphic ??= GetComponent<Graphic>(); }

    protected override void OnEnable() => ApplyVisual();

    protected override void OnDisable()
    {
        // Must be cleared before ApplyVisual, or a widget disabled while held would keep its
        // pressed scale.
        m_Pressed = false;
        ApplyVisual();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        m_Pressed = true; m_PointerInside = true;
        ApplyVisual();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        m_Pressed = false;
        ApplyVisual();
    }

    public virtual void OnPointerEnter(PointerEventData e) => m_PointerInside = true;

    public virtual void OnPointerExit(PointerEventData e)
    {
        m_PointerInside = false;
        // Sliding off cancels the press, and coming back does not resume it, because entering sets
        // only the inside flag.
        if (m_Pressed) { m_Pressed = false; ApplyVisual(); }
    }

    protected bool PointerInside => m_PointerInside;

    protected void ApplyVisual()
    {
        if (GameObject == null) return;
        switch (Transition)
        {
            case SelectionTransition.ColorTint when TargetGraphic != null:
                // Disabled wins over pressed, and pressed over normal.
                TargetGraphic.Tint = !IsInteractable() ? DisabledColor : m_Pressed ? PressedColor : NormalColor;
                break;
            case SelectionTransition.Scale:
                // The flag makes repeated calls harmless: a rest scale of 1 goes to 0.92 once, not
                // to 0.8464 on a second call, and release restores exactly 1.
                if (m_Pressed && !m_ScaleApplied) { m_RestScale = Transform.LocalScale; Transform.LocalScale = m_RestScale * PressedScale; m_ScaleApplied = true; }
                else if (!m_Pressed && m_ScaleApplied) { Transform.LocalScale = m_RestScale; m_ScaleApplied = false; }
                break;
        }
    }
}

/// <summary>A button: a click stream (ends when the button is destroyed), pressed feedback, interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [NonCopied] private Subject<Unit>? m_Click;

    /// <summary>Clicks while interactable. Completes when the button is destroyed, which ends subscriptions.</summary>
    public Observable<Unit> OnClickAsObservable() => m_Click ??= new Subject<Unit>();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Click();
    }

    /// <summary>Fires a click as if tapped (automation and tests); does nothing when not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        // With no subscriber yet the subject is null and the click does nothing. An exception that
        // surfaces here is logged rather than passed to the caller.
        try { m_Click?.OnNext(Unit.Default); }
        catch (Exception ex) { Debug.LogError($"Button '{Name}' click handler failed: {ex}"); }
    }

    protected override void OnDestroy()
    {
        m_Click?.OnCompleted();
        m_Click?.Dispose();
        m_Click = null;
    }
}

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool m_IsOn;
    [NonCopied] private Subject<bool>? m_Changed;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic;
    /// <summary>
    /// The group that currently lists this toggle. It can differ from m_Group until Awake, and it
    /// lets the old group be left when the group changes.
    /// </summary>
    [NonCopied] private ToggleGroup? m_GroupRegistered;
    private ToggleGroup? m_Group;

    public ToggleGroup? Group
    {
        get => m_Group;
        set { m_Group = value; if (Awoken) RegisterWithGroup(); }
    }

    private void RegisterWithGroup()
    {
        if (m_GroupRegistered == m_Group) return;
        m_GroupRegistered?.Unregister(this);
        m_GroupRegistered = m_Group;
        m_Group?.Register(this);
        // A toggle that joins while on wins: the group turns off whichever other one was on.
        if (m_IsOn) m_Group?.NotifyOn(this);
    }

    public bool IsOn { get => m_IsOn; set => Set(value, true); }

    /// <summary>
    /// Silences this toggle's stream only; toggles the group turns off as a result still emit
    /// false.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public Observable<bool> OnValueChangedAsObservable() => m_Changed ??= new Subject<bool>();

    protected override void Awake()
    {
        base.Awake();
        RegisterWithGroup();
        ShowGraphic();
    }

    protected override void OnDestroy()
    {
        m_GroupRegistered?.Unregister(this);
        m_Changed?.OnCompleted();
        m_Changed?.Dispose();
        m_Changed = null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Without AllowSwitchOff, tapping the toggle that is on leaves it on; setting IsOn to
        // false from code still works.
        if (m_IsOn && Group != null && !Group.AllowSwitchOff) return;
        IsOn = !m_IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        // Stored before the group is told, so the state is already current when other handlers
        // run. With A on, turning B on makes A emit false first, then B shows its graphic and
        // emits true.
        m_IsOn = value;
        if (value) Group?.NotifyOn(this);
        ShowGraphic();
        if (notify)
        {
            try { m_Changed?.OnNext(value); }
            catch (Exception ex) { Debug.LogError($"Toggle '{Name}' handler failed: {ex}"); }
        }
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = m_IsOn;
    }
}

/// <summary>Keeps at most one toggle of the group on.</summary>
public class ToggleGroup : Component
{
    [NonCopied] private List<Toggle>? m_Toggles;
    public bool AllowSwitchOff;

    internal void Register(Toggle t) { m_Toggles ??= new(); if (!m_Toggles.Contains(t)) m_Toggles.Add(t); }
    internal void Unregister(Toggle t) => m_Toggles?.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        if (m_Toggles == null) return;
        // Loops over a copy because handlers run inside it and may register or unregister toggles.
        // Turning one off never calls back into NotifyOn, so this does not recurse.
        foreach (var t in m_Toggles.ToArray()) if (t != on && t.IsOn) t.IsOn = false;
    }

    /// <summary>
    /// The first registered toggle that is on, or null when none is on or none has registered.
    /// </summary>
    public Toggle? ActiveToggle => m_Toggles?.FirstOrDefault(t => t.IsOn);
}
