using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One game tile of the lobby: its picture lights up under the pointer, and a click raises <see cref="onClick"/>
/// with the room the tile stands for and the tile's number.
/// </summary>
public class ImageHover : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>The room name the tile stands for.</summary>
    public string gameName = "";
    /// <summary>The tile's number; the lobby joins by tap only for one of them.</summary>
    public int index;
    public Sprite? normalSprite;
    public Sprite? highlightSprite;
    public TileClickEvent onClick = new();

    private Image? Picture => GetComponent<Image>();

    protected override void OnEnable() => Show(normalSprite);

    public void OnPointerEnter(PointerEventData e) => Show(highlightSprite);

    public void OnPointerExit(PointerEventData e) => Show(normalSprite);

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        onClick.Invoke(gameName, index, ex => Debug.LogError("Tile click failed: " + ex.Message));
    }

    private void Show(Sprite? sprite)
    {
        var picture = Picture;
        if (sprite != null && picture != null) picture.Sprite = sprite;
    }
}

/// <summary>A tile's click slot: actions taking the room name and the tile number, each attached at most once.</summary>
public sealed class TileClickEvent
{
    private readonly List<Action<string, int>> _listeners = new();

    public int Count => _listeners.Count;

    /// <summary>Attaches the action; attaching one that is already attached leaves a single attachment.</summary>
    public void AddListener(Action<string, int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_listeners.Contains(action)) _listeners.Add(action);
    }

    public void RemoveListener(Action<string, int> action) => _listeners.Remove(action);

    public void Invoke(string gameName, int index, Action<Exception>? onError = null)
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(gameName, index); }
            catch (Exception ex) { if (onError == null) throw; onError(ex); }
        }
    }
}
