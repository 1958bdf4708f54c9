using Corvex;
using Lumora.Engine.Scene;
using Lumora.Tests.Shell;

namespace Lumora.Tests.Lobby;

/// <summary>
/// The way back from a game to the lobby through the real screens: a left screen is gone from under the lobby
/// (nothing of it active, running or tweening), every game opens again, and a room whose screen this build lacks
/// sends the player back to the lobby instead of leaving nothing to press.
/// </summary>
public sealed class LeavingGamesTests
{
    /// <summary>What is alive under the lobby: the canvas's active children, step routines and tweens.</summary>
    private static string Alive(PlayerRig rig)
    {
        using var _ = rig.Host.Runtime.Enter();
        var active = rig.Host.Find(UIManager.CanvasName).Children.Where(c => c.ActiveInHierarchy).Select(c => c.Name);
        return string.Join(",", active) + " routines " + rig.Host.Runtime.Routines.Count + " tweens " + rig.Host.Runtime.Tweens.Count;
    }

    private static int InitsReceived(PlayerRig rig) => rig.Host.Log.Lines.Count(l => l == "OnExtensionResponse :cmd - init");

    private static bool LobbySettled(PlayerRig rig) =>
        rig.UI.lobby!.ActiveInHierarchy && rig.LoadersHidden && rig.TilesPopped();

    [Fact]
    public void A_left_game_screen_is_gone_from_under_the_lobby_and_every_game_opens_again()
    {
        using var rig = PlayerRig.Start();
        rig.EnterLobby();
        rig.Host.AdvanceSeconds(1); // the tiles' pop-in tweens end within that
        var lobbyAlone = Alive(rig);

        foreach (var pass in new[] { "first", "again" })
        {
            foreach (var room in PlayerRig.Screens.Keys)
            {
                int inits = InitsReceived(rig);
                rig.TapRoom(room);
                Assert.True(rig.Until(() => rig.UI.GameActive && rig.UI.game != null && InitsReceived(rig) > inits),
                    room + " did not open (" + pass + ")" + rig.Logs());
                var screen = rig.UI.game!;
                var parts = screen.GetComponentsInChildren<Component>(includeInactive: true);

                // The closing loader's 3 s are game time: run through them.
                rig.Host.Click("Canvas/Header/GameCloseBtn");
                Assert.True(rig.FastUntil(() => LobbySettled(rig) && Alive(rig) == lobbyAlone),
                    "after " + room + " the lobby has " + Alive(rig) + ", alone it had " + lobbyAlone + rig.Logs());
                Assert.True(screen.IsDestroyed, room + "'s screen is still there");
                Assert.All(parts, c => Assert.True(c.IsDestroyed, c + " lives on"));
                Assert.Empty(rig.GameScreens());
            }
        }
        Assert.Equal(10, rig.Commands(Protocol.CmdSpawnMe));
    }

    [Fact]
    public void A_room_without_a_screen_leaves_the_room_and_the_lobby_comes_back_behind_the_alert()
    {
        using var rig = PlayerRig.Start(withoutScreenOf: "HR1");
        rig.EnterLobby();
        rig.TapRoom("HR1");
        Assert.True(rig.Until(() => rig.UI.alertDialog!.ActiveSelf && LobbySettled(rig)), rig.Logs());
        Assert.Equal(UIManager.MissingScreenAlert, rig.AlertText);
        Assert.Equal(1, rig.Commands(Protocol.CmdCloseGame));
        Assert.True(rig.Until(() => rig.Hall.RoomOf(rig.User) is { } r && r != "HR1"), "the hall keeps the player in HR1");
        Assert.Equal(0, rig.Commands(Protocol.CmdSpawnMe));
        Assert.Empty(rig.GameScreens());
        Assert.True(rig.UI.header!.ActiveSelf);

        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.False(rig.Host.Quit.QuitRequested);
        rig.TapRoom("LM1");
        Assert.True(rig.Until(() => rig.UI.GameActive && rig.UI.gameType == UIManager.GameType.LUMORA), rig.Logs());
    }
}
