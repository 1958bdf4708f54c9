using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>The start panel of the race; its animation's last event hides it.</summary>
public class RaceCountDownPanel : Component
{
    public void OnAnimComplete() => Owner.SetActive(false);
}
