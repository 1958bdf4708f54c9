using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// A row or column header of the Andar Bahar number grid: a click books one chip on each of its ten cells, a right
/// click (or a click in remove mode) undoes the last chip of each. The object's name is its digit: the tens digit of
/// a row, the units digit of a column.
/// </summary>
public class GroupBtnAB : Component, IPointerClickHandler
{
    public bool row = true;
    public int section = GridSeats.DoubleSection;
    public int tab;
    public SceneObject[] groupBtn = [];
    public Text? BalanceChip;
    public bool DoubleNo;

    public GameAB? gameS;

    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(btnClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveAllListeners();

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
        GameShell.PlayMusic(Music.UNDO);
        var game = Game;
        if (game is null || !int.TryParse(Owner.Name, out int digit) || digit is < 0 or > 9) return;
        var seats = new KvArray();
        foreach (var key in GridSeats.RowOrColumn(GridSeats.DoubleSection, row, 0, digit))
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
            game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
            GameShell.ShowAlertDialog(GameAB.MaxLimitAlert);
        }
    }

    private GameAB? Game => gameS ??= GetComponentInParent<GameAB>();
}
