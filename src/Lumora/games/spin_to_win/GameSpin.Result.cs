using System.Collections;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;

namespace Corvex;

// The result sequence after a draw: the wait for the countdown's end, the wheel turned to the drawn digit, the
// digit popped into the wheel's centre, the highlight of the frame, the win label, the win dialog and the coins,
// the history strip and the balance. Times from the spin start S: highlight S+5, badge step S+6, result S+8
// (the centre's reset in real time), win dialog S+10.5 to S+14.5, win label S+13, highlight off S+16.5.
public partial class GameSpin
{
    public const string CentreSpinAnimation = "2xAnim";
    public const string WinDialogOpenState = "WindialogOpen";
    public const string WinDialogCloseState = "WindialogClose";

    /// <summary>A single win of this much or more throws the coin burst instead of playing the win sound.</summary>
    public const int BigWin = 900;

    public const float HighlightShowDelay = 5f, HighlightBadgeDelay = 1f, HighlightResultDelay = 2f, HighlightEndDelay = 8.5f;
    public const float ResultClearRealDelay = 8f;
    public const float WinLabelDelay = 13f;
    public const float WinDialogDelay = 2.5f, WinDialogShownSeconds = 4f;
    public const float ResultPopSeconds = 0.3f;

    /// <summary>Waits for the countdown's end, then starts the spin with the draw of the "lucky" reply.</summary>
    /// <remarks>The balance of the reply is the session's already; the centre's reset shows it, so a balance the
    /// hall sends meanwhile is kept, not overwritten by the one of the draw.</remarks>
    public override IEnumerator WaitForGameOver(string lucky, int win, TotalWinAmount wins, bool hasWin, int newBalance)
    {
        while (gameTimeR > 0) yield return null;
        resultSequence.Shown();
        if (hasWin) resultSequence.Run(this, updateWin(win));
        else winTxt.Value = "0";
        highlight.GetComponent<HighlightSTW>()?.Reset();
        StartWheelRotation(lucky, win, wins.singleWin, wins.doubleWin, wins.tripleWin);
    }

    /// <summary>The win label: empty at once, the win 13 s later.</summary>
    public IEnumerator updateWin(int win)
    {
        UpdateWonChips("");
        yield return new WaitForSeconds(WinLabelDelay);
        UpdateWonChips(win.ToString());
    }

    public void StartWheelRotation(string lucky, int total, int single, int dbl, int triple)
    {
        var wheelCs = WheelCS;
        wheelCs?.CancelTweens();
        if (string.IsNullOrEmpty(lucky) || !char.IsAsciiDigit(lucky[0]))
        {
            // A draw the wheel cannot show is reported, not spun: the sequence ends here, with the round's
            // balance (already stored) shown.
            Debug.LogError("lucky draw does not begin with a digit, the wheel stays: " + lucky);
            UpdateBalance(balance);
            return;
        }
        string digit = lucky[0].ToString();
        int d = lucky[0] - '0';
        resultSequence.Run(this, SpinSound.For(SpinSound.LongestSpin(spinScriptCS3)));
        Result.Value = " ";
        ShowResultTxt(digit);
        if (spinScriptCS3 is not null)
        {
            spinScriptCS3.temp = d;
            spinScriptCS3.startRotation(digit, 1);
            spinWheelCtrl3?.GetComponent<Animator>()?.Play(SpinToWinScreen.InnerWheelState);
        }
        wheelCs?.StartCenterWheelRotation(CentreSpinAnimation);
        resultSequence.Run(this, Highlight(digit, "", "", total, single, dbl, triple));
    }

    /// <summary>Hides the centre digit and the badge, sets the digit and starts the centre's reset.</summary>
    public void ShowResultTxt(string digit)
    {
        Result.Owner.SetActive(false);
        WheelCS?.powerSpinImg.Owner.SetActive(false);
        Result.Value = digit;
        resultSequence.Run(this, Res(digit));
    }

