/*
 * Keeps one chip of a rack selected at a time. Start hooks the click to SelectChip, which writes
 * the value into the parent GameSpin, clears the sibling chips' flags and moves the shared
 * highlight here; the pointer handlers only change the scale.
 */
using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>One chip of the spin-to-win chip rack: a click selects its value and ends remove mode.</summary>
public class BetChipSTW : HandCursorButton, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.95f;

    /// <summary>
    /// Button_STW also splits seat totals by this value, and one selector at 0 or below stops it
    /// drawing any stack.
    /// </summary>
    public int chips;
    public bool selected { get; set; }

    protected override void Start()
    {
        GameShell.OnClick(GetComponent<Button>(), () => SelectChip(chips));
    }

    public void SelectChip(int chip)
    {
        Transform.LocalScale = new Vector2(PressedScale, PressedScale);
        var game = Game;
        if (game is not null)
        {
            game.RemoveMode = false;
            // With no seat booked there is nothing to take back, so REMOVE is left as it is.
            if (game.seatBetDict.Count > 0) game.EnablePlayButton(ButtonType.REMOVE, true);
        }
        GameShell.PlayMusic(Music.CHIPS);
        if (Owner.Parent is { } rack)
        {
            // The loop covers this chip too, so its own flag has to be set after it.
            foreach (var child in rack.Children)
            {
                child.Transform.LocalScale = Vector2.One;
                if (child.GetComponent<BetChipSTW>() is { } other) other.selected = false;
            }
        }
        if (game is not null) game.curChip = chip;
        Transform.LocalScale = Vector2.One;
        if (game is not null)
        {
            game.chipHighLight.SetActive(true);
            game.chipHighLight.Transform.Position = Transform.Position;
        }
        selected = true;
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        // Undoes the pressed scale when the pointer leaves an unselected chip.
        if (!selected) Transform.LocalScale = Vector2.One;
    }

    /// <summary>The press and release of the left button give the chip its pressed look.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Down();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Up();
    }

    public void Down() => Transform.LocalScale = new Vector2(PressedScale, PressedScale);

    public void Up() => Transform.LocalScale = Vector2.One;

    private GameSpin? Game => GetComponentInParent<GameSpin>();
}
