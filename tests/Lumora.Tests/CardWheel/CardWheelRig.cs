using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.LocalHall.Games;

namespace Lumora.Tests.CardWheel;

/// <summary>
/// The main scene with the real "gameKX" screen in a headless host, linked to a local hall whose "KX2" room runs
/// the real round engine on a manual clock, with the card wheel's own look-ups: objects by name ("12", "AH",
/// "12W"), cells, group buttons, captions and the chip rack.
/// </summary>
public sealed class CardWheelRig : HallGameRig<GameJoker>
{
    private CardWheelRig(CardWheelHallGame game, ManualClock clock, int balance)
        : base("KX2", UIManager.GameType.GameKX, game, clock, balance)
    {
    }

    /// <summary>Starts the hall and the main scene, logs in and joins "KX2"; returns once "init" has reached the game.</summary>
    /// <param name="hallLead">Seconds the hall's round has run before the player joins.</param>
    /// <param name="draws">What the hall's draw source gives, in order: a draw takes one value, a cell index 0 to 11
    /// (value = index / 4, suit = index % 4); a power-spin round's multiplier takes two before it.</param>
    public static CardWheelRig Join(CardWheelOptions? options = null, int balance = 2000, double hallLead = 0, bool viaLogin = false, params int[] draws)
    {
        var clock = new ManualClock();
        var game = new CardWheelHallGame(options ?? ShortRound(), clock, new ScriptedDraws(draws.Length > 0 ? draws : [6]));
        var rig = new CardWheelRig(game, clock, balance);
        rig.Open(CardWheelScreen.Register, g => g.gameState is GameState.COUNTDOWN or GameState.STOP_BETTING, hallLead, viaLogin);
        return rig;
    }

    /// <summary>A 30 s round, betting closed 3 s before the draw, 20 s to the next round, no power spin.</summary>
    public static CardWheelOptions ShortRound() => new()
    {
        RoundSeconds = 30, StopBettingSecondsLeft = 3, ResultSeconds = 20, PowerSpinChance = 0,
    };

    /// <summary>The game screen's object named <paramref name="name"/> ("12", "AH", "12W").</summary>
    public SceneObject Named(string name) => G.Owner.FindDescendant(name) ?? throw new InvalidOperationException("no " + name + " on the game screen");

    /// <summary>Clicks the object named <paramref name="name"/> where it shows on screen.</summary>
    public void Tap(string name, PointerButton button = PointerButton.Left) => Host.Click(Named(name).Path, button);

    public ButtonKX Cell(string code) => Named(code).GetComponent<ButtonKX>()!;

    public GroupButtonKX Group(string key) => Named(key).GetComponent<GroupButtonKX>()!;

    /// <summary>The text of a chip caption (child 0 of the caption).</summary>
    public static string CaptionText(SceneObject? caption) => caption?.GetChild(0).GetComponent<Lumora.Engine.UI.Text>()?.Value ?? "";

    public static bool CaptionImageOn(SceneObject? caption) => caption?.GetComponent<Lumora.Engine.UI.Image>()?.Enabled ?? false;

    /// <summary>Selects the rack chip of <paramref name="value"/>.</summary>
    public void SelectChip(int value) => Host.Click(G.selectedChip.First(o => o.GetComponent<BetChipKX>()!.chips == value).Path);
}
