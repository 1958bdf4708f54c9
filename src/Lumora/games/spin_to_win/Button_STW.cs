using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One of the ten number buttons of the spin-to-win board: a click books a chip on its digit, a right click (or
/// a click in remove mode) takes back its last increment; it shows the seat's total, its amount label and its
/// chip stack. The object's name is the seat key. Child 0 is the digit label; child 1 holds the amount text as
/// its child 0.
/// </summary>
public class Button_STW : Component, IPointerClickHandler
{
    /// <summary>Where every chip of a stack lies, so the largest value drawn last is on top.</summary>
    public static readonly Vector2 ChipStackPosition = new(-40, -40);
    /// <summary>The stack uses at most this many denominations, and needs at least <see cref="MinDenominations"/>.</summary>
    public const int MaxDenominations = 6, MinDenominations = 4;

    /// <summary>The increments booked on this seat this round, oldest first.</summary>
    public LinkedList<int> betHistory { get; private set; } = new();
    public Animator? animator;
    public int chipValue { get; private set; }
    public string seat = "";
    public int lastBet;
    public SceneObject? ChipContainer;
    public Template? chipImage;
    public int temp;

    private GameSpin? _game;
    private bool _registered;

    /// <summary>The button has become active once and is in <see cref="GameSpin.betButtons"/>.</summary>
    public bool Registered => _registered;

    /// <summary>The game this button belongs to, found among its parents.</summary>
    public GameSpin? Game => _game is { IsDestroyed: false } ? _game : _game = GetComponentInParent<GameSpin>();

    protected override void Start()
    {
        if (!_registered)
        {
            GameSpin.betButtons.Add(this);
            _registered = true;
        }
        seat = Owner.Name;
        betHistory = new LinkedList<int>();
        GetComponent<Button>()?.OnClick.AddListener(numberSelection);
        if (Label is { } label) label.Transform.OffsetMax = Vector2.Zero;
    }

    protected override void OnEnable() => animator?.Owner.SetActive(false);

    protected override void OnDisable() => animator?.Owner.SetActive(false);

    protected override void OnDestroy()
    {
        betHistory.Clear();
        if (_registered) GameSpin.betButtons.Remove(this);
    }

    /// <summary>The button's click action: a bet, or in remove mode an undo.</summary>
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

    /// <summary>The right button undoes; the left acts through the click action, the middle does nothing.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right) UndoBet();
    }

    public void UndoBet()
    {
        GameShell.PlayMusic(Music.UNDO);
        if (betHistory.Count == 0) return;
        Game?.SendClearSingleBetRequest(betHistory.Last!.Value, SeatKey, false);
    }

    /// <summary>Shows a new total; 0 or less empties the seat. A booking (not an undo) records its increment.</summary>
    public void valueUpdates(int chip, bool undo)
    {
        if (Label is { } label) label.Value = Owner.Name;
        if (Amount is { } amount) amount.Value = chip.ToString();
        chipValue = chip;
        BetButtonChipUpdate();
        if (chip <= 0)
        {
            clear();
            return;
        }
        var game = Game;
        if (game is not null)
        {
            game.SwitchDoubleBtn(true);
            game.EnablePlayButton(ButtonType.DOUBLE, true);
            game.EnablePlayButton(ButtonType.REMOVE, true);
            game.EnablePlayButton(ButtonType.CLEAR, true);
        }
        if (!undo)
        {
            betHistory.AddLast(chip - lastBet);
            lastBet = chip;
        }
    }

    /// <summary>Drops the last increment after an undo and shows the new total; with none left the seat empties.</summary>
    public void OnUndo(int chip)
    {
        int a = 0;
        if (betHistory.Count > 0)
        {
            a = betHistory.Last!.Value;
            betHistory.RemoveLast();
        }
        lastBet -= a;
        valueUpdates(chip, true);
        if (betHistory.Count == 0)
        {
            clear();
            Game?.seatBetDict.Remove(SeatKey);
        }
    }

    /// <summary>Empties the seat: plain white digit, no amount, no chips, out of the book.</summary>
    public void clear()
    {
        if (Label is { } label)
        {
            label.Alignment = TextAnchor.MiddleCenter;
            label.Value = Owner.Name;
            label.Color = Color32.White;
            label.Transform.OffsetMax = Vector2.Zero;
        }
        if (Amount is { } amount) amount.Value = "";
        ClearStack();
        chipValue = 0;
        var game = Game;
        game?.seatBetDict.Remove(SeatKey);
        betHistory.Clear();
        lastBet = 0;
        if (game is null || game.seatBetDict.Count > 0) return;
        game.EnablePlayButton(ButtonType.REMOVE, false);
        game.EnablePlayButton(ButtonType.CLEAR, false);
        game.EnablePlayButton(ButtonType.DOUBLE, false);
        game.chipHighLight.SetActive(true);
    }

    /// <summary>The error callback of this button's bet: a status line only.</summary>
    public void OnError(Exception e)
    {
        var game = Game;
        if (game is null) return;
        if (e is MaxLimitReachedException) game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
        else if (e is NotEnoughCoinsException) game.UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
    }

    /// <summary>Redraws the chip stack of the seat's total from the chip selectors' values, largest on top.</summary>
    public void BetButtonChipUpdate()
    {
        var game = Game;
        if (game is null) return;
        var values = game.selectedChip.Select(o => o.GetComponent<BetChipSTW>()?.chips ?? 0).ToArray();
        Debug.Log(values.Length);
        ClearStack();
        // Fewer than four selectors or a value that is not positive cannot make a stack: none is drawn.
        if (values.Length < MinDenominations || values.Any(v => v <= 0) || ChipContainer is null || chipImage is null) return;
        int used = Math.Min(values.Length, MaxDenominations);
        var counts = new int[used];
        temp = chipValue;
        for (int i = used - 1; i >= 0; i--)
        {
            // Whole chips of each value: the count at once rather than one subtraction per chip.
            if (temp < values[i]) continue;
            counts[i] = temp / values[i];
            temp -= counts[i] * values[i];
        }
        for (int i = 0; i < used; i++)
        {
            var sprite = i < game.chipImage.Length ? game.chipImage[i] : null;
            for (int n = 0; n < counts[i]; n++)
            {
                var chip = SceneObject.Instantiate(chipImage, ChipContainer);
                chip.Transform.LocalPosition = ChipStackPosition;
                if (sprite is not null && chip.GetComponent<Image>() is { } image) image.Sprite = sprite;
            }
        }
    }

    private void ClearStack()
    {
        if (ChipContainer is null) return;
        foreach (var child in ChipContainer.Children.ToList()) child.Destroy();
    }

    private string SeatKey => string.IsNullOrEmpty(seat) ? Owner.Name : seat;

    private Text? Label => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<Text>() : null;

    private Text? Amount => Owner.ChildCount > 1 && Owner.GetChild(1).ChildCount > 0 ? Owner.GetChild(1).GetChild(0).GetComponent<Text>() : null;
}
