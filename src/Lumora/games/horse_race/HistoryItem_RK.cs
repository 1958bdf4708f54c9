using System.Globalization;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>One row of the horse-race history list: serial, display game id, played and won chips.</summary>
public class HistoryItem_RK : Component
{
    public Text? sNoTxt, gameIDTxt, playTxt, winTxt;

    public void UpdateHistory(int serial, GameHistory round)
    {
        if (sNoTxt is not null) sNoTxt.Value = serial.ToString(CultureInfo.InvariantCulture);
        if (gameIDTxt is not null) gameIDTxt.Value = round.gameId;
        if (playTxt is not null) playTxt.Value = round.playedChips.ToString(CultureInfo.InvariantCulture);
        if (winTxt is not null) winTxt.Value = round.winChips.ToString(CultureInfo.InvariantCulture);
    }
}
