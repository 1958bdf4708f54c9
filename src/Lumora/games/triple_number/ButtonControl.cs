using System.Collections;
using Lumora.Engine.Animation;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The three slide-out bet trays of the triple-number screen (0 single digits, 1 pairs, 2 triples): opens,
/// switches and closes them, and keeps per kind the chips in play and the last win on the tray labels.
/// At most one tray is open.
/// </summary>
public class ButtonControl : Component
{
    public const float TraySlideSeconds = 0.5f;
    /// <summary>
    /// Must stay longer than TraySlideSeconds: after 0.5 s of sliding the old tray still has to be
    /// parked, and OpenTray, which runs at 1 s, cancels a parking that is still pending.
    /// </summary>
    public const float TraySwitchWait = 1f;
    public const string PlayPrefix = "PLAY: ", WinPrefix = "WIN: ";
    public const string WinAnimation = "Win";

    public SceneObject defaultLeftPos = null!;
    public SceneObject[] startPos = new SceneObject[3];
    public SceneObject[] endPos = new SceneObject[3];
    public SceneObject[] singleBetClose = new SceneObject[2];
    public SceneObject doubleBetClose = null!;
    public SceneObject[] BetButtons = new SceneObject[3];
    public Image[] BetTrayArrows = new Image[3];
    public Lumora.Engine.Rendering.Sprite? open, close;
    public buttonTray single = null!;
    public buttonTray[] doubles = new buttonTray[2];
    public buttonTray[] triple = new buttonTray[3];

    public SceneObject? lastCurrentObj;
    public SceneObject? lastpos;
    /// <summary>
    /// Has a meaning only while isTrayOpen is true: closing sets it to 0, which is also the number
    /// of the first tray.
    /// </summary>
    public int lastButtonID;
    public bool isTrayOpen;
    public int singleInPlay, doubleInplay, tripleInplay;
    /// <summary>
    /// Cached seat buttons per kind, the source of the amounts in play; they are collected again
    /// when the first single button is missing or destroyed.
    /// </summary>
    public UISetup[] singleButtons = [], doublebuttons = [], TripleButtons = [];

    /// <summary>
    /// The pending Park run. StopPark comes before each new one, so two never compete.
    /// </summary>
    private Coroutine? _park;

    // A switch to another tray waits a second while the open one slides back; the tray it will open.
    private Coroutine? _switch;
    private int _switchTarget;

    protected override void Awake()
    {
        foreach (var t in AllTrays) t?.EnableWinHightlight(false);
        single?.EnablePlayHightlight(singleInPlay != 0);
        foreach (var t in doubles) t?.EnablePlayHightlight(doubleInplay != 0);
        foreach (var t in triple) t?.EnablePlayHightlight(tripleInplay != 0);
    }

    protected override void Start()
    {
        for (int b = 0; b < 3; b++)
        {
            var tray = Tray(b);
            if (tray is not null) tray.Transform.Position = defaultLeftPos.Transform.Position;
            if (BetTrayArrows[b] is { } arrow && open is not null) arrow.Sprite = open;
        }
        CollectSeatButtons();
    }

    /// <summary>A tray button's click: opens tray <paramref name="buttonID"/>, closes it, or switches to it.</summary>
    public void ButtonContainersOpen(int buttonID)
    {
        if (buttonID is < 0 or > 2) return;
        GameShell.PlayMusic(Music.CHIPS);
        if (SwitchPending)
        {
            // The last tray is on its way back and the next waits its turn: a click on the waiting tray calls the
            // switch off (nothing is open then), a click on another makes that one the tray to open.
            if (buttonID == _switchTarget) CancelSwitch();
            else
            {
                _switchTarget = buttonID;
                Remember(buttonID);
            }
            return;
        }
        if (!isTrayOpen)
        {
            Remember(buttonID);
            OpenTray(buttonID);
        }
        else if (lastButtonID == buttonID)
        {
            CloseTray(buttonID);
        }
        else
        {
            _switchTarget = buttonID;
            _switch = StartCoroutine(SwitchTray(buttonID));
            Remember(buttonID);
        }
    }

    /// <summary>Closes the open tray, if any, and calls off a switch still waiting to open one: no tray is out after it.</summary>
    public void CloseActiveTrays()
    {
        if (SwitchPending) CancelSwitch();
        else if (isTrayOpen) CloseTray(lastButtonID);
    }

