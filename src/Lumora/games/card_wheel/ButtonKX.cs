using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One card cell of the card wheel board, named by its card code. A click books the selected chip on it, a right
/// click takes its last chip back. It shows its points on its chip caption (child 3) and on its copy in the wheel
/// panel, and keeps the history of its bookings that undo works from. Child 1 is its background.
/// </summary>
public class ButtonKX : Component, IPointerClickHandler
{
    /// <summary>The cell's card code: its object's name.</summary>
    public string seat = "";

    public int chipValue { get; private set; }

    /// <summary>The increments of the cell's points, one per booking, oldest first.</summary>
    public LinkedList<int> betHistory { get; private set; } = new();

    /// <summary>The points after the last recorded booking (the base of the next increment).</summary>
    public int lastBet;

    /// <summary>The chip caption, made by the game's Init; the same object as child 3.</summary>
    public SceneObject? valueChipG { get; set; }

    /// <summary>The cell's copy in the wheel panel.</summary>
    public SceneObject? wheelButton;

    /// <summary>Number of entries of <see cref="parentName"/> counted as live.</summary>
    public int groupBetCount;

    /// <summary>The origin of each booking: "S" for a click on the cell, the group key for a group bet.</summary>
    public readonly List<string> parentName = new();

    public bool lastbetGroup;

    public GameController? gameController;

    public const string SingleOrigin = "S";

    private GameJoker? _game;
    private bool _registered;

    /// <summary>The game this cell belongs to, found among the parents.</summary>
    public GameJoker? Game => _game ??= GetComponentInParent<GameJoker>();

    protected override void Awake()
    {
        gameController = GameController.Instance;
        if (!_registered)
        {
            GameJoker.betButtons.Add(this);
            _registered = true;
        }
        seat = Owner.Name;
        betHistory = new LinkedList<int>();
    }

    protected override void OnDestroy()
    {
        betHistory.Clear();
        if (_registered) GameJoker.betButtons.Remove(this);
    }

