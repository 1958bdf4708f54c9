using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The horse-race countdown digits: one object per digit, each with its text as child 0.</summary>
public class Timer_RK : Component
{
    /// <summary>Scene data: digit objects 0 and 1, and object 2 for a third digit.</summary>
    public SceneObject[] timerObjects = [];

    /// <summary>
    /// Scene data: the widest the shown digits may stand together (the inside of the timer's ring). The digits
    /// stand side by side about this object's middle; when they are wider than this, all of them shrink to fit.
    /// 0 leaves the digits where the scene put them.
    /// </summary>
    public float fitWidth;

    /// <summary>
    /// Digit 0 and 1 show the first two characters of the time; with <paramref name="triple"/> set, digit 2
    /// shows the third, and it is shown only then.
    /// </summary>
    public void UpdateTimer(string time, bool triple)
    {
        time ??= "";
        SetDigit(0, time);
        SetDigit(1, time);
        int shown = Math.Min(timerObjects.Length, 2);
        if (timerObjects.Length > 2)
        {
            timerObjects[2].SetActive(triple);
            if (triple)
            {
                SetDigit(2, time);
                shown = 3;
            }
        }
        Arrange(shown);
    }

    private void SetDigit(int index, string time)
    {
        if (index >= timerObjects.Length) return;
        var o = timerObjects[index];
        if (o.ChildCount == 0) return;
        var text = o.GetChild(0).GetComponent<Text>();
        if (text != null) text.Value = index < time.Length ? time[index].ToString() : "";
    }

    private void Arrange(int shown)
    {
        if (fitWidth <= 0 || shown == 0) return;
        float digit = timerObjects[0].Transform.Size.X;
        float scale = MathF.Min(1, fitWidth / (shown * digit));
        Transform.LocalScale = new Vector2(scale, scale);
        for (int i = 0; i < shown; i++)
        {
            var t = timerObjects[i].Transform;
            t.LocalPosition = new Vector2((i - (shown - 1) / 2f) * digit, t.LocalPosition.Y);
        }
    }
}
