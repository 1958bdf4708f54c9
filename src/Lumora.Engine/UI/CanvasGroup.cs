// Alpha, interactability and raycast blocking for a whole subtree.
namespace Lumora.Engine.UI;

using Lumora.Engine.Scene;

/// <summary>
/// Multiplies <see cref="Alpha"/> into every graphic of its object and descendants; with
/// <see cref="Interactable"/> false their selectables do not react; with <see cref="BlocksRaycasts"/>
/// false their graphics do not catch the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true, _blocks = true, _ignoreParents;

    private void Changed() => Owner?.Runtime.MarkLayoutDirty();

    /// <summary>Alpha 0..1 for the subtree.</summary>
    public float Alpha { get => _alpha; set { float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; if (v != _alpha) { _alpha = v; Changed(); } } }
    /// <summary>Whether selectables of the subtree react.</summary>
    public bool Interactable { get => _interactable; set { if (value != _interactable) { _interactable = value; Changed(); } } }
    /// <summary>Whether graphics of the subtree catch the pointer.</summary>
    public bool BlocksRaycasts { get => _blocks; set { if (value != _blocks) { _blocks = value; Changed(); } } }
    /// <summary>Ignore groups above this one.</summary>
    public bool IgnoreParentGroups { get => _ignoreParents; set { if (value != _ignoreParents) { _ignoreParents = value; Changed(); } } }

    /// <inheritdoc />
    protected override void OnEnable() => Changed();
    /// <inheritdoc />
    protected override void OnDisable() => Changed();
}
