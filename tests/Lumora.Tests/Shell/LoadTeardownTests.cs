using Corvex;
using Lumora.GameServer;

namespace Lumora.Tests.Shell;

/// <summary>
/// Every teardown that can come while a game screen loads (the player's own logout, a lost connection, the hall's
/// "stop", the lag abort) ends the load where it is: no screen is left under the canvas, no "spawnMe" goes out,
/// and the player is left on a login screen that works. Through the real login flow and the real screens.
/// </summary>
public sealed class LoadTeardownTests
{
    public enum Teardown { OwnLogout, LostConnection, Stop, LagAbort }

    public static TheoryData<string, Teardown> Cases()
    {
        var data = new TheoryData<string, Teardown>();
        foreach (var room in PlayerRig.Screens.Keys)
            foreach (var how in Enum.GetValues<Teardown>())
                data.Add(room, how);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_teardown_while_the_screen_loads_ends_the_load_and_leaves_a_usable_login_screen(string room, Teardown how)
    {
        using var rig = PlayerRig.Start();
        rig.EnterLobby();
        rig.BeginJoin(room);
        var ui = rig.UI;
        Assert.True(ui.IsLoadingGame);

        switch (how)
        {
            case Teardown.OwnLogout:
                rig.ExitWithEscape();
                Assert.True(rig.Deliver(() => ui.login!.ActiveInHierarchy), "the logout did not arrive" + rig.Logs());
                break;
            case Teardown.LostConnection:
                rig.Relay.Cut();
                Assert.True(rig.Deliver(() => ui.login!.ActiveInHierarchy), "the loss did not arrive" + rig.Logs());
                break;
            case Teardown.Stop:
                Assert.True(rig.Room(room).Send(Protocol.ReplyStop, new KvObject()), "the player is not in " + room);
                Assert.True(rig.Deliver(() => ui.login!.ActiveInHierarchy), "\"stop\" did not arrive" + rig.Logs());
                break;
            case Teardown.LagAbort:
                using (rig.Host.Runtime.Enter()) rig.Controller.LagAbort();
                break;
        }
        Assert.False(ui.IsLoadingGame);
        Assert.True(rig.Host.Log.Contains(UIManager.LogLoadEnded), "the teardown did not come while the screen loaded" + rig.Logs());

        // Well past the longest load step: nothing of the load comes back.
        rig.Host.AdvanceSeconds(1.5);
        Assert.Empty(rig.GameScreens());
        Assert.Null(ui.game);
        Assert.False(ui.GameActive);
        Assert.False(ui.gameLoader!.ActiveSelf);
        Assert.False(ui.s2wLoader!.ActiveSelf);
        Assert.False(rig.Host.Log.Contains(PlayerRig.SpawnLogMark), "spawnMe was sent" + rig.Logs());
        Assert.True(ui.login!.ActiveInHierarchy);
        Assert.False(ui.lobby!.ActiveSelf);
        Assert.False(ui.header!.ActiveSelf);

        if (how is Teardown.Stop or Teardown.LagAbort)
        {
            // Both leave the alert up; only after "stop", where the hall ended the session, does its OK end the app.
            Assert.True(ui.alertDialog!.ActiveSelf);
            Assert.Equal(GameController.UnableToConnectServer, rig.AlertText);
            rig.Host.Click("Canvas/AlertDialog/OkButton");
            Assert.Equal(how == Teardown.Stop, rig.Host.Quit.QuitRequested);
        }
        if (how == Teardown.OwnLogout)
        {
            Assert.False(ui.retryConPanel!.ActiveSelf);
            Assert.False(ui.alertDialog!.ActiveSelf);
            Assert.True(rig.LoginFormUsable(), rig.Logs());
        }
        else if (how != Teardown.Stop)
        {
            // After a loss the link comes back by itself, after the lag abort it is made anew: the retry panel
            // goes and the form works again, once the hall has let go of the old session.
            Assert.True(rig.Until(() => rig.Hall.OnlineUsers.Count == 0), rig.Logs());
            Assert.True(rig.AwaitNewLink(), "no new link" + rig.Logs());
        }
        if (how != Teardown.Stop) rig.EnterLobby();
        Assert.Equal(0, rig.Commands(Protocol.CmdSpawnMe));
    }
}
