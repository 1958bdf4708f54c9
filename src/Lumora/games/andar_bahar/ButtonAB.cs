using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One bet slot of the Andar Bahar game: an Andar digit, a Bahar digit or a cell of the number grid. A click books
/// a chip on its seat, a right click (or a click in remove mode) undoes its last chip; it shows the seat's amount and
/// background. The object's name is the seat key. Child 0 is the label, child 1 the amount, child 2 the win amount.
/// </summary>
public class ButtonAB : Component, IPointerClickHandler
{
    public enum ButtonSection
    {
        ANDAR = 0,
        BAHAR = 1,
        DOUBLE = 2,
    }

    public const float BetLabelSize = 16f, BetAmountSize = 15f;
    public const float ShortBetLabelSize = 20f, ShortBetAmountSize = 18f;
    public const float OtherBetLabelSize = 25f, OtherBetAmountSize = 18f;
    public const float ClearedLabelSize = 18f, ClearedOtherLabelSize = 25f;
    /// <summary>The dark red of an empty Andar or Bahar slot's digit.</summary>
    public static readonly Color32 SideLabelColour = new(149, 25, 2, 255);
    public const float SideLabelOutline = 1.5f;

    public ButtonSection buttonSection;
    public bool redBtn;
    public string seat = "";
    public List<int> betHistory { get; private set; } = new();
    public int lastBet;
    public int chipValue { get; private set; }

    /// <summary>The game this slot belongs to, found among the parents.</summary>
    public GameAB? gameS;

    private bool _registered;

    /// <summary>The slot has become active once and is in <see cref="GameAB.betButtons"/>.</summary>
    public bool Registered => _registered;

    public Text? Label => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Text>() : null;

    public Text? Amount => Owner.ChildCount > 1 ? Owner.GetChild(1).GetComponent<Text>() : null;

    public Text? WinAmount => Owner.ChildCount > 2 ? Owner.GetChild(2).GetComponent<Text>() : null;

    protected override void Start()
    {
        if (!_registered)
        {
            GameAB.betButtons.Add(this);
            _registered = true;
        }
        seat = Owner.Name;
        // A reply may already have booked this slot before it first became active: its history stays.
    }

    protected override void OnDestroy()
    {
        betHistory.Clear();
        if (_registered) GameAB.betButtons.Remove(this);
    }

    /// <summary>The slot's click action.</summary>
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
            game.UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
            GameShell.ShowAlertDialog(GameAB.NotEnoughPointsAlert);
        }
        else if (e is MaxLimitReachedException)
        {
            GameShell.ShowAlertDialog(GameAB.MaxLimitAlert);
            game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        }
    }

    /// <summary>Shows an amount: the label at the top in white, the amount below; 0 or less clears the slot.</summary>
    public void valueUpdates(int amount, bool undo)
    {
        var game = Game;
        string name = Owner.Name;
        var (labelSize, amountSize) = name.Length switch
        {
            2 or 3 => (BetLabelSize, BetAmountSize),
            1 => (ShortBetLabelSize, ShortBetAmountSize),
            _ => (OtherBetLabelSize, OtherBetAmountSize),
        };
        if (Label is { } label)
        {
            if (buttonSection is ButtonSection.ANDAR or ButtonSection.BAHAR)
            {
                label.Value = name.Length > 1 ? name[1].ToString() : name;
                label.OutlineWidth = 0;
            }
            else
            {
                label.Value = name;
            }
            label.FontSize = labelSize;
            label.Alignment = TextAnchor.UpperCenter;
            label.Color = Color32.White;
        }
        if (Amount is { } text)
        {
            text.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.FontSize = amountSize;
        }
        chipValue = amount;
        if (amount <= 0)
        {
            clear();
            return;
        }
        SetBackground(buttonSection switch
        {
            ButtonSection.ANDAR => game?.andarSelectedImg,
            ButtonSection.BAHAR => game?.baharSelectedImg,
            _ => null,
        });
        if (buttonSection == ButtonSection.DOUBLE) changeBtnBG();
        if (game is not null)
        {
            game.EnablePlayButton(ButtonType.DOUBLE, true);
            game.EnablePlayButton(ButtonType.CLEAR, true);
            game.EnablePlayButton(ButtonType.REMOVE, true);
        }
        if (!undo)
        {
            betHistory.Add(amount - lastBet);
            lastBet = amount;
        }
    }

    /// <summary>Empties the slot: its digit or number in the middle, no amount, plain background, out of the book.</summary>
    public void clear()
    {
        var game = Game;
        string name = Owner.Name;
        if (Label is { } label)
        {
            label.FontSize = name.Length is 2 or 3 ? ClearedLabelSize : ClearedOtherLabelSize;
            label.Alignment = TextAnchor.MiddleCenter;
            if (buttonSection is ButtonSection.ANDAR or ButtonSection.BAHAR)
            {
                label.OutlineWidth = SideLabelOutline;
                label.Value = name.Length > 1 ? name[1].ToString() : name;
                label.Color = SideLabelColour;
            }
            else
            {
                label.Value = name;
                label.Color = Color32.Black;
            }
        }
        if (Amount is { } text) text.Value = "";
        SetBackground(buttonSection switch
        {
            ButtonSection.ANDAR => game?.andarImg,
            ButtonSection.BAHAR => game?.baharImg,
            _ => redBtn ? game?.redImg : game?.greenImg,
        });
        chipValue = 0;
        betHistory.Clear();
        lastBet = 0;
        if (game is null) return;
        game.seatBetDict.Remove(SeatKey);
        if (game.seatBetDict.Count == 0)
        {
            game.EnablePlayButton(ButtonType.REMOVE, false);
            game.EnablePlayButton(ButtonType.CLEAR, false);
            game.EnablePlayButton(ButtonType.DOUBLE, false);
            game.EndRemoveMode();
        }
    }

    /// <summary>Takes the last increment off after an undo and shows the remaining amount.</summary>
    public void OnUndo(int amount)
    {
        int k = 0;
        if (betHistory.Count > 0)
        {
            k = betHistory[^1];
            betHistory.RemoveAt(betHistory.Count - 1);
        }
        lastBet -= k;
        valueUpdates(amount, true);
        if (betHistory.Count == 0)
        {
            clear();
            Game?.seatBetDict.Remove(SeatKey);
        }
    }

    /// <summary>A number slot's background while it holds a bet, from the shell (which hands out the game's own).</summary>
    public void changeBtnBG()
    {
        var ui = UIManager.Instance;
        var game = Game;
        SetBackground(redBtn ? ui?.redSelectedImg ?? game?.redSelectedImg : ui?.greenSelectedImg ?? game?.greenSelectedImg);
    }

    private string SeatKey => string.IsNullOrEmpty(seat) ? Owner.Name : seat;

    private GameAB? Game => gameS ??= GetComponentInParent<GameAB>();

    private void SetBackground(Sprite? sprite)
    {
        var image = GetComponent<Image>();
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }
}
