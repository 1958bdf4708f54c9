using Lumora.Engine.Input;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// The base of the chip-selector buttons of the wheel games: it receives pointer enter and exit. Both handlers
/// do nothing here; a chip selector overrides them and calls the base first.
/// </summary>
public class HandCursorButton : Component, IPointerEnterHandler, IPointerExitHandler
{
    public virtual void OnPointerEnter(PointerEventData eventData) { }

    public virtual void OnPointerExit(PointerEventData eventData) { }
}
