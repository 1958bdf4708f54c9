using Corvex;
using L = Lumora.Tests.EndToEnd.ClientLayout;

namespace Lumora.Tests.EndToEnd;

/// <summary>The steps a player takes through the shell, each ending when the window (or the hall) shows it is done.</summary>
internal static class ClientFlow
{
    public const int ScreenDeadlineMs = 20_000;

    /// <summary>The loader scene: its backdrop all over (where the login form's fields will be, too) and a status line written.</summary>
    public static bool ShowsLoader(Screenshot s) =>
        s.Shows(L.Loader.Backdrop.X, L.Loader.Backdrop.Y, Palette.Backdrop, 6)
        && s.Shows(L.Login.UserNameBlank.X, L.Login.UserNameBlank.Y, Palette.Backdrop, 6)
        && s.AnyInRow(L.Loader.Status.X - 100, L.Loader.Status.X + 100, L.Loader.Status.Y, c => c.R > 150 && c.G > 150 && c.B > 150);

    /// <summary>
    /// The login form, usable: its user-name field has its own fill (untinted, so enabled: the form is greyed
    /// until the link to the hall is up) and no dialog's scrim lies over it.
    /// </summary>
    public static bool ShowsLoginForm(Screenshot s) => s.Shows(L.Login.UserNameBlank.X, L.Login.UserNameBlank.Y, L.Login.FieldFill, 12);

    /// <summary>
    /// Waits for the hall's session and a usable login form (enabled once the link is up), types the demo account
    /// and presses Return; ends when the hall has the login.
    /// </summary>
    public static void LogIn(HallWindow w)
    {
        w.WaitForHall("opened from", ScreenDeadlineMs);
        w.WaitForScreen("the login form, enabled", ShowsLoginForm, ScreenDeadlineMs);
        int from = w.Mark();
        w.Click(L.Login.UserName.X, L.Login.UserName.Y);
        w.Type(w.DemoUser);
        w.Click(L.Login.Password.X, L.Login.Password.Y);
        w.Type(w.DemoPassword);
        w.Key("Return");
        w.WaitForHall($"logged in as '{w.DemoUser}'", ScreenDeadlineMs, from);
    }

    /// <summary>Waits for the lobby after a login, closes the welcome banner if it is up, and returns the lobby's screenshot.</summary>
    public static (Screenshot Banner, Screenshot Lobby) EnterLobby(HallWindow w)
    {
        var first = w.WaitForScreen("the lobby", s => L.Lobby.UnderBanner(s) || L.Lobby.SectionClear(s), ScreenDeadlineMs);
        if (L.Lobby.SectionClear(first)) return (first, first);
        Screenshot? lobby = null;
        w.ClickUntil(L.Lobby.BannerContinue.X, L.Lobby.BannerContinue.Y, "the lobby with the welcome banner closed",
            () => L.Lobby.SectionClear(lobby = w.Grab()), 600, ScreenDeadlineMs);
        return (first, lobby!);
    }

    /// <summary>Taps the Lumora tile; ends when the hall has moved the player into "LM1".</summary>
    public static void JoinLumora(HallWindow w)
    {
        int from = w.Mark();
        string joined = $"'{w.DemoUser}' joined LM1";
        w.ClickUntil(L.Lobby.LumoraTile.X, L.Lobby.LumoraTile.Y, "the join of LM1",
            () => w.HasOutput(l => l.StartsWith(HallWindow.HallPrefix, StringComparison.Ordinal) && l.Contains(joined, StringComparison.Ordinal), from),
            2000, 15_000);
    }
}