    private bool SwitchPending => _switch is { IsDone: false };

    /// <summary>The tray that was open is already sliding back; the one that waited stays in.</summary>
    private void CancelSwitch()
    {
        StopCoroutine(_switch);
        _switch = null;
        lastCurrentObj = null;
        lastpos = null;
        lastButtonID = 0;
        isTrayOpen = false;
    }

    /// <summary>Recounts the chips in play per kind from the seat buttons after a change of the book.</summary>
    public void Inplay(int seat, int curbet, bool enable)
    {
        var game = Game;
        long total = curbet + (game?.bets.Total() ?? 0);
        // With chips left, all three kinds are recounted, whatever the seat. With a total of 0
        // just the kind given by seat (1 to 3) is cleared, without looking at the buttons.
        if (total != 0)
        {
            CollectSeatButtonsIfStale();
            singleInPlay = SumOf(singleButtons);
            doubleInplay = SumOf(doublebuttons);
            tripleInplay = SumOf(TripleButtons);
            ShowPlay(1, singleInPlay);
            ShowPlay(2, doubleInplay);
            ShowPlay(3, tripleInplay);
        }
        else
        {
            switch (seat)
            {
                case 1: singleInPlay = 0; break;
                case 2: doubleInplay = 0; break;
                case 3: tripleInplay = 0; break;
            }
            ShowPlay(seat, 0);
        }
    }

    /// <summary>Zeroes the three amounts in play and the win labels, and hides every win highlight.</summary>
    public void ResetInplayBets()
    {
        // The seat buttons keep their chipValue, so a later Inplay with a nonzero total counts
        // them again.
        singleInPlay = doubleInplay = tripleInplay = 0;
        for (int k = 1; k <= 3; k++) ShowPlay(k, 0);
        foreach (var t in AllTrays)
        {
            if (t is null) continue;
            t.UpdateWin("0");
            t.EnableWinHightlight(false);
        }
    }

    /// <summary>Shows a kind's win; a win above 0 lights the kind's first label and plays its win animation.</summary>
    public void UpdateWinText(int len, string win)
    {
        // Text that is not a whole int counts as 0: the labels then show "WIN: 0" and nothing
        // lights up.
        int w = int.TryParse(win, out int v) ? v : 0;
        var labels = Labels(len);
        foreach (var t in labels) t?.UpdateWin(w.ToString());
        if (w > 0 && labels.Length > 0 && labels[0] is { } first)
        {
            first.EnableWinHightlight(true);
            first.GetComponent<Animator>()?.Play(WinAnimation);
        }
    }

    private void ShowPlay(int kind, int amount)
    {
        foreach (var t in Labels(kind))
        {
            if (t is null) continue;
            t.UpdatePlay(amount.ToString());
            t.EnablePlayHightlight(amount > 0);
        }
    }

    /// <summary>
    /// An unknown kind gives an empty array, so callers loop over nothing instead of failing.
    /// </summary>
    private buttonTray?[] Labels(int kind) => kind switch
    {
        1 => [single],
        2 => doubles,
        3 => triple,
        _ => [],
    };

    private IEnumerable<buttonTray?> AllTrays => Labels(1).Concat(Labels(2)).Concat(Labels(3));

    private void Remember(int b)
    {
        lastCurrentObj = Tray(b);
        lastpos = startPos[b];
        lastButtonID = b;
    }

    private void OpenTray(int b)
    {
        // A parking still pending from an earlier close would otherwise pull the tray away after
        // it has opened.
        StopPark();
        var tray = Tray(b);
        if (tray is null) return;
        tray.KillTweens();
        if (BetTrayArrows[b] is { } arrow && close is not null) arrow.Sprite = close;
        CoverButtons(b, covered: true);
        tray.Transform.Position = startPos[b].Transform.Position;
        tray.Transform.TweenMove(endPos[b].Transform.Position, TraySlideSeconds);
        // Reached only when the tray exists; without one the state stays closed.
        isTrayOpen = true;
    }

    private void CloseTray(int b)
    {
        StopPark();
        var tray = Tray(b);
        if (tray is not null)
        {
            tray.KillTweens();
            tray.Transform.TweenMove(startPos[b].Transform.Position, TraySlideSeconds);
            _park = StartCoroutine(Park(tray, b));
        }
        if (BetTrayArrows[b] is { } arrow && open is not null) arrow.Sprite = open;
        lastCurrentObj = null;
        lastpos = null;
        lastButtonID = 0;
        isTrayOpen = false;
    }

