using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One horse's bet button: a tap books the current chip on the horse, a right click takes its last increment
/// back; it shows the horse's total and a small stack of chip pictures. Its object's name is the seat key.
/// </summary>
public class Button_RK : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum ButtonState
    {
        NORMAL = 0,
        BET = 1,
        WIN = 2,
    }

    /// <summary>Where the chip pictures sit on the button, all on one point.</summary>
    public static readonly System.Numerics.Vector2 ChipPicturePosition = new(-40, -40);

    /// <summary>The seat key: the button object's name, taken at <see cref="InitButton"/>.</summary>
    public string seat = "";

    /// <summary>Chips shown on the button.</summary>
    public int betButtonValue;

    /// <summary>The total at the time the last increment was recorded.</summary>
    public int lastBet;

    /// <summary>Scratch value of the chip-stack count.</summary>
    public int temp;

    // ---- scene data ----

    public SceneObject ChipContainer = null!;
    public Template chipImage = null!;

    private LinkedList<int> _betHistory = new();

    /// <summary>The increments booked on this horse, oldest first.</summary>
    public LinkedList<int> betHistory { get => _betHistory; set => _betHistory = value ?? new LinkedList<int>(); }

    private GameRokan? Game => GetComponentInParent<GameRokan>();

    /// <summary>Child 0 of the button holds the amount label (its child 0) and the no-bet picture (its child 2).</summary>
    private Text? AmountLabel => Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 0 ? Owner.GetChild(0).GetChild(0).GetComponent<Text>() : null;

    private SceneObject? NoBetObject => Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 2 ? Owner.GetChild(0).GetChild(2) : null;

    public void InitButton()
    {
        seat = Owner.Name;
        GameRokan.betButtons.Add(this);
        if (AmountLabel is { } label) label.Value = seat;
        betHistory = new LinkedList<int>();
        var button = GetComponent<Button>();
        button?.OnClick.AddListener(ButtonClick);
        UpdateState(ButtonState.NORMAL);
    }

    public void Reset()
    {
        if (AmountLabel is { } label) label.Value = "";
    }

    /// <summary>A tap: the button sound, then the chip goes on the horse (when betting is open).</summary>
    public void ButtonClick()
    {
        GameShell.PlayMusic(Music.BUTTON);
        Game?.SendBetRequest(Owner.Name, OnError);
    }

    /// <summary>Only a right click counts here: it undoes the horse's last increment.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Right) return;
        GameShell.PlayMusic(Music.UNDO);
        if (betHistory.Count > 0) Game?.SendClearSingleBetRequest(betHistory.Last!.Value, seat);
    }

    public void OnPointerEnter(PointerEventData e)
    {
    }

    public void OnPointerExit(PointerEventData e)
    {
    }

    public void UpdateState(ButtonState state)
    {
        switch (state)
        {
            case ButtonState.BET:
                if (AmountLabel is { } label) label.Value = betButtonValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
                NoBetObject?.SetActive(false);
                break;
            case ButtonState.NORMAL:
                if (AmountLabel is { } empty) empty.Value = "";
                NoBetObject?.SetActive(true);
                break;
        }
    }

    /// <summary>The button shows <paramref name="amount"/>; an increment is recorded unless this is an undo.</summary>
    public void ValueUpdates(int amount, bool undo)
    {
        betButtonValue = amount;
        BetButtonChipUpdate();
        if (amount <= 0)
        {
            UpdateState(ButtonState.NORMAL);
            return;
        }
        var game = Game;
        game?.EnablePlayButton(ButtonType.CLEAR, true);
        game?.EnablePlayButton(ButtonType.DOUBLE, true);
        if (!undo)
        {
            betHistory.AddLast(amount - lastBet);
            lastBet = amount;
        }
        UpdateState(ButtonState.BET);
    }

    /// <summary>One picture per chip value the total holds, largest first, each value at most once.</summary>
    public void BetButtonChipUpdate()
    {
        var chips = Game?.betChipsController.betChips ?? [];
        var count = new int[chips.Length];
        int rest = betButtonValue;
        for (int i = chips.Length - 1; i >= 0; i--)
        {
            if (rest >= chips[i].chipValue && chips[i].chipValue > 0)
            {
                count[i] = 1;
                rest -= chips[i].chipValue;
            }
        }
        temp = count.Sum();
        if (ChipContainer is null) return;
        foreach (var child in ChipContainer.Children.ToList())
            if (!child.IsDestroyed) child.DestroyImmediate();
        for (int i = 0; i < chips.Length; i++)
        {
            if (count[i] != 1 || chipImage is null) continue;
            var picture = SceneObject.Instantiate(chipImage, ChipContainer);
            var image = picture.GetComponent<Image>();
            if (image is not null) image.Sprite = chips[i].CurrentSprite;
            picture.Transform.LocalPosition = ChipPicturePosition;
        }
    }

    /// <summary>No bet on the horse any more: the seat leaves the book; CLEAR and DOUBLE go off with an empty book.</summary>
    public void Clear()
    {
        betButtonValue = 0;
        var game = Game;
        game?.bets.Remove(seat);
        betHistory.Clear();
        lastBet = 0;
        BetButtonChipUpdate();
        UpdateState(ButtonState.NORMAL);
        if (game is { bets.IsEmpty: true })
        {
            game.EnablePlayButton(ButtonType.CLEAR, false);
            game.EnablePlayButton(ButtonType.DOUBLE, false);
        }
    }

    /// <summary>The horse's recorded increments are dropped (its chips have been handed back another way).</summary>
    public void ForgetIncrements()
    {
        betHistory.Clear();
        lastBet = 0;
    }

    /// <summary>The last increment is taken back; the button shows <paramref name="total"/>.</summary>
    public void OnUndo(int total)
    {
        if (betHistory.Count > 0)
        {
            lastBet -= betHistory.Last!.Value;
            betHistory.RemoveLast();
        }
        ValueUpdates(total, true);
        if (betHistory.Count == 0)
        {
            Clear();
            Game?.bets.Remove(seat);
        }
    }

    /// <summary>The error callback of a tap: the status line tells the two failures apart.</summary>
    public void OnError(Exception? e)
    {
        var game = Game;
        if (game is null) return;
        if (e is NotEnoughCoinsException) game.UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
        else if (e is MaxLimitReachedException) game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
    }
}
