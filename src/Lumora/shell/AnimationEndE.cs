using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>Hides its object when an animation ends.</summary>
public class AnimationEndE : Component
{
    public void DisableObject() => Owner.SetActive(false);
}
