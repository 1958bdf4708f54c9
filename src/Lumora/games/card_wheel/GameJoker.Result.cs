using System.Collections;
using Lumora.Engine.Rendering;
using Lumora.Engine.Routines;
using Lumora.Engine.UI;

namespace Corvex;

// The result sequence after a draw: the wait for the countdown's end, the two rings turned to the drawn card
// (outer ring the value, middle ring the suit), then from the spin start S: S+5 the highlight, S+6 the badge and
// the win labels, S+8 the drawn card, the frame, the marked wheel-panel cell, coins and the history strip,
// S+11 the win dialog, S+13 the dialog closed.
public partial class GameJoker
{
    public const string CentreSpinAnimation = "2xAnim";
    public const string CentreIdleAnimation = "wheelinneranimationidle";

    /// <summary>A total win of this much or more throws the coin burst.</summary>
    public const int BigWin = 900;

    public const float HighlightShowDelay = 5f, HighlightBadgeDelay = 1f, HighlightCardDelay = 2f;
    public const float ResultCardDelay = 3f;
    public const float WinDialogDelay = 3f, WinDialogShownSeconds = 2f;

    /// <summary>Waits for the countdown's end, then starts the spin with the draw of the "lucky" reply.</summary>
    /// <remarks>The balance of the reply is the session's already (the dispatcher stored it): a balance the hall
    /// sends meanwhile is kept, not overwritten by the one of the draw.</remarks>
    public override IEnumerator WaitForGameOver(string luckyNo, int winAmount, TotalWinAmount wins, bool hasWin, int newBalance)
    {
        while (gameTimeR > 0) yield return null;
        resultSequence.Shown();
        UpdateWonChips(hasWin ? winAmount.ToString() : "0");
        highlight.GetComponent<HighLightKX>()?.Reset();
        StartWheelRotation(luckyNo, winAmount, wins.singleWin, wins.doubleWin, wins.tripleWin);
    }

    public void StartWheelRotation(string luckyNo, int total, int single, int dbl, int triple)
    {
        WheelCS?.CancelTweens();
        UpdateResult("");
        Debug.Log(luckyNo + " : lucky number");
        if (!CardBoard.IsCardCode(luckyNo))
        {
            // A draw the rings cannot show is reported, not spun: the round's balance is already stored.
            Debug.LogError("lucky draw is not a card code, the wheel stays: " + luckyNo);
            return;
        }
        int v = CardBoard.ValueOf(luckyNo), s = CardBoard.SuitOf(luckyNo);
        resultSequence.Run(this, SpinSound.For(SpinSound.LongestSpin(spinScriptCS0, spinScriptCS1)));
        if (spinScriptCS0 is not null) spinScriptCS0.temp = v;
        if (spinScriptCS1 is not null) spinScriptCS1.temp = s;
        spinScriptCS0?.startRotation(luckyNo, 1);
        spinScriptCS1?.startRotation(luckyNo, 2);
        WheelCS?.StartCenterWheelRotation(CentreSpinAnimation);
        resultSequence.Run(this, Highlight(luckyNo, "", "", total, single, dbl, triple));
    }

    public IEnumerator Highlight(string outer, string mid, string inner, int total, int single, int dbl, int triple)
    {
        string code = outer + mid + inner;
        yield return new WaitForSeconds(HighlightShowDelay);
        highlight.SetActive(true);
        resultSequence.Run(this, ResKX(code));

        yield return new WaitForSeconds(HighlightBadgeDelay);
        WheelCS?.ScalePowerModeOnSpin(bonusValue, bonusSpin);
        EnableWinLabel(true);
        Debug.Log(total + " total win");
        var hl = highlight.GetComponent<HighLightKX>();
        if (total > 0)
        {
            SwitchSpritePlayWin(true);
            hl?.HighLightBG?.SetActive(true);
        }

        yield return new WaitForSeconds(HighlightCardDelay);
        if (hl is not null)
        {
            hl.frame.SetActive(true);
            hl.PlayHighlightAnim();
        }
        Result.SetActive(true);
        HighlightWonNumber(code, total, single, dbl, triple);
        if (total >= BigWin) WheelCS?.ThrowCoins();
        WheelCS?.StopCenterWheelRotation(CentreIdleAnimation);
        WheelCS?.ShowPowerModeAfterSpin(bonusValue, bonusSpin);
        ShowSpinHistory();
    }

