using System.Globalization;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The panel that names the previous winner when a round is joined after betting has closed.</summary>
public class PrevSpinPanel : Component
{
    public const string WinnerPrefix = "Previous Game Winner : ";
    public const string NumberPrefix = " Horse NO: ";
    public const string PleaseWait = "\nPlease wait, Next round will start in few seconds...\t";

    public Text msgTxt = null!;

    public void UpdateMsg(HorseData horse) =>
        msgTxt.Value = WinnerPrefix + horse.name + NumberPrefix + horse.index.ToString(CultureInfo.InvariantCulture) + PleaseWait;
}
