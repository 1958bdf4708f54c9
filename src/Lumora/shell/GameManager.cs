using System.Collections;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// On "Canvas": the actions of the close, exit and mute buttons. Closing a running game goes through the server
/// (which then moves the player back to the lobby); closing or exiting outside a game logs out and ends the app.
/// </summary>
public class GameManager : Component
{
    private static readonly RuntimeStatic<GameManager> s_instance = new();

    /// <summary>The exit confirmation pop-up, hidden when the app starts and when its confirm is pressed.</summary>
    public SceneObject? AlertBox;

    /// <summary>The login form's status line (the same text the login controller writes).</summary>
    public Text? loginErrorTxt;

    /// <summary>The scene's one <see cref="GameManager"/>, found on first use and cached.</summary>
    public static GameManager? instatnce => s_instance.GetOrFind();

    protected override void Start()
    {
        AlertBox?.SetActive(false);
    }

    /// <summary>The game's close button.</summary>
    public void closeGameRequest()
    {
        var ui = UIManager.Instance;
        if (ui is { GameActive: true })
        {
            StartCoroutine(ClosingLoader(ui));
            Header.ins?.CloseLumora();
            if (Header.ins == null)
            {
                ui.GameActive = false;
                BrixoConnect.Instance?.SendExtensionRequest(Protocol.CmdCloseGame, Protocol.CloseGame());
            }
            ClearLoginError();
            return;
        }
        LogOutAndQuit();
    }

    /// <summary>The exit pop-up's confirm button: outside the login screen a logout only; on it, logout and quit.</summary>
    public void Exit()
    {
        AlertBox?.SetActive(false);
        var ui = UIManager.Instance;
        bool loginShown = ui?.login is { ActiveInHierarchy: true };
        if (!loginShown)
        {
            BrixoConnect.Instance?.SendLogoutRequest();
            return;
        }
        LogOutAndQuit();
    }

    private void LogOutAndQuit()
    {
        BrixoConnect.Instance?.SendLogoutRequest();
        UIManager.Instance?.ClearGame();
        GameController.Instance?.RemoveListener();
        ClearLoginError();
        BrixoConnect.Instance?.CloseConnection();
        Runtime.Quit();
    }

    private void ClearLoginError()
    {
        if (loginErrorTxt != null) loginErrorTxt.Value = "";
    }

    /// <summary>The mute button of the Andar Bahar and card wheel games: flips every sound source and the mute flag.</summary>
    public void Mute()
    {
        var ui = UIManager.Instance;
        bool muted = ui?.muteB ?? false;
        foreach (var source in Runtime.FindObjectsOfType<AudioSource>(includeInactive: true))
            source.Enabled = muted;
        muted = !muted;
        if (ui != null)
        {
            ui.muteB = muted;
            ui.Mute(muted);
        }
        AudioManager.Instance?.Mute(!muted);
    }

    /// <summary>Hides the given object.</summary>
    public void closeGO(SceneObject obj) => obj.SetActive(false);

    private IEnumerator ClosingLoader(UIManager ui)
    {
        ui.s2wLoader?.SetActive(false);
        ui.gameLoader?.SetActive(true);
        ui.gameLoader?.GetComponent<GenericLoader>()?.UpdateText(UIManager.LoaderClosing);
        ui.endLoader?.SetActive(false);
        yield return new WaitForSeconds(UIManager.ClosingLoaderWait);
        ui.gameLoader?.SetActive(false);
        ui.endLoader?.SetActive(true);
        yield return new WaitForSeconds(UIManager.EndLoaderWait);
        ui.endLoader?.SetActive(false);
    }
}