    public IEnumerator ResKX(string code)
    {
        yield return new WaitForSeconds(ResultCardDelay);
        UpdateResult(code);
    }

    /// <summary>The drawn card's value and suit images (and the card they sit on); the empty text hides them.</summary>
    public void UpdateResult(string code)
    {
        var valueImage = Result.ChildCount > 0 ? Result.GetChild(0).GetComponent<Image>() : null;
        var suitImage = Result.ChildCount > 1 ? Result.GetChild(1).GetComponent<Image>() : null;
        bool show = !string.IsNullOrEmpty(code) && CardBoard.IsCardCode(code);
        if (Result.GetComponent<Image>() is { } plate) plate.Enabled = show;
        if (!show)
        {
            if (valueImage is not null) valueImage.Enabled = false;
            if (suitImage is not null) suitImage.Enabled = false;
            return;
        }
        if (valueImage is not null)
        {
            valueImage.Enabled = true;
            valueImage.Sprite = At(CardValueI, CardBoard.ValueOf(code));
        }
        if (suitImage is not null)
        {
            suitImage.Enabled = true;
            suitImage.Sprite = At(CardSuiteI, CardBoard.SuitOf(code));
        }
    }

    /// <summary>Marks the drawn card's wheel-panel cell and, on a win, says so and schedules the win dialog.</summary>
    public void HighlightWonNumber(string code, int total, int single, int dbl, int triple)
    {
        totalBetWinChips = 0;
        singleBetWinChips = 0;
        var copy = Owner.FindDescendant(code + CardBoard.WheelPanelSuffix);
        var picture = copy is { ChildCount: > 1 } ? copy.GetChild(1) : null;
        if (picture is not null)
        {
            if (picture.GetComponent<Image>() is { } image && winSprite is not null) image.Sprite = winSprite;
            var change = picture.GetComponent<SpriteChangeKX>();
            change?.PlayAnimation();
            if (change is not null) change.currentSprite = winSprite;
        }
        totalBetWinChips = total;
        if (total <= 0) return;
        UpdateStatusMsg(Constants.YOU_WIN);
        SwitchSpritePlayWin(true);
        GameShell.PlayEffects(Effects.WIN_KX);
        resultSequence.Invoke(this, nameof(ShowWinDialog), WinDialogDelay);
    }

    public void ShowWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        var dialog = winDialog.GetComponent<WinDialog>();
        dialog?.EnableDialog(true);
        dialog?.SetWinData(totalBetWinChips.ToString(), singleBetWinChips.ToString(), doubleBetWinChips.ToString(), "");
        resultSequence.Invoke(this, nameof(CloseWinDialog), WinDialogShownSeconds);
    }

    /// <summary>Hides the win dialog at once.</summary>
    public void CloseWinDialog()
    {
        if (winDialog is null || winDialog.IsDestroyed) return;
        winDialog.GetComponent<WinDialog>()?.EnableDialog(false);
    }

    /// <summary>The chip face for an amount, from the rack's five chip values; null keeps the face it had.</summary>
    public Sprite? ChipFaceFor(int amount)
    {
        var values = new List<int>(selectedChip.Length);
        foreach (var o in selectedChip)
            if (o.GetComponent<BetChipKX>() is { } chip) values.Add(chip.chips);
        return CardBoard.ChipFace(amount, values) is int face ? At(chipSprite, face) : null;
    }

    /// <summary>The next round (or the end of the game) ends what is left of the last draw's sequence: no spin,
    /// win or dialog of an older round runs into it.</summary>
    protected override void EndResult() => resultSequence.EndWith(this, SetWheelImmediate, ShowSpinHistory, null);
}
