using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;
using Lumora.Engine.Tweening;

namespace Corvex;

// The result sequence after a draw, in seconds after the wheel start S: rings turn at S; the highlight shows at
// S+5, the Andar digit at S+6, the frame, the winning slots and confetti at S+7.6; the win dialog at S+10.6; the win
// label at S+13; the table is cleared and the number pops up at S+16 of real time; the centre idles at S+16.1; the
// dialog closes at S+17.6.
public partial class GameAB
{
    public const string CentreSpinAnimation = "Wheel2Xanim";
    public const string CentreSparkleAnimation = "SpinSparkle";
    public const string CentreIdleAnimation = "Idle";
    public const string CentreDoneAnimation = "2xAnim";

    /// <summary>A total win of this much or more throws the coin burst.</summary>
    public const int BigWin = 900;
    /// <summary>Totals from 1 up to this play the win sound with the dialog.</summary>
    public const int WinSoundCeiling = 999;

    public const float HighlightShowDelay = 5f, AndarDigitDelay = 1f, BaharDigitDelay = 1.6f, HighlightEndDelay = 8.5f;
    public const float WinLabelDelay = 13f, WinDialogDelay = 3f, WinDialogShownSeconds = 7f;
    public const float ResultClearRealDelay = 8f;
    public const float WinDialogGrowSeconds = 0.3f, WinDialogSettleSeconds = 0.15f, WinDialogShrinkSeconds = 0.4f;
    public const float ResultPopSeconds = 0.3f;
    public static readonly Vector2 WinDialogLarge = new(1.3f, 1.3f), WinDialogSmall = new(0.1f, 0.1f);

    /// <summary>Waits for the countdown's end, then starts the wheels with the draw of the "lucky" reply.</summary>
    /// <remarks>The balance of the reply is the session's already; the table's tidying shows it, so a balance the
    /// hall sends meanwhile is kept, not overwritten by the one of the draw.</remarks>
    public override IEnumerator WaitForGameOver(string luckyNo, int win, TotalWinAmount wins, bool hasWin, int newBalance)
    {
        while (gameTimeR > 0) yield return null;
        resultSequence.Shown();
        if (hasWin) resultSequence.Run(this, updateWin(win));
        else winTxt.Value = "";
        HighLightCS?.Reset();
        StartWheelRotation(luckyNo, win, wins.singleWin, wins.doubleWin, wins.tripleWin);
    }

    public IEnumerator updateWin(int win)
    {
        winTxt.Value = "";
        yield return new WaitForSeconds(WinLabelDelay);
        winTxt.Value = win.ToString(CultureInfo.InvariantCulture);
    }

    public void StartWheelRotation(string luckyNo, int total, int andar, int bahar, int number)
    {
        var wheelCs = WheelCS;
        wheelCs?.CancelTweens();
        if (!IsDraw(luckyNo))
        {
            // A draw the rings cannot show is reported, not spun; the balance of the reply is already stored.
            Debug.LogError("lucky draw is not two digits, the wheel stays: " + luckyNo);
            return;
        }
        int d1 = luckyNo[0] - '0', d2 = luckyNo[1] - '0';
        resultSequence.Run(this, SpinSound.For(SpinSound.LongestSpin(spinScriptCS2, spinScriptCS3)));
        Result.Value = " ";
        if (spinScriptCS2 is not null) spinScriptCS2.temp = d1;
        if (spinScriptCS3 is not null) spinScriptCS3.temp = d2;
        ShowResultTxt(luckyNo);
        spinScriptCS2?.startRotation(d1.ToString(CultureInfo.InvariantCulture), 2);
        spinScriptCS3?.startRotation(d2.ToString(CultureInfo.InvariantCulture), 3);
        spinWheelCtrl3?.GetComponent<Animator>()?.Play(AndarBaharScreen.InnerWheelState);
        wheelCs?.StartCenterWheelRotation(CentreSpinAnimation);
        resultSequence.Run(this, Highlight("", d1.ToString(CultureInfo.InvariantCulture), d2.ToString(CultureInfo.InvariantCulture),
            total, andar, bahar, number));
    }

    public void ShowResultTxt(string luckyNo)
    {
        Result.Owner.SetActive(false);
        Result.Value = luckyNo;
        winTxt.Owner.SetActive(false);
        resultSequence.Run(this, Res(luckyNo));
    }

    public IEnumerator Highlight(string outer, string mid, string inner, int total, int andar, int bahar, int number)
    {
        var hl = HighLightCS;
        yield return new WaitForSeconds(HighlightShowDelay);
        highlight.SetActive(true);
        hl?.frame.SetActive(false);

        yield return new WaitForSeconds(AndarDigitDelay);
        if (hl is not null)
        {
            hl.HighlightG.SetActive(true);
            hl.midHighlight.SetActive(true);
            HighLightAB.SetDigit(hl.midHighlight, mid);
        }
        GameShell.PlayEffects(Effects.WHEEL2);
        WheelCS?.ScalePowerModeOnSpin(bonusSpin, bonusValue);

        yield return new WaitForSeconds(BaharDigitDelay);
        if (hl is not null)
        {
            hl.frame.SetActive(true);
            hl.midHighlight.SetActive(false);
            hl.innerHighlight.SetActive(false);
        }
        GameShell.PlayEffects(Effects.WHEEL2);
        if (hl is not null)
        {
            HighLightAB.SetDigit(hl.innerHighlight, inner);
            hl.PlayHighlightAnim();
        }
        HighlightWonNumber(outer + mid + inner, total, andar, bahar, number);
        WheelCS?.StopCenterWheelRotation(CentreSparkleAnimation);
        if (totalBetWinChips >= BigWin) WheelCS?.ThrowCoins();
        winTxt.Owner.SetActive(true);
        highlightAnimator?.Play(SparkleState);
        WheelCS?.ShowPowerModeAfterSpin(bonusSpin, bonusValue);
        ShowSpinHistory();

        yield return new WaitForSeconds(HighlightEndDelay);
        WheelCS?.StopCenterWheelRotation(CentreIdleAnimation);
    }

