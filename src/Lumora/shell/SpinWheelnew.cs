using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// Turns one ring of a game wheel to the section of a drawn value, with whole extra turns along an easing
/// curve. The target angle is absolute (section angle plus the turns), so a spin from any start ends on the
/// same face. The caller writes <see cref="temp"/> before each call.
/// </summary>
public class SpinWheelnew : Component
{
    /// <summary>Scene data; only its number of entries is read: the ring's section count.</summary>
    public List<int> prize = [];
    /// <summary>Scene data; the first curve eases every spin (time and value 0 to 1).</summary>
    public List<AnimationCurve> animationCurves = [];
    /// <summary>Degrees per section, set when the ring first becomes active.</summary>
    public float anglePerItem;
    /// <summary>Scene data: whole extra turns per spin.</summary>
    public int randomTime;
    /// <summary>The section index of the last spin.</summary>
    public int itemNumber;
    /// <summary>Scene data: drawn value (index) to section index on the ring face.</summary>
    public int[] gameItemNumber = [];
    /// <summary>The drawn value of the next spin.</summary>
    public int temp;
    /// <summary>Direction of the extra turns: true adds them, false subtracts them.</summary>
    public bool plus = true;
    /// <summary>The target angle of the last spin, in degrees.</summary>
    public float maxAngle;
    /// <summary>Scene data: seconds per extra turn.</summary>
    public float swNum;

    protected override void Awake()
    {
        if (prize.Count == 0)
        {
            // A ring without sections cannot be divided; it stays on section angle 0 instead of failing its game.
            Debug.LogError("SpinWheelnew on " + Owner.Path + " has no sections");
            anglePerItem = 0;
            return;
        }
        // Integer division, as the ring faces were drawn for it: seven sections cover 357 degrees.
        anglePerItem = 360 / prize.Count;
    }

    /// <summary>Spins to the section of <see cref="temp"/>; the arguments are not used.</summary>
    public void startRotation(string number, int wheelIndex)
    {
        if (!TryTarget(out var target)) return;
        StartCoroutine(SpinTheWheel(swNum * randomTime, target));
    }

    /// <summary>Sets the ring on the target of <see cref="temp"/> at once; the arguments are not used.</summary>
    public void startRotationImmediate(string number, int wheelIndex)
    {
        if (!TryTarget(out var target)) return;
        StartCoroutine(SpinTheWheel(0f, target));
    }

    private bool TryTarget(out float target)
    {
        target = 0;
        if ((uint)temp >= (uint)gameItemNumber.Length)
        {
            // A value the ring has no section for leaves it where it stands rather than ending the draw's sequence.
            Debug.LogError("SpinWheelnew on " + Owner.Path + ": no section for drawn value " + temp);
            return false;
        }
        var item = gameItemNumber[temp];
        itemNumber = item;
        var turns = randomTime * 360;
        if (!plus) turns = -turns;
        target = anglePerItem * item + turns;
        maxAngle = target;
        return true;
    }

    private IEnumerator SpinTheWheel(float duration, float target)
    {
        var startAngle = Transform.WorldRotation;
        var delta = target - startAngle;
        var curve = animationCurves.Count > 0 ? animationCurves[0] : null;
        float timer = 0;
        while (timer < duration)
        {
            var eased = curve is null ? timer / duration : curve.Evaluate(timer / duration);
            Transform.WorldRotation = startAngle + delta * eased;
            timer += Time.DeltaTime;
            yield return null;
        }
        Transform.WorldRotation = startAngle + delta;
    }
}
