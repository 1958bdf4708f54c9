using Corvex;
using Xunit.Abstractions;

namespace Lumora.Tests.EndToEnd;

/// <summary>Logging in with the printed demo account from the keyboard, and joining the flagship room from the lobby.</summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed class LoginTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Demo_account_logs_in_from_the_keyboard_and_the_Lumora_tile_joins_LM1()
    {
        using var w = HallWindow.Start(output, "login");
        ClientFlow.LogIn(w);
        var (banner, lobby) = ClientFlow.EnterLobby(w);
        w.Keep(banner, "lobby-welcome");
        w.Keep(lobby, "lobby");
        ClientFlow.JoinLumora(w);
        // The shell opens the flagship's screen for the joined room.
        w.WaitForOutput(l => l == LoginController.LogRoomName + "LM1", 10_000);
    }
}
