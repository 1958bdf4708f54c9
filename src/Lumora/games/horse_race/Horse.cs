using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One runner of the race. The drawn horse runs its fixed 15 s course with a bouncing finish; the others take a
/// random 20 to 34 s with a shaken, wavering pace. The field runs together and jostles for most of the race; the
/// drawn horse comes through it late and is always in front when the track stops.
/// </summary>
public class Horse : Component
{
    /// <summary>Local x of the finish line.</summary>
    public const float FinishX = 85f;

    /// <summary>Local x the runners run off to once the track has stopped.</summary>
    public const float RunOffX = 650f;

    /// <summary>The drawn horse's run.</summary>
    public const float WinnerSeconds = 15f;

    /// <summary>The others' runs: a whole number of seconds from 20 up to (not including) 35.</summary>
    public const int LoserMinSeconds = 20, LoserMaxSecondsExclusive = 35;

    /// <summary>The run-off takes this fraction of the run.</summary>
    public const float RunOffDivisor = 7f;

    /// <summary>
    /// The drawn horse's run, an out-bounce drawn for a race: it gallops at the field's pace, kicks for the line,
    /// strikes it at 84 % of its course (12.6 s in) and bounces back off it twice before the track stops (14 s).
    /// </summary>
    public static readonly AnimationCurve BouncingFinish = RacePace.BouncingFinish();

    /// <summary>Set at the start of each round: horse i of the track is entry i of the game's list.</summary>
    public HorseData? horseData;

    // ---- scene data ----

    /// <summary>The horse index "0" to "9": its seat key and the drawn value that makes it win.</summary>
    public string horseIndex = "";

    /// <summary>Local x of the start.</summary>
    public float startIndex;

    public Text? numberTxt;
    public Image? indicatorImg;
    public Sprite? normalSprite, betSprite, winnerSprite;

    /// <summary>Duration in seconds of this race's run.</summary>
    public float reachTime;

    /// <summary>Current rank, 0 leading.</summary>
    public int position;

    /// <summary>The player's chips on this horse this round.</summary>
    public int totalBetAmount;

    public Animator? animator => GetComponent<Animator>();

    public void Reset()
    {
        this.Owner.KillTweens();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector2(startIndex, p.Y);
        Owner.SetActive(false);
        if (numberTxt is not null) numberTxt.Value = horseIndex;
    }

    public void Run(string drawn)
    {
        Owner.SetActive(true);
        if (numberTxt is not null) numberTxt.Value = ShownNumber(horseIndex);
        PlayAnim();
        var target = new Vector2(FinishX, Transform.LocalPosition.Y);
        if (drawn == horseIndex)
        {
            reachTime = WinnerSeconds;
            Transform.TweenLocalMove(target, reachTime).SetEase(BouncingFinish);
        }
        else
        {
            var random = Runtime.Services.Random;
            reachTime = random.Range(LoserMinSeconds, LoserMaxSecondsExclusive);
            Transform.TweenLocalMove(target, reachTime).SetEase(RacePace.Shaken(random, reachTime));
        }
    }

    /// <summary>The run animation: state "horse" + index for the indexes "1" to "10"; horse "0" keeps its default.</summary>
    public void PlayAnim()
    {
        var a = animator;
        if (a is null) return;
        a.Enabled = true;
        string state = "horse" + horseIndex;
        if (a.HasState(state)) a.Play(state);
    }

    public void RunToEnd()
    {
        this.Owner.KillTweens();
        Transform.TweenLocalMove(new Vector2(RunOffX, Transform.LocalPosition.Y), reachTime / RunOffDivisor);
    }

    /// <summary>The rank marker: normal without the player's chips, winner while leading with them, bet otherwise.</summary>
    public void UpdatePos(int rank)
    {
        position = rank;
        if (indicatorImg is null) return;
        indicatorImg.Sprite = totalBetAmount <= 0 ? normalSprite : rank == 0 ? winnerSprite : betSprite;
    }

    /// <summary>A horse index read as an integer, plus 1, in decimal ("0" shows as 1); the text itself otherwise.</summary>
    public static string ShownNumber(string index) =>
        int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? (n + 1).ToString(CultureInfo.InvariantCulture)
            : index;
}