    /// <summary>Writes the wins into the winning slots, throws the confetti and, on a win, schedules the dialog.</summary>
    public void HighlightWonNumber(string number, int total, int andar, int bahar, int dbl)
    {
        andarBetWinChips = andar;
        baharBetWinChips = bahar;
        doubleBetWinChips = dbl;
        totalBetWinChips = total;
        if (number.Length == 2)
        {
            if (andar > 0) ShowSlotWin(andarBetContainer.FindChild("A" + number[0]), andar);
            if (bahar > 0) ShowSlotWin(baharBetContainer.FindChild("B" + number[1]), bahar);
            if (dbl > 0) ShowSlotWin(doubleBetContainer.FindChild(number), dbl);
        }
        WheelCS?.ShowWinAnim(true);
        if (total > 0)
        {
            UpdateStatusMsg(Constants.YOU_WIN);
            resultSequence.Invoke(this, nameof(ShowWinDialog), WinDialogDelay);
        }
        ButtonBlocker2.Owner.SetActive(false);
        EnablePlayButton(ButtonType.INFO, true);
        GameShell.WheelStopped();
    }

    private static void ShowSlotWin(Lumora.Engine.Scene.SceneObject? slot, int amount)
    {
        if (slot is null) return;
        var texts = new Lumora.Engine.UI.Text?[3];
        for (int i = 0; i < 3 && i < slot.ChildCount; i++) texts[i] = slot.GetChild(i).GetComponent<Lumora.Engine.UI.Text>();
        if (texts[0] is { } label) label.Value = "";
        if (texts[1] is { } chips) chips.Value = "";
        if (texts[2] is { } won)
        {
            won.Value = amount.ToString(CultureInfo.InvariantCulture);
            won.Owner.GetComponent<SlotWinFade>()?.Restart();
        }
    }

    public void ShowWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        var dialog = winDialog;
        dialog.SetActive(false);
        var wd = dialog.GetComponent<WinDialog>();
        wd?.SetWinData(totalBetWinChips.ToString(CultureInfo.InvariantCulture), andarBetWinChips.ToString(CultureInfo.InvariantCulture),
            baharBetWinChips.ToString(CultureInfo.InvariantCulture), doubleBetWinChips.ToString(CultureInfo.InvariantCulture));
        wd?.EnableDialog(true);
        if (totalBetWinChips is >= 1 and <= WinSoundCeiling) GameShell.PlayEffects(Effects.WIN);
        GameShell.ScaleTo(dialog, WinDialogLarge, WinDialogGrowSeconds,
            () => GameShell.ScaleTo(dialog, Vector2.One, WinDialogSettleSeconds, null));
        resultSequence.Invoke(this, nameof(CloseWinDialog), WinDialogShownSeconds);
    }

    public void CloseWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        var dialog = winDialog;
        GameShell.ScaleTo(dialog, WinDialogSmall, WinDialogShrinkSeconds,
            () => dialog.GetComponent<WinDialog>()?.EnableDialog(false));
    }

    /// <summary>16 s of real time after the spin start: the table is tidied and the drawn number pops up.</summary>
    public IEnumerator Res(string luckyNo)
    {
        yield return new WaitForSecondsRealtime(ResultClearRealDelay);
        yield return new WaitForSecondsRealtime(ResultClearRealDelay);
        ClearBtnPressed();
        EnablePlayButton(ButtonType.REPEAT, false);
        var wheelCs = WheelCS;
        wheelCs?.StopCenterWheelRotation(CentreDoneAnimation);
        wheelCs?.powerSpinImg.Owner.SetActive(true);
        SpinSound.Stop();
        var result = Result.Owner;
        result.KillTweens();
        result.Transform.LocalScale = Vector2.Zero;
        result.SetActive(true);
        GameShell.ScaleTo(result, Vector2.One, ResultPopSeconds, null);
        UpdateBalance(balance);
        UpdateInPlayChips(inPlay);
    }

    /// <summary>The next round (or the end of the game) ends what is left of the last draw's sequence: no spin,
    /// win or tidying of an older round runs into it, and its win dialog, which only its own sequence closes,
    /// goes with it.</summary>
    protected override void EndResult()
    {
        if (resultSequence.EndWith(this, SetWheelImmediate, ShowSpinHistory, Result.Owner) && winDialog is { IsDestroyed: false, ActiveSelf: true })
            CloseWinDialog();
    }
}
