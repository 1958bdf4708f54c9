/*
 * Drives the password dialog and the lobby header through a LoginRig and checks what they show.
 * The password tests open the dialog with the header's key button, type through FillDialog,
 * submit, and read the outcome from the shared alert box through AlertText. Where a change goes
 * out to the hall they poll with rig.Until, since the answer takes a round trip. The Tab and
 * header tests start from LoginRig.BeforeLogin and set UI state directly; the header test compares
 * a Look after each switch, so its steps build on one another and must stay in order.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.Engine.Rendering;
using Lumora.Engine.UI;
using Lumora.LocalHall;
using Lumora.Tests.Login;

namespace Lumora.Tests.Lobby;

/// <summary>The header's styles per game, and the password change through the hall.</summary>
public sealed class HeaderAndPasswordTests
{
    private const string Box = "Canvas/PasswordDialog/Box";

    /// <summary>
    /// An empty argument types nothing and leaves the field as it was, so callers rely on a freshly
    /// opened dialog. Blanks do count as input: "   " has length 3 and is typed.
    /// </summary>
    private static void FillDialog(LoginRig rig, string current, string replacement, string confirm)
    {
        if (current.Length > 0) rig.TypeInto(Box + "/CurrentPassword", current);
        if (replacement.Length > 0) rig.TypeInto(Box + "/NewPassword", replacement);
        if (confirm.Length > 0) rig.TypeInto(Box + "/ConfirmPassword", confirm);
    }

    /// <summary>
    /// Reads the message whether or not the alert is showing, so callers also check ActiveSelf or
    /// wait for one particular text.
    /// </summary>
    private static string AlertText(LoginRig rig) => rig.UI.alertDialog!.GetComponent<AlertDialog>()!.text!.Value;

    [Fact]
    public void A_password_change_goes_through_the_hall_and_the_wrong_current_password_is_refused()
    {
        using var rig = LoginRig.Start();
        rig.EnterLobby();
        rig.Host.Click("Canvas/Header/KeyBtn");
        Assert.True(rig.UI.passwordDialog!.ActiveSelf);

        // No field is blank and the two new entries agree, so the client's own checks pass and the
        // refusal has to come from the hall.
        FillDialog(rig, "not-the-password", "fresh-pass-2", "fresh-pass-2");
        rig.Host.Click(Box + "/ChangeButton");
        Assert.True(rig.Until(() => rig.UI.alertDialog!.ActiveSelf), rig.Logs());
        Assert.Equal(Constants.PASSWORD_CHANGED_INVALID, AlertText(rig));
        // A refusal leaves the dialog open, while a success closes it; the wait after the Return
        // key relies on that difference.
        Assert.True(rig.UI.passwordDialog.ActiveSelf);
        rig.Host.Click("Canvas/AlertDialog/OkButton");

        // Opened again (three empty fields); Return sends the change as the button does.
        rig.Host.Click(Box + "/CancelButton");
        rig.Host.Click("Canvas/Header/KeyBtn");
        FillDialog(rig, LoginRig.Password, "fresh-pass-2", "fresh-pass-2");
        rig.Host.Press(Key.Return);
        Assert.True(rig.Until(() => rig.UI.alertDialog!.ActiveSelf && !rig.UI.passwordDialog.ActiveSelf), rig.Logs());
        Assert.Equal(Constants.PASSWORD_CHANGED_MSG, AlertText(rig));
        // Asks the hall's account store itself, so a success message without a changed password
        // would fail here.
        Assert.Equal(PasswordCheck.Ok, rig.Hall!.Accounts.CheckPassword(rig.User, "fresh-pass-2", out _));
        // One refused and one accepted change make 2; a click or key press that sent twice would
        // push the count higher.
        Assert.Equal(2, rig.Commands(Protocol.CmdPasswordChange));
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Contains("fresh-pass-2", StringComparison.Ordinal) || l.Contains(LoginRig.Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are current, new, confirmation and expected alert. Whitespace counts as empty, and
    /// the blank check comes before the comparison: in the third row "new-one" and "  " also
    /// differ, yet the alert is the one for empty fields. The last row differs only in capitals, so
    /// the comparison is case-sensitive.
    /// </summary>
    public static TheoryData<string, string, string, string> LocalRefusals => new()
    {
        { "", "new-one", "new-one", Constants.PASSWORD_CHANGED_EMPTY },
        { "   ", "new-one", "new-one", Constants.PASSWORD_CHANGED_EMPTY },
        { LoginRig.Password, "new-one", "  ", Constants.PASSWORD_CHANGED_EMPTY },
        { LoginRig.Password, "New-One", "new-one", Constants.PASSWORD_CHANGED_CONF_INVALID },
    };

    [Theory]
    [MemberData(nameof(LocalRefusals))]
    public void Empty_fields_and_a_confirmation_that_differs_show_the_alert_and_send_nothing(string current, string replacement, string confirm, string alert)
    {
        using var rig = LoginRig.Start();
        rig.EnterLobby();
        rig.Host.Click("Canvas/Header/KeyBtn");
        FillDialog(rig, current, replacement, confirm);
        rig.Host.Click(Box + "/ChangeButton");
        // There is no rig.Until here, because a local refusal must show by the time the click
        // returns.
        Assert.True(rig.UI.alertDialog!.ActiveSelf);
        Assert.Equal(alert, AlertText(rig));
        rig.Host.Click("Canvas/AlertDialog/OkButton");

        // Opened a second time, the dialog shows three empty fields; what was typed never went out.
        rig.Host.Click(Box + "/CancelButton");
        rig.Host.Click("Canvas/Header/KeyBtn");
        var dialog = rig.Parts.PasswordDialog!;
        Assert.Equal(("", "", ""), (dialog.curPassword!.Value, dialog.newPassword!.Value, dialog.confirmPassword!.Value));
        // A change that does go out afterwards is the first the hall sees.
        FillDialog(rig, "x", "y", "y");
        rig.Host.Click(Box + "/ChangeButton");
        // The wrong current password "x" makes the hall answer with the invalid message. A command
        // sent by the earlier, locally refused click would have been counted as well, giving 2
        // instead of 1.
        Assert.True(rig.Until(() => rig.Commands(Protocol.CmdPasswordChange) == 1 && AlertText(rig) == Constants.PASSWORD_CHANGED_INVALID), rig.Logs());
    }

    [Fact]
    public void Tab_walks_the_password_dialog_and_wraps_back_to_the_current_password()
    {
        using var rig = LoginRig.BeforeLogin();
        var dialog = rig.Parts.PasswordDialog!;
        using (rig.Host.Runtime.Enter()) rig.UI.passwordDialog!.SetActive(true);
        rig.Host.Frame();
        // Focus starts on the change button and not on a field, so the wrap comes after two Tabs:
        // change, cancel, then current and new password.
        Assert.Same(dialog.ChangeButton, rig.Host.Runtime.Events.Focused);
        rig.Host.Press(Key.Tab);
        Assert.Same(rig.Host.Find(Box + "/CancelButton").GetComponent<Button>(), rig.Host.Runtime.Events.Focused);
        rig.Host.Press(Key.Tab);
        Assert.Same(dialog.curPassword, rig.Host.Runtime.Events.Focused);
        rig.Host.Press(Key.Tab);
        Assert.Same(dialog.newPassword, rig.Host.Runtime.Events.Focused);
    }

    /// <summary>
    /// Being a record, it compares by value, so a single Assert.Equal covers all six properties.
    /// </summary>
    private sealed record Look(Color32 Name, TextAnchor NameAlign, Color32 Caption, Color32 Amount, Color32 Amuse, Color32 Shadow);

    private static Look LookOf(Header h) => new(h.usernameTxt!.Color, h.usernameTxt.Alignment, h.balTxt!.Color, h.balChipTxt!.Color,
        h.amuseTxt!.Color, h.balChipTxt.ShadowColor);

    [Fact]
    public void The_header_takes_the_lobby_style_the_triple_number_style_and_the_Andar_Bahar_style()
    {
        using var rig = LoginRig.BeforeLogin();
        var h = rig.Header;
        // The lobby, LUMORA and AB1 are all expected to have this same look; they differ in the
        // amuse text, the key's state and the visible buttons.
        var lobbyLook = new Look(Color32.Black, TextAnchor.MiddleCenter, new Color32(0, 0, 0, 255), new Color32(255, 239, 99, 255),
            new Color32(188, 159, 96, 255), new Color32(255, 255, 255, 168));
        var key = h.keyBtn!.GetComponent<Button>()!;
        var ui = rig.UI;
        using (rig.Host.Runtime.Enter())
        {
            ui.EnableHeader(true);
            // Knock the looks off first, so each style has to set them.
            h.usernameTxt!.Color = h.balTxt!.Color = h.balChipTxt!.Color = h.amuseTxt!.Color = Color32.White;
            // Moves the balance off its place by (40, 5), so it can equal game1BalVector below
            // only if joining the lobby puts it back.
            h.balance!.Transform.LocalPosition += new System.Numerics.Vector2(40, 5);
            rig.Lobby.OnLobbyJoined();
        }
        Assert.Equal(lobbyLook, LookOf(h));
        Assert.Equal(h.game1BalVector, h.balance!.Transform.LocalPosition);
        Assert.Equal(h.game1KeyVector, h.keyBtn.Transform.LocalPosition);
        Assert.True(key.Interactable);
        Assert.True(h.amuseTxt!.Owner.ActiveSelf);
        Assert.True(h.Owner.GetChild(0).ActiveSelf);
        Assert.Same(h.game1EnableKeySprite, h.keyBtn.GetComponent<Image>()!.Sprite);

        using (rig.Host.Runtime.Enter()) ui.SwitchTab(false, UIManager.GameType.LUMORA);
        Assert.Equal(lobbyLook, LookOf(h));
        Assert.False(key.Interactable);
        Assert.True(h.amuseTxt.Owner.ActiveSelf);
        Assert.False(h.Owner.GetChild(0).ActiveSelf);
        Assert.True(h.gameCloseBtn!.ActiveSelf);

        using (rig.Host.Runtime.Enter())
        {
            // Returns to the lobby first, which shows the amuse text and enables the key again, so
            // that finding both off afterwards is the work of the AB1 switch.
            ui.SwitchTab(true, UIManager.GameType.LUMORA);
            rig.Lobby.OnLobbyJoined();
            ui.SwitchTab(false, UIManager.GameType.AB1);
        }
        Assert.Equal(lobbyLook, LookOf(h));
        Assert.Equal(h.game1BalVector, h.balance.Transform.LocalPosition);
        Assert.False(h.amuseTxt.Owner.ActiveSelf);
        Assert.False(key.Interactable);

        // The spin-to-win and card wheel games leave the colours alone; the shell hides the key there itself.
        using (rig.Host.Runtime.Enter())
        {
            // The lobby style would set this text to (188, 159, 96), so white surviving the switch
            // shows that no style touched it.
            h.amuseTxt.Color = Color32.White;
            ui.SwitchTab(false, UIManager.GameType.GameS2W);
        }
        Assert.Equal(Color32.White, h.amuseTxt.Color);
        Assert.True(h.gameCloseBtn.ActiveSelf);
    }
}
