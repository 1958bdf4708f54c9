using System.Collections;
using System.Numerics;
using Lumora.Engine.Layout;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The race view: a 2 s start panel, then 14 s of scrolling track while the ten horses run; every frame the
/// horses are ranked by their distance to the finish and the live board follows. When the track stops the
/// horses run off, the round controller shows the result and the track the winning number.
/// </summary>
public class TrackController : Component
{
    public const float StartPanelSeconds = 2f;
    public const float TrackSeconds = 14f;
    public const float TrackResetSeconds = 0.1f;
    public const string RaceCompleteLog = "Race Complete";

    // ---- scene data ----

    public ResultBoard_RK resultBoard = null!;
    public RectTransform track = null!;
    public Horse[] horses = [];
    public int trackStartPos, trackStopPos;
    public SceneObject countDownPanel = null!;
    public RectTransform resultObj = null!;

    /// <summary>True while the horses run and the board follows them every frame.</summary>
    public bool raceStarted;

    private Coroutine? _run;

    // The shell's loop was started by this track's race and has not been stopped yet.
    private bool _loopPlaying;

    private GameRokan? Game => GetComponentInParent<GameRokan>();

    protected override void Update()
    {
        if (raceStarted) CalculateDistance();
    }

    public void StartRace(string drawn)
    {
        Owner.SetActive(true);
        Reset();
        SpinSound.Source?.Play();
        _loopPlaying = true;
        countDownPanel.SetActive(true);
        var book = Game?.seatBetDict;
        foreach (var horse in horses)
            horse.totalBetAmount = book is not null && book.TryGetValue(horse.horseIndex, out int chips) ? chips : 0;
        _run = StartCoroutine(RunTrack(drawn));
    }

    public void Reset()
    {
        if (_run is not null) StopCoroutine(_run);
        _run = null;
        resultBoard.Reset();
        resultObj.Owner.SetActive(false);
        raceStarted = false;
        countDownPanel.SetActive(false);
        // A race cut off before its finish would leave the shell's loop running through the next round.
        StopRaceLoop();
        track.KillTweens();
        var p = track.LocalPosition;
        track.TweenLocalMove(new Vector2(trackStartPos, p.Y), TrackResetSeconds);
        foreach (var horse in horses) horse.Reset();
    }

    public IEnumerator RunTrack(string drawn)
    {
        yield return new WaitForSeconds(StartPanelSeconds);
        countDownPanel.SetActive(false);
        raceStarted = true;
        var p = track.LocalPosition;
        // No easing is set on the scroll: the tweens' default, which slows the track into the finish.
        track.TweenLocalMove(new Vector2(trackStopPos, p.Y), TrackSeconds).OnComplete(() => Finish(drawn));
        foreach (var horse in horses) horse.Run(drawn);
        _run = null;
    }

    private void Finish(string drawn)
    {
        foreach (var horse in horses) horse.RunToEnd();
        raceStarted = false;
        Game?.SpinComplete();
        ShowResult(drawn);
        StopRaceLoop();
        Debug.Log(RaceCompleteLog);
    }

    /// <summary>The race view hidden or gone mid-race (next round, teardown): its sound goes with it.</summary>
    protected override void OnDisable() => StopRaceLoop();

    private void StopRaceLoop()
    {
        if (!_loopPlaying) return;
        _loopPlaying = false;
        SpinSound.Stop();
    }

    /// <summary>The live ranking: nearest to the finish first.</summary>
    public void CalculateDistance()
    {
        var list = new List<HorsePos>(horses.Length);
        foreach (var horse in horses) list.Add(new HorsePos(horse, Horse.FinishX - horse.Transform.LocalPosition.X));
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Horse.UpdatePos(i);
            resultBoard.UpdateResultData(list[i], i);
        }
    }

    /// <summary>The track shows the winning number (the index plus 1).</summary>
    public void ShowResult(string drawn)
    {
        resultObj.Owner.SetActive(true);
        if (resultObj.Owner.ChildCount > 0 && resultObj.Owner.GetChild(0).GetComponent<Text>() is { } text)
            text.Value = Horse.ShownNumber(drawn);
    }
}
