using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The horse-race countdown digits: one object per digit, each with its text as child 0.</summary>
public class Timer_RK : Component
{
    /// <summary>Scene data: digit objects 0 and 1, and object 2 for a third digit.</summary>
    public SceneObject[] timerObjects = [];

    /// <summary>
    /// Digit 0 and 1 show the first two characters of the time; with <paramref name="triple"/> set, digit 2
    /// shows the third, and it is shown only then.
    /// </summary>
    public void UpdateTimer(string time, bool triple)
    {
        time ??= "";
        SetDigit(0, time);
        SetDigit(1, time);
        if (timerObjects.Length > 2)
        {
            timerObjects[2].SetActive(triple);
            if (triple) SetDigit(2, time);
        }
    }

    private void SetDigit(int index, string time)
    {
        if (index >= timerObjects.Length) return;
        var o = timerObjects[index];
        if (o.ChildCount == 0) return;
        var text = o.GetChild(0).GetComponent<Text>();
        if (text != null) text.Value = index < time.Length ? time[index].ToString() : "";
    }
}
