// A horizontal value slider with a fill and a handle.
namespace Lumora.Engine.UI;

using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Layout;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, left to right. The <see cref="FillRect"/>
/// is anchored from 0 to the normalised value; the <see cref="HandleRect"/> is anchored at it. Pressing or
/// dragging sets the value from the pointer's position along the slider's rectangle.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min, _max = 1f, _value;

    /// <summary>Runs with the new value after each change.</summary>
    public ActionEvent<float> OnValueChanged { get; } = new();
    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }
    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Lowest value.</summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    /// <summary>Highest value.</summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    /// <summary>The value (clamped); setting it notifies listeners when it changes.</summary>
    public float Value { get => _value; set => Set(value, true); }
    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    /// <summary>Sets the value without running listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v, ReportListenerError);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is not null) { FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y); FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y); }
        if (HandleRect is not null) { HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y); HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y); }
    }

    /// <inheritdoc />
    protected override void Awake() { base.Awake(); UpdateVisuals(); }

    private void FromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var local = Transform.WorldToLocal(e.Position);
        var r = Transform.LocalRect;
        if (r.Width <= 0 || float.IsNaN(local.X)) return;
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); if (e.Button == PointerButton.Left) FromPointer(e); }
    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e) { if (e.Button == PointerButton.Left) FromPointer(e); }
    /// <inheritdoc />
    public void OnDrag(PointerEventData e) { if (e.Button == PointerButton.Left) FromPointer(e); }
}
