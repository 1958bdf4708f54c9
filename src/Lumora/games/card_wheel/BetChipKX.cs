/*
 * Lets a chip of the card wheel rack be chosen as the one to bet with. A click runs SelectChip,
 * which deselects the whole rack, hands the value to the parent GameJoker and marks this chip;
 * from then on Update keeps the highlight on it every frame.
 */
using System.Numerics;
using Lumora.Engine.Input;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>One chip of the card wheel chip rack; the highlight follows the selected chip as the rack moves.</summary>
public class BetChipKX : HandCursorButton
{
    public const float PressedScale = 0.95f;

    public int chips;
    public bool selected { get; set; }

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) GameShell.OnClick(button, () => SelectChip(chips));
    }

    protected override void Update()
    {
        // Copies local coordinates, so the highlight and the chip must share a parent, or parents
        // placed alike, for the two to line up.
        if (selected && Game is { } game) game.chipHighlight.Transform.LocalPosition = Transform.LocalPosition;
    }

    public void SelectChip(int chip)
    {
        Transform.LocalScale = new Vector2(PressedScale, PressedScale);
        var game = Game;
        if (game is not null)
        {
            game.RemoveMode = false;
            // Removing makes sense only while bets are booked, so an empty book leaves the button
            // as it was.
            if (game.seatBetDict.Count > 0) game.EnablePlayButton(ButtonType.REMOVE, true);
        }
        GameShell.PlayMusic(Music.CHIPS);
        if (Owner.Parent is { } rack)
        {
            foreach (var child in rack.Children)
            {
                child.Transform.LocalScale = Vector2.One;
                // This chip is among the children and is deselected as well, which is why selected
                // is set last.
                if (child.GetComponent<BetChipKX>() is { } other) other.selected = false;
            }
        }
        // Undoes the pressed size also for a chip without a parent, which the rack loop does not
        // reach.
        Transform.LocalScale = Vector2.One;
        if (game is not null)
        {
            game.curChip = chip;
            game.chipHighlight.SetActive(true);
            game.chipHighlight.Transform.LocalPosition = Transform.LocalPosition;
        }
        selected = true;
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        if (!selected) Transform.LocalScale = Vector2.One;
    }

    public void Down() => Transform.LocalScale = new Vector2(PressedScale, PressedScale);

    public void Up() => Transform.LocalScale = Vector2.One;

    private GameJoker? Game => GetComponentInParent<GameJoker>();
}
