using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// What the shell asks of a game screen beyond <see cref="GameCentre"/>: its information panel, the selection
/// pictures the Andar Bahar slots read, its mute-button picture, its win dialog, and the clean-up of its own
/// texts when the shell shows it. <see cref="UIManager"/> decides per game type which of these it calls; a game
/// implements the ones it has.
/// </summary>
public interface IShellGameScreen
{
    /// <summary>The game's information panel object.</summary>
    SceneObject? infoPanel => null;

    Sprite? redSelectedImg => null;

    Sprite? greenSelectedImg => null;

    /// <summary>Sets the game's mute-button picture for the shell's mute flag.</summary>
    void MuteButtonPressed(bool mute) { }

    void CloseWinDialog() { }

    /// <summary>
    /// The shell has just shown the game screen: the triple-number game shows panel 0 of its right panel and its
    /// centre image and empties its result text; the spin-to-win game empties its result text; the Andar Bahar
    /// game shows its centre image and empties its result text.
    /// </summary>
    void OnShownByShell() { }
}

/// <summary>The actions of an information panel that the shell's buttons reach.</summary>
public interface IInfoPanelActions
{
    void OnRulesPressed();

    void OnPayCheckPressed();

    void OnHistoryPressed();

    void OnCloseInfoDialog();
}