    /// <summary>
    /// Yields before the first test, so at least one fixed update passes. The buttons come back
    /// only once the slide has ended.
    /// </summary>
    private IEnumerator Park(SceneObject tray, int b)
    {
        while (true)
        {
            yield return new WaitForFixedUpdate();
            if (!tray.IsTweening()) break;
        }
        CoverButtons(b, covered: false);
        tray.Transform.Position = defaultLeftPos.Transform.Position;
    }

    private IEnumerator SwitchTray(int b)
    {
        StopPark();
        int old = lastButtonID;
        var oldTray = Tray(old);
        if (oldTray is not null)
        {
            oldTray.KillTweens();
            oldTray.Transform.TweenMove(startPos[old].Transform.Position, TraySlideSeconds);
            _park = StartCoroutine(Park(oldTray, old));
        }
        if (BetTrayArrows[old] is { } arrow && open is not null) arrow.Sprite = open;
        yield return new WaitForSeconds(TraySwitchWait);
        _switch = null;
        OpenTray(_switchTarget);
    }

    private void StopPark()
    {
        if (_park is not null) StopCoroutine(_park);
        _park = null;
    }

    /// <summary>
    /// An open tray hides the buttons of the higher-numbered trays: tray 0 hides 1 and 2, tray 1
    /// hides 2, tray 2 hides none. Uncovering reverses exactly the same set.
    /// </summary>
    private void CoverButtons(int b, bool covered)
    {
        switch (b)
        {
            case 0:
                foreach (var o in singleBetClose) o?.SetActive(covered);
                BetButtons[1]?.SetActive(!covered);
                BetButtons[2]?.SetActive(!covered);
                break;
            case 1:
                doubleBetClose?.SetActive(covered);
                BetButtons[2]?.SetActive(!covered);
                break;
        }
    }

    /// <summary>The tray object of number <paramref name="b"/>: the parents of the single and double grids, the triple container.</summary>
    public SceneObject? Tray(int b)
    {
        // Without a Game above this component there is no tray; callers then skip the movement.
        var game = Game;
        if (game is null) return null;
        return b switch
        {
            0 => game.singleBetContainer.Parent,
            1 => game.doubleBetContainer.Parent,
            2 => game.tripleBetContainer,
            _ => null,
        };
    }

    private void CollectSeatButtons()
    {
        var game = Game;
        if (game is null) return;
        singleButtons = game.singleBetContainer.GetComponentsInChildren<UISetup>(includeInactive: true).ToArray();
        doublebuttons = game.doubleBetContainer.GetComponentsInChildren<UISetup>(includeInactive: true).ToArray();
        TripleButtons = game.tripleBetContainer.GetComponentsInChildren<UISetup>(includeInactive: true).ToArray();
    }

    private void CollectSeatButtonsIfStale()
    {
        // The first single button speaks for all three lists, which are always refilled together.
        if (singleButtons.Length == 0 || singleButtons[0].IsDestroyed) CollectSeatButtons();
    }

    private static int SumOf(UISetup[] buttons)
    {
        // Added up as long and capped: two buttons of 1,500,000,000 give 2,147,483,647 rather than
        // a negative number.
        long t = 0;
        foreach (var b in buttons) if (!b.IsDestroyed) t += b.chipValue;
        return (int)Math.Min(t, int.MaxValue);
    }

    private Game? Game => GetComponentInParent<Game>();
}

/// <summary>The labels of one bet kind on a tray button: "PLAY: " and "WIN: " texts and their highlights.</summary>
public class buttonTray : Component
{
    public SceneObject? playHightlight, winHightlight;
    public Text? PlayTxt, winTxt;

    /// <summary>
    /// The prefix is added here, so callers pass the bare amount: "50" becomes "PLAY: 50".
    /// </summary>
    public void UpdatePlay(string text)
    {
        if (PlayTxt is not null) PlayTxt.Value = ButtonControl.PlayPrefix + text;
    }

    public void UpdateWin(string text)
    {
        if (winTxt is not null) winTxt.Value = ButtonControl.WinPrefix + text;
    }

    public void EnablePlayHightlight(bool on) => playHightlight?.SetActive(on);

    public void EnableWinHightlight(bool on) => winHightlight?.SetActive(on);
}
