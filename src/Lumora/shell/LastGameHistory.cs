using System.Globalization;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// One line of a last-game summary: the round's time, played and won chips and drawn value, and a close button.
/// It belongs to the shell's kit for screen templates, but no screen this client builds carries one, and nothing
/// calls <see cref="SetData"/>.
/// </summary>
public class LastGameHistory : Component
{
    /// <summary>How the server writes the time of a round.</summary>
    public const string ServerTimePattern = "ddd MMM dd HH:mm:ss 'CEST' yyyy";
    public const string ShownTimePattern = "MM/dd/yyyy HH:mm:ss";

    public Text? timeTxt;
    public Text? betAmtTxt;
    public Text? winAmtTxt;
    public Text? spinTxt;

    public void SetData(string time, int betAmt, int winAmt, string spin)
    {
        if (timeTxt != null) timeTxt.Value = FormatTime(time);
        if (betAmtTxt != null) betAmtTxt.Value = betAmt.ToString(CultureInfo.InvariantCulture);
        if (winAmtTxt != null) winAmtTxt.Value = winAmt.ToString(CultureInfo.InvariantCulture);
        if (spinTxt != null) spinTxt.Value = spin;
    }

    /// <summary>
    /// The server's time as "MM/dd/yyyy HH:mm:ss". A text that does not match the server's pattern is shown as it
    /// came, and logged, rather than failing the line.
    /// </summary>
    public static string FormatTime(string time)
    {
        if (DateTime.TryParseExact(time, ServerTimePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            return t.ToString(ShownTimePattern, CultureInfo.InvariantCulture);
        Debug.Log("Unreadable round time: " + time);
        return time;
    }

    public void OnClose() => Owner.Destroy();
}
