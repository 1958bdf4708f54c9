using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One seat button of a bet grid of the triple-number game: a click books a chip on its seat, a right click
/// (or a click in remove mode) undoes its last chip; it shows the seat's amount and background. The object's
/// name is the seat key. Child 0 is the label, child 1 the amount.
/// </summary>
public class UISetup : Component, IPointerClickHandler
{
    public const float SingleLabelSize = 18f, OtherLabelSize = 15f;
    public const float SingleAmountSize = 20f, OtherAmountSize = 16f;
    public const float ClearedSmallLabelSize = 25f, ClearedLabelSize = 18f;
    public static readonly Vector2 SingleLabelOffset = new(0, -20), OtherLabelOffset = new(0, -5);

    public string seat = "";
    public bool redBtn;
    public List<int> betHistory { get; private set; } = new();
    public int lastBet;
    public int chipValue { get; private set; }

    /// <summary>The game this seat belongs to, found among the parents.</summary>
    public Game? gameS;

    private bool _registered;

    /// <summary>The button has become active once and is in <see cref="Game.betButtons"/>.</summary>
    public bool Registered => _registered;

    protected override void Start()
    {
        gameS ??= GetComponentInParent<Game>();
        if (!_registered)
        {
            Game.betButtons.Add(this);
            _registered = true;
        }
        seat = Owner.Name;
        // A seat of a panel never shown before may already hold a REPEAT booking: its undo history stays.
    }

    protected override void OnDestroy()
    {
        betHistory.Clear();
        if (_registered) Game.betButtons.Remove(this);
    }

    /// <summary>The button's click action.</summary>
    public void numberSelection()
    {
        var game = Game;
        if (game is null) return;
        if (game.RemoveMode)
        {
            UndoBet();
            return;
        }
        GameShell.PlayMusic(Music.BUTTON);
        game.SendBetRequest(Owner.Name, OnError);
    }

    public void UndoBet()
    {
        GameShell.PlayMusic(Music.UNDO);
        if (betHistory.Count > 0) Game?.SendClearSingleBetRequest(betHistory[^1], SeatKey, false);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Right) return;
        GameShell.PlayMusic(Music.UNDO);
        if (betHistory.Count > 0) Game?.SendClearSingleBetRequest(betHistory[^1], SeatKey, false);
    }

    public void OnError(Exception? e)
    {
        var game = Game;
        if (e is null || game is null) return;
        if (e is NotEnoughCoinsException)
        {
            GameShell.ShowAlertDialog(Game.NotEnoughPointsAlert);
        }
        else if (e is MaxLimitReachedException)
        {
            GameShell.ShowAlertDialog(Game.MaxLimitAlert);
            game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        }
    }

    /// <summary>Shows an amount: label at the top in white, the amount in black; 0 or less clears the seat.</summary>
    public void valueUpdates(int amount, bool undo)
    {
        var game = Game;
        string name = Owner.Name;
        bool single = name.Length == 1;
        if (Label is { } label)
        {
            label.Transform.OffsetMax = single ? SingleLabelOffset : OtherLabelOffset;
            label.Alignment = TextAnchor.UpperCenter;
            label.Value = name;
            label.FontSize = single ? SingleLabelSize : OtherLabelSize;
            label.Color = Lumora.Engine.Rendering.Color32.White;
        }
        if (Amount is { } text)
        {
            text.FontSize = single ? SingleAmountSize : OtherAmountSize;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Lumora.Engine.Rendering.Color32.Black;
            text.Value = amount.ToString();
        }
        chipValue = amount;
        if (amount <= 0)
        {
            clear();
            return;
        }
        if (name.Length == 3 && int.TryParse(name, out int number))
            game?.PanelSwitch?.ChangeTabSprite(number / 100, tripleNumberPanelSwitch.TabState.BET);
        changeBtnBG();
        if (game is not null)
        {
            game.SwitchDoubleBtn(true);
            game.EnablePlayButton(ButtonType.DOUBLE, true);
            game.EnablePlayButton(ButtonType.REMOVE, true);
            game.EnablePlayButton(ButtonType.CLEAR, true);
        }
        if (!undo)
        {
            betHistory.Add(amount - lastBet);
            lastBet = amount;
        }
    }

    /// <summary>Empties the seat: plain label, no amount, plain background, out of the book.</summary>
    public void clear()
    {
        var game = Game;
        string name = Owner.Name;
        if (Label is { } label)
        {
            label.FontSize = name.Length is 2 or 3 ? ClearedLabelSize : ClearedSmallLabelSize;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Value = name;
            label.Color = new Lumora.Engine.Rendering.Color32(0, 0, 0, 255);
            label.Transform.OffsetMax = Vector2.Zero;
        }
        if (Amount is { } text)
        {
            text.Value = "";
            text.Alignment = TextAnchor.MiddleCenter;
        }
        SetBackground(redBtn ? game?.redImg : game?.greenImg);
        chipValue = 0;
        if (game is null) return;
        game.seatBetDict.Remove(SeatKey);
        betHistory.Clear();
        lastBet = 0;
        if (game.seatBetDict.Count == 0)
        {
            game.EnablePlayButton(ButtonType.REMOVE, false);
            game.EnablePlayButton(ButtonType.CLEAR, false);
            game.EnablePlayButton(ButtonType.DOUBLE, false);
            game.RemoveMode = false;
            game.SwitchDoubleBtn(false);
            game.chipHighLight.SetActive(true);
            game.ResetInplayBets();
        }
    }

    /// <summary>Takes the last increment off after an undo and shows the remaining amount.</summary>
    public void OnUndo(int remaining)
    {
        int k = 0;
        if (betHistory.Count > 0)
        {
            k = betHistory[^1];
            betHistory.RemoveAt(betHistory.Count - 1);
        }
        lastBet -= k;
        valueUpdates(remaining, true);
        if (betHistory.Count == 0)
        {
            clear();
            var game = Game;
            if (game is null) return;
            game.seatBetDict.Remove(SeatKey);
            if (game.FirstGame) game.SwitchDoubleBtn(true);
        }
    }

    public void changeBtnBG()
    {
        var game = Game;
        SetBackground(redBtn ? game?.redSelectedImg : game?.greenSelectedImg);
    }

    /// <summary>The seat key: the object's name (the field is filled when the button first becomes active).</summary>
    private string SeatKey => string.IsNullOrEmpty(seat) ? Owner.Name : seat;

    private Game? Game => gameS ??= GetComponentInParent<Game>();

    private Text? Label => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Text>() : null;

    private Text? Amount => Owner.ChildCount > 1 ? Owner.GetChild(1).GetComponent<Text>() : null;

    private void SetBackground(Lumora.Engine.Rendering.Sprite? sprite)
    {
        var image = GetComponent<Image>();
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }
}
