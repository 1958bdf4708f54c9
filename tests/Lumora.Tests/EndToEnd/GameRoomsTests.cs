using Xunit.Abstractions;
using L = Lumora.Tests.EndToEnd.ClientLayout;

namespace Lumora.Tests.EndToEnd;

/// <summary>
/// The spin-to-win, Andar Bahar and horse-race rooms, each opened from its PLAY button in the lobby of one
/// window: the hall moves the player in, the game's screen takes the window and its round state arrives, and
/// the game's close button brings the lobby back for the next. (The card wheel's own window test opens its room.)
/// </summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed class GameRoomsTests(ITestOutputHelper output)
{
    private const string InitLog = "OnExtensionResponse :cmd - init";

    [WindowFact]
    public void Every_game_opens_from_the_lobby_and_closes_back_to_it()
    {
        using var w = HallWindow.Start(output, "rooms");
        ClientFlow.LogIn(w);
        ClientFlow.EnterLobby(w);
        foreach (var room in new[] { "STW1", "AB1", "HR1" })
        {
            int from = w.Mark();
            var play = L.Lobby.PlayButton(room);
            w.ClickUntil(play.X, play.Y, "the join of " + room,
                () => w.HasOutput(l => l.StartsWith(HallWindow.HallPrefix, StringComparison.Ordinal) && l.Contains($"'{w.DemoUser}' joined {room}", StringComparison.Ordinal), from),
                2000, 15_000);
            w.WaitForOutput(l => l == InitLog, 20_000, from);
            // The game's screen lies over the lobby: no section button shows through any more.
            var shot = w.WaitForScreen(room + "'s game screen", s => !L.Lobby.SectionClear(s) && !L.Lobby.UnderBanner(s), 10_000);
            // Kept once the round's state shows and its countdown has ticked on.
            w.Keep(w.WaitForScreen(room + "'s countdown running", s => s.DiffersFrom(shot), 5000), "game-" + room);

            int left = w.Mark();
            w.ClickUntil(L.Header.GameClose.X, L.Header.GameClose.Y, "the close of " + room,
                () => w.HasOutput(l => l.StartsWith(HallWindow.HallPrefix, StringComparison.Ordinal) && l.Contains($"'{w.DemoUser}' left {room}", StringComparison.Ordinal), left),
                2000, 15_000);
            ClientFlow.EnterLobby(w);
        }
    }
}
