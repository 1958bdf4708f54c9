// Base of interactive widgets: interactable flag, state colours, focus and tab order.
namespace Lumora.Engine.UI;

using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;

/// <summary>State colours of a selectable, multiplied into its target graphic.</summary>
public readonly record struct ColorBlock(Color32 Normal, Color32 Highlighted, Color32 Pressed, Color32 Disabled)
{
    /// <summary>White, light grey on hover, grey when pressed, half-transparent grey when disabled.</summary>
    public static readonly ColorBlock Default = new(Color32.White, new Color32(245, 245, 245), new Color32(200, 200, 200), new Color32(200, 200, 200, 128));
}

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// An interactive widget. It reacts only while <see cref="IsInteractable"/> (its own flag and every canvas
/// group above). Its <see cref="TargetGraphic"/> (by default the first graphic of its object) is tinted by
/// <see cref="Colors"/> for the current state. <see cref="TabIndex"/> 0 or more puts it in the Tab order.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true, _useTint = true;
    private Graphic? _target;
    private ColorBlock _colors = ColorBlock.Default;

    /// <summary>Whether the widget reacts.</summary>
    public bool Interactable { get => _interactable; set { _interactable = value; ApplyTint(); } }
    /// <summary>The graphic tinted by state.</summary>
    public Graphic? TargetGraphic { get => _target; set { _target = value; ApplyTint(); } }
    /// <summary>State colours.</summary>
    public ColorBlock Colors { get => _colors; set { _colors = value; ApplyTint(); } }
    /// <summary>Tint the target graphic by state.</summary>
    public bool UseColorTint { get => _useTint; set { _useTint = value; ApplyTint(); } }
    /// <summary>Position in the Tab order; negative leaves it out.</summary>
    public int TabIndex { get; set; } = -1;

    /// <summary>Whether the pointer is over it.</summary>
    public bool IsHovered { get; private set; }
    /// <summary>Whether the left button is held on it.</summary>
    public bool IsPressed { get; private set; }
    /// <summary>Whether it has focus.</summary>
    public bool IsFocused => Owner.Runtime.Events.Focused == this;

    /// <summary>Own flag, every canvas group above, active and enabled.</summary>
    public bool IsInteractable() => Interactable && Owner.GroupInteractable && IsActiveAndEnabled;

    /// <summary>The current visual state.</summary>
    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled : IsPressed ? SelectionState.Pressed : IsHovered ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>Gives this widget focus.</summary>
    public void Focus() => Owner.Runtime.Events.SetFocus(this);

    /// <inheritdoc />
    protected override void Awake() => _target ??= GetComponent<Graphic>();

    /// <inheritdoc />
    protected override void OnEnable() => ApplyTint();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        IsHovered = IsPressed = false;
        if (IsFocused) Owner.Runtime.Events.SetFocus(null);
        ApplyTint();
    }

    /// <summary>
    /// Sets the target graphic's tint for the current state. Runs when the state can change: pointer
    /// events, enabling, the flags above, and canvas-group changes (from the layout pass).
    /// </summary>
    protected internal void ApplyTint()
    {
        if (!_useTint || Owner is null) return;
        var g = _target ??= GetComponent<Graphic>();
        if (g is null) return;
        var c = _colors;
        g.Tint = State switch
        {
            SelectionState.Disabled => c.Disabled,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            _ => c.Normal,
        };
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData e) { IsHovered = true; ApplyTint(); }
    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData e) { IsHovered = false; ApplyTint(); }
    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData e) { if (e.Button == PointerButton.Left) { IsPressed = true; ApplyTint(); } }
    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData e) { if (e.Button == PointerButton.Left) { IsPressed = false; ApplyTint(); } }

    internal void FocusGained() => OnFocusGained();
    internal void FocusLost() => OnFocusLost();
    /// <summary>Called when the widget gains focus.</summary>
    protected virtual void OnFocusGained() { }
    /// <summary>Called when the widget loses focus.</summary>
    protected virtual void OnFocusLost() { }

    /// <summary>Logs an exception thrown by a listener of this widget.</summary>
    protected void ReportListenerError(Exception ex) => Owner.Runtime.LogException(this, "listener", ex);
}
