using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The game wheel that shows the power-spin badge when its inner wheel's animation says so.</summary>
public interface IPowerSpinWheel
{
    void ShowPowerModeOnSpin(bool powerSpinMode, int powerSpinValue);
}

/// <summary>
/// Sits on the animated inner wheel of the Andar Bahar and spin-to-win screens. One frame of the inner wheel's
/// animation raises <see cref="OnXAnimComplete"/> with the screen's game type, and the game's wheel then shows
/// the power-spin badge of the draw it is spinning for.
/// </summary>
public sealed class InnerWheel : Component
{
    /// <summary>The inner wheel's picture (scene data; nothing reads it).</summary>
    public Image? image;

    /// <summary>The animation event: asks the wheel of <paramref name="gameType"/>'s screen to show its badge.</summary>
    public void OnXAnimComplete(UIManager.GameType gameType)
    {
        var ui = UIManager.Instance;
        switch (gameType)
        {
            case UIManager.GameType.AB1:
            {
                // The inner wheel sits directly under the Andar Bahar wheel.
                var wheel = Owner.Parent?.GetComponent<IPowerSpinWheel>();
                if (wheel is null || ui is null) { Missing("WheelAB", ui); return; }
                wheel.ShowPowerModeOnSpin(ui.powerSpinMode, ui.powerSpinValue);
                break;
            }
            case UIManager.GameType.GameS2W:
            {
                // Two levels under the spin-to-win wheel.
                var wheel = Owner.Parent?.Parent?.GetComponent<IPowerSpinWheel>();
                if (wheel is null || ui is null) { Missing("WheelSTW", ui); return; }
                wheel.ShowPowerModeOnSpin(ui.powerSpinMode, ui.powerSpinValue);
                break;
            }
        }
    }

    // A screen built without its wheel where the event expects it, or a screen outside the shell: say so and go on.
    private void Missing(string wheel, UIManager? ui) =>
        Debug.Log(ui is null ? "InnerWheel: no shell controller; badge not shown" : "InnerWheel: no " + wheel + " above " + Owner.Path + "; badge not shown");
}
