using Corvex;
using Lumora.Engine.Input;

namespace Lumora.Tests.Login;

/// <summary>
/// A hall closes a link that idles without a login. A player resting on the login form sees nothing of it, and
/// the next login connects at once; a hall that cannot be reached still shows the retry panel and then the error.
/// </summary>
public sealed class IdleLinkTests
{
    private static LoginRig RestedRig()
    {
        var rig = LoginRig.Start(o => o.IdleLoginDeadline = TimeSpan.FromSeconds(1));
        Assert.True(rig.Until(() => !BrixoConnect.IsConnected), "the hall kept the idle link" + rig.Logs());
        return rig;
    }

    private static bool NothingShown(LoginRig rig) =>
        !rig.UI.retryConPanel!.ActiveSelf && !rig.UI.networkErrorPanel!.ActiveSelf && !rig.UI.alertDialog!.ActiveSelf
        && !rig.Flow.msgBox!.ActiveSelf && rig.Form.LoginButton.Interactable;

    [Fact]
    public void The_dropped_idle_link_shows_nothing_stays_down_and_the_next_login_connects_at_once()
    {
        using var rig = RestedRig();
        Assert.True(NothingShown(rig), rig.Logs());
        // Long past the retry delay: the link is left down, and still nothing is shown.
        rig.Host.AdvanceSeconds(10);
        Assert.True(NothingShown(rig), rig.Logs());
        Assert.Equal("", rig.Status);
        Assert.Equal(1, rig.Hall.Counters.ConnectionsOpened);

        rig.TypeInto(LoginRig.UserField, rig.User);
        rig.TypeInto(LoginRig.PassField, LoginRig.Password);
        rig.Host.Press(Key.Return);
        Assert.Equal(Constants.SIGNUP_LOGGING_IN, rig.Status);
        bool panelSeen = false;
        Assert.True(rig.Until(() =>
        {
            panelSeen |= rig.UI.retryConPanel!.ActiveSelf || rig.UI.networkErrorPanel!.ActiveSelf;
            return rig.UI.lobby!.ActiveInHierarchy;
        }), "the login did not go through" + rig.Logs());
        Assert.False(panelSeen);
        Assert.Equal(2, rig.Hall.Counters.ConnectionsOpened);
        Assert.Equal(1, rig.Hall.Counters.Logins);
    }

    [Fact]
    public void After_a_logout_from_a_game_the_dropped_idle_link_shows_nothing_and_the_player_logs_in_again()
    {
        using var rig = LoginRig.Start(o => o.IdleLoginDeadline = TimeSpan.FromSeconds(1));
        rig.EnterLobby();
        rig.JoinLumora();
        rig.Host.Hold(Key.Escape, 0.1);
        rig.Host.Click("Canvas/ExitPopup/Box/Yes");
        Assert.True(rig.Until(() => rig.UI.login!.ActiveInHierarchy), rig.Logs());
        Assert.False(rig.UI.GameActive);

        // Logged out, the link idles again and the hall closes it.
        Assert.True(rig.Until(() => !BrixoConnect.IsConnected), "the hall kept the idle link" + rig.Logs());
        rig.Host.AdvanceSeconds(5);
        Assert.True(NothingShown(rig), rig.Logs());
        rig.EnterLobby();
    }

    [Fact]
    public void A_login_that_finds_no_hall_after_the_drop_shows_the_retry_panel_and_then_the_error()
    {
        using var rig = RestedRig();
        rig.Link.Config.Port = RefusingPort.Shared.Port;
        rig.TypeInto(LoginRig.UserField, rig.User);
        rig.TypeInto(LoginRig.PassField, LoginRig.Password);
        rig.Host.Click(LoginRig.LoginButtonPath);
        Assert.True(rig.Until(() => rig.UI.retryConPanel!.ActiveSelf), "no retry panel" + rig.Logs());
        Assert.True(rig.Until(() => rig.UI.networkErrorPanel!.ActiveSelf), "no network error" + rig.Logs());
        Assert.Equal(NetworkErrorPanel.UnableToConnectInternet, rig.UI.alertDialog!.GetComponent<AlertDialog>()!.text!.Value);
        Assert.Equal(0, rig.Hall.Counters.Logins);
    }
}
