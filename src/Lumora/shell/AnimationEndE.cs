using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// Hides its object when an animation ends, through an animation event bound to <see cref="DisableObject"/>.
/// It belongs to the shell's kit for screen templates, but no screen this client builds carries one (the status lines'
/// blink ends on <see cref="Blink"/>).
/// </summary>
public class AnimationEndE : Component
{
    public void DisableObject() => Owner.SetActive(false);
}