    /// <summary>8 s of real time after the spin starts: the clear step, the centre reset and the texts.</summary>
    public IEnumerator Res(string digit)
    {
        yield return new WaitForSecondsRealtime(ResultClearRealDelay);
        ClearBtnPressed();
        EnablePlayButton(ButtonType.REPEAT, false);
        var wheelCs = WheelCS;
        wheelCs?.StopCenterWheelRotation(CentreSpinAnimation);
        wheelCs?.powerSpinImg.Owner.SetActive(false);
        SpinSound.Stop();
        var result = Result.Owner;
        GameShell.KillTweens(result);
        GameShell.ScaleTo(result, Vector2.Zero, 0f, () =>
        {
            result.SetActive(true);
            GameShell.ScaleTo(result, Vector2.One, ResultPopSeconds);
        });
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
    }

    /// <summary>The timed highlight steps, counted from the spin start.</summary>
    public IEnumerator Highlight(string outer, string mid, string inner, int total, int single, int dbl, int triple)
    {
        var hl = highlight.GetComponent<HighlightSTW>();
        yield return new WaitForSeconds(HighlightShowDelay);
        highlight.SetActive(true);
        GameShell.PlayEffects(Effects.WHEEL2);

        yield return new WaitForSeconds(HighlightBadgeDelay);
        GameShell.PlayEffects(Effects.WHEEL2);
        WheelCS?.ScalePowerModeOnSpin(bonusValue, bonusSpin);

        yield return new WaitForSeconds(HighlightResultDelay);
        GameShell.PlayEffects(Effects.WHEEL2);
        if (hl is not null)
        {
            hl.frame.SetActive(true);
            hl.PlayHighlightAnim();
            hl.HighLightBG.SetActive(true);
        }
        HighlightWonNumber(outer, 0, single, 0, 0);
        if (singleBetWinChips >= BigWin) WheelCS?.ThrowCoins();
        EnableWinLabel(true);
        WheelCS?.ShowPowerModeAfterSpin(bonusValue, bonusSpin);
        ShowSpinHistory();

        yield return new WaitForSeconds(HighlightEndDelay);
        if (hl is not null)
        {
            hl.HighLightBG.SetActive(false);
            hl.StopHighlightAnim();
        }
    }

    public void HighlightWonNumber(string number, int total, int single, int dbl, int triple)
    {
        singleBetWinChips = single;
        if (single <= 0) return;
        UpdateStatusMsg(Constants.YOU_WIN);
        resultSequence.Run(this, winHighLight(0, single.ToString()));
    }

    /// <summary>2.5 s after the result: the win sound for a win under 900, then the win dialog.</summary>
    public IEnumerator winHighLight(int seat, string win)
    {
        yield return new WaitForSeconds(WinDialogDelay);
        if ((int.TryParse(win, out int v) ? v : 0) < BigWin) GameShell.PlayEffects(Effects.WIN);
        ShowWinDialog();
    }

    public void ShowWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        winDialog.SetActive(false);
        var dialog = winDialog.GetComponent<WindialogSTW>();
        dialog?.SetWinData("", singleBetWinChips.ToString(), "", "");
        dialog?.EnableDialog(true);
        winDialog.GetComponent<Lumora.Engine.Animation.Animator>()?.Play(WinDialogOpenState);
        resultSequence.Invoke(this, nameof(CloseWinDialog), WinDialogShownSeconds);
    }

    /// <summary>Plays the win dialog's close animation; its end hides the dialog.</summary>
    public void CloseWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        winDialog.GetComponent<Lumora.Engine.Animation.Animator>()?.Play(WinDialogCloseState);
    }

    public void EnableWinLabel(bool enable) => winTxt.Owner.SetActive(enable);

    public void UpdateWonChips(string text) => winTxt.Value = text;

    /// <summary>The next round (or the end of the game) ends what is left of the last draw's sequence: no spin,
    /// win or clearing of an older round runs into it.</summary>
    protected override void EndResult() => resultSequence.EndWith(this, SetWheelImmediate, ShowSpinHistory, Result.Owner);
}
