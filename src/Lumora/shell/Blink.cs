using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>On a blinking status line: hides the line when its blink animation ends.</summary>
public class Blink : Component
{
    public void OnStop() => Owner.SetActive(false);
}
