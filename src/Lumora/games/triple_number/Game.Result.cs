using System.Collections;
using System.Numerics;
using Lumora.Engine.Routines;

namespace Corvex;

// The result sequence after a draw: the wait for the countdown's end, the three rings turned to the drawn
// number, the highlight of the digits, the wins on the trays, the win dialog, and the clearing of the result.
// Times are counted from the spin start S: highlight S+5, S+6, S+8; clearing S+8 real time; trays and dialog
// S+11; win sound S+12; win label S+13; dialog closes S+18.
public partial class Game
{
    public const string CentreSpinAnimation = "twoxthreexanim_g2";
    public const string CentreIdleAnimation = "wheelinneranimationidle";

    /// <summary>A total win of this much or more throws the coin burst; a kind's win below it plays the win sound.</summary>
    public const int BigWin = 900;

    public const float HighlightShowDelay = 5f, HighlightBadgeDelay = 1f, HighlightDigitsDelay = 2f;
    public const float ResultClearRealDelay = 8f;
    public const float TrayWinDelay = 3f, WinSoundDelay = 1f, WinLabelDelay = 13f;
    public const float WinDialogDelay = 3f, WinDialogShownSeconds = 7f;
    public const float WinDialogGrowSeconds = 0.3f, WinDialogSettleSeconds = 0.15f, WinDialogShrinkSeconds = 0.4f;
    public const float ResultPopSeconds = 0.3f;
    public static readonly Vector2 WinDialogSmall = new(0.1f, 0.1f), WinDialogLarge = new(1.3f, 1.3f);

    /// <summary>Waits for the countdown's end, then starts the spin with the draw of the "lucky" reply.</summary>
    /// <remarks>The balance of the reply is the session's already (the dispatcher stored it); it shows when the
    /// result is cleared, so a balance the hall sends meanwhile ("bet_not_saved", points moved) is kept, not
    /// overwritten by the one of the draw.</remarks>
    public override IEnumerator WaitForGameOver(string luckyNo, int winAmount, TotalWinAmount wins, bool hasWin, int newBalance)
    {
        while (gameTimeR > 0) yield return null;
        resultSequence.Shown();
        if (hasWin) resultSequence.Run(this, updateWin(winAmount));
        else winTxt.Value = "";
        highlight.GetComponent<Highlight>()?.Reset();
        StartWheelRotation(luckyNo, winAmount, wins.singleWin, wins.doubleWin, wins.tripleWin);
    }

    public IEnumerator updateWin(int winAmount)
    {
        winTxt.Value = "";
        yield return new WaitForSeconds(WinLabelDelay);
        winTxt.Value = winAmount.ToString();
    }

    public void StartWheelRotation(string luckyNo, int total, int single, int dbl, int triple)
    {
        var wheelCs = WheelCS;
        wheelCs?.CancelTweens();
        if (!IsDraw(luckyNo))
        {
            // A draw the rings cannot show is reported, not spun: the round's balance is already stored.
            Debug.LogError("lucky draw is not three digits, the wheel stays: " + luckyNo);
            return;
        }
        int a = luckyNo[0] - '0', b = luckyNo[1] - '0', c = luckyNo[2] - '0';
        resultSequence.Run(this, SpinSound.For(SpinSound.LongestSpin(spinScriptCS, spinScriptCS2, spinScriptCS3)));
        Result.Value = " ";
        if (spinScriptCS is not null) spinScriptCS.temp = a;
        if (spinScriptCS2 is not null) spinScriptCS2.temp = b;
        if (spinScriptCS3 is not null) spinScriptCS3.temp = c;
        ShowResultTxt(luckyNo);
        spinScriptCS?.startRotation(a.ToString(), 1);
        spinScriptCS2?.startRotation(b.ToString(), 2);
        spinScriptCS3?.startRotation(c.ToString(), 3);
        wheelCs?.StartCenterWheelRotation(CentreSpinAnimation);
        resultSequence.Run(this, Highlight(a.ToString(), b.ToString(), c.ToString(), total, single, dbl, triple));
    }

    public void ShowResultTxt(string luckyNo)
    {
        Result.Owner.SetActive(false);
        Result.Value = luckyNo;
        winTxt.Owner.SetActive(false);
        resultSequence.Run(this, Res(luckyNo));
    }