    /// <summary>The cell's click action.</summary>
    public void numberSelection()
    {
        GameShell.PlayMusic(Music.BUTTON);
        var game = Game;
        if (game is not null)
        {
            game.EnablePlayButton(ButtonType.REPEAT, false);
            game.SendBetRequest(Owner.Name, OnError);
        }
        groupBetCount++;
        parentName.Add(SingleOrigin);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Right) return;
        UndoLast();
    }

    /// <summary>The right click: the cell's last chip back, and the group it came from told.</summary>
    public void UndoLast()
    {
        var game = Game;
        // With betting closed the cell's chips are the hall's: its undo history and its group's counts stay.
        if (betHistory.Count > 0 && game is { BettingOpen: true })
        {
            if (parentName.Count > 0 && groupBetCount > 0)
            {
                groupBetCount--;
                string origin = groupBetCount < parentName.Count ? parentName[groupBetCount] : SingleOrigin;
                if (origin != SingleOrigin && game.GroupButton(origin) is { } group)
                {
                    int index = group.row ? CardBoard.ValueOf(seat) : CardBoard.SuitOf(seat);
                    if ((uint)index < (uint)group.childBetValue.Length && group.childBetValue[index] > 0)
                    {
                        group.childBetValue[index]--;
                        if (group.chipValueHistory.Count > 0) group.chipValueHistory.RemoveAt(group.chipValueHistory.Count - 1);
                    }
                    group.UpdateTotalAmount();
                    game.UpdateTotalBalanceGroup();
                }
            }
            game.SendClearSingleBetRequest(betHistory.Last!.Value, seat, false);
        }
        GameShell.PlayMusic(Music.UNDO);
    }

    /// <summary>Error callback of its booking: the reason on the status line.</summary>
    public void OnError(Exception e)
    {
        var game = Game;
        if (game is null) return;
        if (e is NotEnoughCoinsException) game.UpdateStatusMsg(Constants.NOT_ENOUGH_POINTS);
        else if (e is MaxLimitReachedException) game.UpdateStatusMsg(Constants.MAX_LIMIT_REACHED);
    }

    /// <summary>Shows <paramref name="points"/> on the cell and its copy; 0 or less clears it.</summary>
    public void valueUpdates(int points, bool undo)
    {
        var game = Game;
        chipValue = points;
        if (points <= 0)
        {
            clear();
            return;
        }
        SetCaption(valueChipG, points.ToString(), true);
        SetCaption(Child(Owner, 3), points.ToString(), true);
        var face = game is null ? null : game.ChipFaceFor(points);
        SetFace(valueChipG, face);
        SetFace(Child(Owner, 3), face);
        SetFace(Child(wheelButton, 3), face);
        SetBackground(Owner, game?.betSprite);
        SetCaption(Child(wheelButton, 3), points.ToString(), true);
        SetBackground(wheelButton, game?.betSprite);
        if (Child(wheelButton, 1)?.GetComponent<SpriteChangeKX>() is { } change) change.currentSprite = game?.betSprite;
        if (!undo)
        {
            betHistory.AddLast(points - lastBet);
            lastBet = points;
        }
        game?.EnablePlayButton(ButtonType.DOUBLE, true);
        game?.EnablePlayButton(ButtonType.CLEAR, true);
        game?.UpdateTotalBalanceGroup();
    }

    /// <summary>An undo left the cell with <paramref name="points"/>: its last increment is dropped.</summary>
    public void OnUndo(int points)
    {
        // The increment that went is normally the last one; a group's undo takes the group's chip, which may sit
        // further back in the history, so the latest entry of that amount is the one dropped.
        int taken = chipValue - points;
        var node = betHistory.Last;
        for (var n = betHistory.Last; n is not null && node is not null && node.Value != taken; n = n.Previous)
            if (n.Value == taken) node = n;
        int last = node?.Value ?? 0;
        if (node is not null) betHistory.Remove(node);
        lastBet -= last;
        Reconcile(points);
        valueUpdates(points, true);
        if (betHistory.Count == 0)
        {
            Game?.seatBetDict.Remove(seat);
            clear();
        }
    }

    /// <summary>Empties the cell and its copy; with both books empty the action buttons go back to a fresh round.</summary>
    public void clear()
    {
        var game = Game;
        groupBetCount = 0;
        chipValue = 0;
        parentName.Clear();
        lastbetGroup = false;
        SetCaption(valueChipG, GameJoker.PlayCaption, false);
        SetBackground(Owner, game?.normalSprite);
        SetCaption(Child(wheelButton, 3), GameJoker.PlayCaption, false);
        SetBackground(wheelButton, game?.normalSprite);
        if (Child(wheelButton, 1)?.GetComponent<SpriteChangeKX>() is { } change) change.currentSprite = game?.normalSprite;
        betHistory.Clear();
        lastBet = 0;
        if (game is null) return;
        game.UpdateTotalBalanceGroup();
        if (game.seatBetDict.Count == 0 && game.groupBetDict.Count == 0)
        {
            game.EnablePlayButton(ButtonType.CLEAR, false);
            game.EnablePlayButton(ButtonType.DOUBLE, false);
            if (game.previousBet.Count > 0 || game.previousGroupBet.Count > 0) game.EnablePlayButton(ButtonType.REPEAT, true);
        }
    }

    /// <summary>Betting closed: a caption still reading "Play" goes blank, here and on the copy.</summary>
    public void clearPlay(bool enable)
    {
        if (!enable || CaptionText(valueChipG) is not { Value: GameJoker.PlayCaption } text) return;
        text.Value = "";
        if (CaptionText(Child(wheelButton, 3)) is { } copy) copy.Value = "";
    }

    // The history must add up to the points the cell holds: an undo of a chip that came from a group can take a
    // different amount than the cell's own last increment, and a cell whose history ran empty while it still
    // held points would drop them from the book while they stayed in play.
    private void Reconcile(int points)
    {
        if (points <= 0) return;
        long sum = 0;
        foreach (var v in betHistory) sum += v;
        while (sum > points && betHistory.Count > 0)
        {
            sum -= betHistory.Last!.Value;
            betHistory.RemoveLast();
        }
        if (sum < points) betHistory.AddLast((int)(points - sum));
        lastBet = points;
    }

    internal static SceneObject? Child(SceneObject? o, int index) => o is not null && o.ChildCount > index ? o.GetChild(index) : null;

    internal static Text? CaptionText(SceneObject? caption) =>
        caption is { ChildCount: > 0 } ? caption.GetChild(0).GetComponent<Text>() : null;

    internal static void SetCaption(SceneObject? caption, string text, bool imageOn)
    {
        if (caption is null) return;
        if (caption.GetComponent<Image>() is { } image) image.Enabled = imageOn;
        if (CaptionText(caption) is { } t) t.Value = text;
    }

    internal static void SetFace(SceneObject? caption, Sprite? face)
    {
        if (face is not null && caption?.GetComponent<Image>() is { } image) image.Sprite = face;
    }

    private static void SetBackground(SceneObject? cell, Sprite? sprite)
    {
        if (sprite is not null && Child(cell, 1)?.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
