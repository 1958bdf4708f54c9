// An on/off widget, optionally one of a group where one is on at a time.
namespace Lumora.Engine.UI;

using Lumora.Engine.Input;

/// <summary>
/// A left click flips <see cref="IsOn"/> (in a group that does not allow all off, clicking the one that
/// is on keeps it on). The <see cref="Checkmark"/> graphic is shown while on. <see cref="OnValueChanged"/>
/// runs on every change.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Runs with the new value after each change.</summary>
    public ActionEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>The group this toggle belongs to.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    /// <summary>On or off; setting it notifies listeners when it changes.</summary>
    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    /// <summary>Sets the value without running listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheck(); return; }
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowCheck();
        if (notify) OnValueChanged.Invoke(value, ReportListenerError);
    }

    private void ShowCheck()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    /// <inheritdoc />
    protected override void Awake() { base.Awake(); ShowCheck(); }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Scene.Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether all toggles may be off.</summary>
    public bool AllowSwitchOff { get; set; }
    /// <summary>The toggles of the group.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);
    internal bool IsOnlyOn(Toggle t) { foreach (var o in _toggles) if (o != t && o.IsOn) return false; return t.IsOn; }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray()) if (t != on && t.IsOn) t.IsOn = false;
    }

    /// <summary>Whether any toggle is on.</summary>
    public bool AnyTogglesOn() { foreach (var t in _toggles) if (t.IsOn) return true; return false; }
    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle() { foreach (var t in _toggles) if (t.IsOn) return t; return null; }
    /// <summary>Turns every toggle off (even when switch-off is not allowed).</summary>
    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}
