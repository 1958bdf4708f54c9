using Xunit.Abstractions;

namespace Lumora.Tests.EndToEnd;

/// <summary>The information panel opened from the flagship board's INFO button: the player's history rows and the report.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class InfoPanelTests(ITestOutputHelper output)
{
    [WindowFact(Skip = "the flagship board's INFO button still opens the built-in HOW TO PLAY card (TripleNumberScreen.BuildInfoPanel); the information panel with history and report is not wired to it yet")]
    public void Info_button_opens_the_panel_with_history_and_report()
    {
        using var w = HallWindow.Start(output, "info");
        ClientFlow.LogIn(w);
        ClientFlow.EnterLobby(w);
        ClientFlow.JoinLumora(w);
    }
}
