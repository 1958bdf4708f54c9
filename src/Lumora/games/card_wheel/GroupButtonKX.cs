using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// A row (one suit) or column (one card value) button of the card wheel board, named by its group key. A click
/// books the selected chip on each of its cells, a right click takes the last group chip back from each. It
/// shows the group's total on its chip caption (child 3) and on its copy in the wheel panel; its own image is
/// the hover light.
/// </summary>
public class GroupButtonKX : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The group keys, in the order of the scene's enumeration.</summary>
    public enum GroupBetType { AH = 0, AS = 1, AD = 2, AC = 3, AJ = 4, AQ = 5, AK = 6 }

    /// <summary>Scene data: the card codes of the group's cells.</summary>
    public string[] ConnectButtons = [];

    /// <summary>Scene data: true for a suit row, false for a value column.</summary>
    public bool row;

    /// <summary>Scene data: a row's suit digit, a column's value digit.</summary>
    public int tab;

    /// <summary>Scene data: whether hovering lights the button.</summary>
    public bool isButtonGroup = true;

    public GroupBetType _groupBetTypes;

    public string seat = "";

    /// <summary>Group bets per cell: by the cell's value digit on a row, by its suit digit on a column.</summary>
    public int[] childBetValue = [];

    /// <summary>The chip of each group bet of the round, oldest first.</summary>
    public readonly List<int> chipValueHistory = new();

    /// <summary>Number of group bets not yet undone.</summary>
    public int GroupbetCount;

    public int ChipValue { get; private set; }

    public LinkedList<int> betHistory { get; private set; } = new();
    public int lastBet;

    public SceneObject? valueChipG { get; set; }
    public SceneObject? wheelButton;

    public bool isGroupbet;
    public int totalWinAmt;

    public GameController? gameController;

    private GameJoker? _game;
    private bool _registered;

    public GameJoker? Game => _game ??= GetComponentInParent<GameJoker>();

    protected override void Awake()
    {
        childBetValue = new int[ConnectButtons.Length];
        GroupbetCount = 0;
        chipValueHistory.Clear();
        seat = Owner.Name;
        gameController = GameController.Instance;
        betHistory = new LinkedList<int>();
        if (!_registered)
        {
            GameJoker.grpBetButtons.Add(this);
            _registered = true;
        }
    }

    protected override void OnDestroy()
    {
        betHistory.Clear();
        if (_registered) GameJoker.grpBetButtons.Remove(this);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (UIManager.Instance is not null && isButtonGroup && GetComponent<Image>() is { } light) light.Enabled = true;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (UIManager.Instance is not null && isButtonGroup && GetComponent<Image>() is { } light) light.Enabled = false;
    }

    /// <summary>The button's click action.</summary>
    public void ClickBtn()
    {
        var game = Game;
        if (game is not null)
        {
            lastBet = game.curChip;
            game.SendBetArrayRequest(2, row, tab, Owner.Name, OnError);
        }
        GameShell.PlayMusic(Music.BUTTON);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right) Undo();
    }

    /// <summary>The right click: the last group chip back from each booked cell, or with no group bet left, each
    /// booked cell's own last chip.</summary>
    public void Undo()
    {
        GameShell.PlayMusic(Music.UNDO);
        var game = Game;
        if (game is not { BettingOpen: true }) return;
        var array = new KvArray();
        if (GroupbetCount > 0) GroupbetCount--;
        for (int i = 0; i < childBetValue.Length; i++)
            if (childBetValue[i] > 0) childBetValue[i]--;
        bool noGroupBet = chipValueHistory.Count == 0;
        foreach (var code in ConnectButtons)
        {
            if (!game.seatBetDict.ContainsKey(code)) continue;
            if (game.Cell(code) is not { } cell)
            {
                Debug.LogError("group " + seat + " lists " + code + ", which is no card cell");
                continue;
            }
            if (cell.groupBetCount > 0) cell.groupBetCount--;
            UpdateTotalAmount();
            int bet = noGroupBet ? (cell.betHistory.Count > 0 ? cell.betHistory.Last!.Value : 0) : chipValueHistory[^1];
            array.AddKvObject(new KvObject().PutText(Protocol.KeySeat, code).PutInt(Protocol.KeyBetAmount, bet));
        }
        if (!noGroupBet) chipValueHistory.RemoveAt(chipValueHistory.Count - 1);
        isGroupbet = false;
        game.SendUndoGroupBetRequest(array);
    }

    public void OnError(Exception e)
    {
        var game = Game;
        if (game is null) return;
        if (e is NotEnoughCoinsException) game.UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
        else if (e is MaxLimitReachedException) game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        else game.UpdateStatusMsg("");
    }

    /// <summary>The group's total: the sum of its group chips while every cell holds points and a group bet stands.</summary>
    public int GetTotalWinAmt()
    {
        var game = Game;
        totalWinAmt = 0;
        if (game is null || GroupbetCount <= 0) return 0;
        int n = row ? CardBoard.Values : CardBoard.Suits;
        for (int i = 0; i < n && i < ConnectButtons.Length; i++)
            if (game.bets.AmountOn(ConnectButtons[i]) <= 0) return 0;
        foreach (var chip in chipValueHistory) totalWinAmt += chip;
        return totalWinAmt;
    }

    public void UpdateTotalAmount()
    {
        int total = GetTotalWinAmt();
        string text = total <= 0 ? GameJoker.PlayCaption : total.ToString();
        ButtonKX.SetCaption(valueChipG, text, total > 0);
        var child3 = ButtonKX.Child(Owner, 3);
        if (child3 != valueChipG) ButtonKX.SetCaption(child3, text, total > 0);
        var face = Game?.ChipFaceFor(total);
        ButtonKX.SetFace(valueChipG, face);
        ButtonKX.SetFace(ButtonKX.Child(wheelButton, 3), face);
        ButtonKX.SetCaption(ButtonKX.Child(wheelButton, 3), text, total > 0);
    }

    /// <summary>The clear action: per-cell counts zeroed and the chip list emptied (the bet count stays).</summary>
    public void clearV()
    {
        for (int i = 0; i < childBetValue.Length; i++) childBetValue[i] = 0;
        chipValueHistory.Clear();
    }

    public void clear()
    {
        var game = Game;
        game?.groupBetDict.Remove(seat);
        ButtonKX.SetCaption(valueChipG, GameJoker.PlayCaption, false);
        ButtonKX.SetCaption(ButtonKX.Child(wheelButton, 3), GameJoker.PlayCaption, false);
        ChipValue = 0;
        betHistory.Clear();
        lastBet = 0;
        if (game is null) return;
        if (game.seatBetDict.Count == 0 && game.groupBetDict.Count == 0)
        {
            game.EnablePlayButton(ButtonType.CLEAR, false);
            game.EnablePlayButton(ButtonType.DOUBLE, false);
            if (game.previousBet.Count > 0 || game.previousGroupBet.Count > 0) game.EnablePlayButton(ButtonType.REPEAT, true);
        }
    }

    public void clearPlay(bool enable)
    {
        if (!enable || ButtonKX.CaptionText(valueChipG) is not { Value: GameJoker.PlayCaption } text) return;
        text.Value = "";
        if (ButtonKX.CaptionText(ButtonKX.Child(wheelButton, 3)) is { } copy) copy.Value = "";
    }

    /// <summary>Shows points booked on the group key itself (no action books any).</summary>
    public void valueUpdates(int points, bool undo)
    {
        ChipValue = points;
        if (points <= 0)
        {
            clear();
            return;
        }
        ButtonKX.SetCaption(valueChipG, points.ToString(), true);
        ButtonKX.SetCaption(ButtonKX.Child(wheelButton, 3), points.ToString(), true);
        if (!undo)
        {
            betHistory.AddLast(points - lastBet);
            lastBet = points;
        }
        var game = Game;
        game?.EnablePlayButton(ButtonType.DOUBLE, true);
        game?.EnablePlayButton(ButtonType.CLEAR, true);
        game?.UpdateTotalBalanceGroup();
    }

    public void OnUndo(int points)
    {
        int last = betHistory.Count > 0 ? betHistory.Last!.Value : 0;
        if (betHistory.Count > 0) betHistory.RemoveLast();
        lastBet -= last;
        valueUpdates(points, true);
        if (betHistory.Count == 0)
        {
            Game?.groupBetDict.Remove(seat);
            clear();
        }
    }
}
