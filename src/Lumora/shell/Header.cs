using System.Globalization;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The bar above the lobby and the games: the player's name and balance, the password key, the lobby's close
/// button and, through <see cref="GameManager"/>, the game's close. The lobby and game styling is added by the
/// header's own screen code.
/// </summary>
public partial class Header : Component
{
    private static readonly RuntimeStatic<Header> s_ins = new();

    public SceneObject? keyBtn;
    public Text? usernameTxt;
    public Text? balTxt;
    public Text? balChipTxt;
    public Text? amuseTxt;

    /// <summary>The header that registered itself on creation.</summary>
    public static Header? ins
    {
        get
        {
            var h = s_ins.Value;
            return h is { IsDestroyed: false } ? h : null;
        }
    }

    protected override void Awake()
    {
        s_ins.Value = this;
        OnCreated();
    }

    /// <summary>Further set-up of the header's styling, supplied with it.</summary>
    partial void OnCreated();

    public void UpdateUserName(string name)
    {
        if (usernameTxt != null) usernameTxt.Value = name;
    }

    public void UpdateBalance(int balance)
    {
        if (balChipTxt != null) balChipTxt.Value = balance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Lobby styling.</summary>
    public void SwitchToLobby() => StyleForLobby();

    /// <summary>Game styling for the given game type.</summary>
    public void SwitchGame(UIManager.GameType type) => StyleForGame(type);

    partial void StyleForLobby();

    partial void StyleForGame(UIManager.GameType type);

    /// <summary>Shows the password dialog.</summary>
    public void OnPasswordChange() => UIManager.Instance?.passwordDialog?.SetActive(true);

    /// <summary>The lobby's close button: logs out; the logout event then returns to the login screen.</summary>
    public void CloseLobby() => BrixoConnect.Instance?.SendLogoutRequest();

    /// <summary>Leaves the game: the session is no longer active and the server is told to close the game.</summary>
    public void CloseLumora()
    {
        var ui = UIManager.Instance;
        if (ui != null) ui.GameActive = false;
        BrixoConnect.Instance?.SendExtensionRequest(Protocol.CmdCloseGame, Protocol.CloseGame());
    }
}
