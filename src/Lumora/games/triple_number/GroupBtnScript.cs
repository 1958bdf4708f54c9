using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// A row or column header of the two-digit grid (section 2) or of a triple panel (section 3): a click books
/// one chip on each of its ten seats, a right click (or a click in remove mode) undoes the last chip of each.
/// The object's name is its digit.
/// </summary>
public class GroupBtnScript : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public int section = GridSeats.DoubleSection;
    public bool row = true;
    public int tab;

    public Game? gameS;

    /// <summary>Called after row, column and group actions of the wheel games; it has no effect.</summary>
    public static void RefreshInfoUI() { }

    public void btnClick()
    {
        var game = Game;
        if (game is null) return;
        if (game.RemoveMode)
        {
            Undo();
            return;
        }
        GameShell.PlayMusic(Music.BUTTON);
        game.SendBetArrayRequest(section, row, tab, Owner.Name, OnError);
    }

    public void Undo()
    {
        var game = Game;
        GameShell.PlayMusic(Music.UNDO);
        if (game is null || !int.TryParse(Owner.Name, out int digit) || digit is < 0 or > 9) return;
        var seats = new KvArray();
        foreach (var key in GridSeats.RowOrColumn(section, row, tab, digit))
        {
            if (!game.seatBetDict.ContainsKey(key)) continue;
            var history = game.SeatButton(key)?.betHistory;
            int last = history is { Count: > 0 } ? history[^1] : 0;
            seats.AddKvObject(new KvObject().PutText(Protocol.KeySeat, key).PutInt(Protocol.KeyBetAmount, last));
        }
        game.SendUndoGroupBetRequest(seats);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right) Undo();
    }

    public void OnPointerEnter(PointerEventData e) { }

    public void OnPointerExit(PointerEventData e) { }

    public void OnError(Exception? e)
    {
        var game = Game;
        if (e is null || game is null) return;
        if (e is NotEnoughCoinsException)
        {
            game.UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
            GameShell.ShowAlertDialog(Game.NotEnoughPointsAlert);
        }
        else if (e is MaxLimitReachedException)
        {
            game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
            GameShell.ShowAlertDialog(Game.MaxLimitAlert);
        }
    }

    private Game? Game => gameS ??= GetComponentInParent<Game>();
}