    public IEnumerator Highlight(string outer, string mid, string inner, int total, int single, int dbl, int triple)
    {
        yield return new WaitForSeconds(HighlightShowDelay);
        highlight.SetActive(true);
        GameShell.PlayEffects(Effects.WHEEL2);

        yield return new WaitForSeconds(HighlightBadgeDelay);
        GameShell.PlayEffects(Effects.WHEEL2);
        WheelCS?.ScalePowerModeOnSpin(bonusValue);

        yield return new WaitForSeconds(HighlightDigitsDelay);
        GameShell.PlayEffects(Effects.WHEEL2);
        var hl = highlight.GetComponent<Highlight>();
        if (hl is not null) hl.ShowDigits(outer, mid, inner);
        HighlightWonNumber(outer + mid + inner, total, single, dbl, triple);
        WheelCS?.StopCenterWheelRotation(CentreIdleAnimation);
        if (totalBetWinChips >= BigWin) WheelCS?.ThrowCoins();
        winTxt.Owner.SetActive(true);
        WheelCS?.ShowPowerModeAfterSpin(bonusValue, bonusSpin);
        ShowSpinHistory();
    }

    public void HighlightWonNumber(string number, int total, int single, int dbl, int triple)
    {
        singleBetWinChips = single;
        doubleBetWinChips = dbl;
        tripleBetWinChips = triple;
        totalBetWinChips = total;
        if (total <= 0) return;
        UpdateStatusMsg(Constants.YOU_WIN);
        resultSequence.Run(this, winHighLight(1, single.ToString()));
        resultSequence.Run(this, winHighLight(2, dbl.ToString()));
        resultSequence.Run(this, winHighLight(3, triple.ToString()));
        resultSequence.Invoke(this, nameof(ShowWinDialog), WinDialogDelay);
    }

    public IEnumerator winHighLight(int kind, string amount)
    {
        yield return new WaitForSeconds(TrayWinDelay);
        buttonControl.GetComponent<ButtonControl>()?.UpdateWinText(kind, amount);
        yield return new WaitForSeconds(WinSoundDelay);
        if ((int.TryParse(amount, out int v) ? v : 0) < BigWin) GameShell.PlayEffects(Effects.WIN);
    }

    public void ShowWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        winDialog.SetActive(false);
        winDialog.GetComponent<WinDialog>()?.SetWinData(totalBetWinChips.ToString(), singleBetWinChips.ToString(),
            doubleBetWinChips.ToString(), tripleBetWinChips.ToString());
        winDialog.Transform.LocalScale = WinDialogSmall;
        var dialog = winDialog;
        GameShell.ScaleTo(dialog, WinDialogLarge, WinDialogGrowSeconds,
            () => GameShell.ScaleTo(dialog, Vector2.One, WinDialogSettleSeconds, null));
        dialog.GetComponent<WinDialog>()?.EnableDialog(true);
        resultSequence.Invoke(this, nameof(CloseWinDialog), WinDialogShownSeconds);
    }

    public void CloseWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        var dialog = winDialog;
        GameShell.ScaleTo(dialog, WinDialogSmall, WinDialogShrinkSeconds,
            () => dialog.GetComponent<WinDialog>()?.EnableDialog(false));
    }

    public IEnumerator Res(string luckyNo)
    {
        yield return new WaitForSecondsRealtime(ResultClearRealDelay);
        ClearBtnPressed();
        EnablePlayButton(ButtonType.REPEAT, false);
        var wheelCs = WheelCS;
        wheelCs?.StopCenterWheelRotation(CentreIdleAnimation);
        wheelCs?.HidePowerBadge();
        SpinSound.Stop();
        var result = Result.Owner;
        GameShell.KillTweens(result);
        GameShell.ScaleTo(result, Vector2.Zero, 0f, () =>
        {
            result.SetActive(true);
            GameShell.ScaleTo(result, Vector2.One, ResultPopSeconds, null);
        });
        UpdateBalance(balance);
        txtInPlay.Value = inPlay.ToString();
    }

    /// <summary>The next round (or the end of the game) ends what is left of the last draw's sequence: no spin,
    /// win or clearing of an older round runs into it.</summary>
    protected override void EndResult() => resultSequence.EndWith(this, SetWheelImmediate, ShowSpinHistory, Result.Owner);
}
