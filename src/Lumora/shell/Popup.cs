using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>A panel that hides itself when closed.</summary>
public class Popup : Component
{
    public void OnClose() => Owner.SetActive(false);
}
