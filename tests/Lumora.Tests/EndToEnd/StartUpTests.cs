using Xunit.Abstractions;

namespace Lumora.Tests.EndToEnd;

/// <summary>The normal start of the program: the loader scene checks the version, then the main scene opens on the login form.</summary>
[Trait(TestCategory.Key, TestCategory.Window)]
[Collection(EndToEndCollection.Name)]
public sealed class StartUpTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_window_shows_the_loader_then_the_login_form()
    {
        using var w = HallWindow.Start(output, "startup");
        var loader = w.WaitForScreen("the loader", ClientFlow.ShowsLoader, ClientFlow.ScreenDeadlineMs);
        w.Keep(loader, "loader");
        // The loader holds its two status lines for half a second each before the main scene loads.
        var login = w.WaitForScreen("the login form", ClientFlow.ShowsLoginForm, ClientFlow.ScreenDeadlineMs);
        w.Keep(login, "login");
        Assert.Contains(w.App.Stdout.Split('\n'), l => l == "loading version url");
    }
}
