/*
 * Assembles the change-password dialog as a tree of scene objects under the canvas and returns its
 * PasswordDialog component. Build lays a dimming layer over the canvas, centres a panel on it,
 * then creates the fields and buttons and stores them on the component. The component must exist
 * before the buttons, because they bind its OnChange and OnCancel methods. Build leaves the dialog
 * active, so hiding it is up to the caller.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>
/// Builds the password dialog "PasswordDialog": current, new and confirmation fields (shown as dots), the change
/// and cancel buttons. The shell hides it at start.
/// </summary>
public static class PasswordDialogScreen
{
    public const string Title = "CHANGE PASSWORD";
    public const string CurrentHint = "Current password";
    public const string NewHint = "New password";
    public const string ConfirmHint = "Confirm new password";
    public const string ChangeCaption = "CHANGE";
    public const string CancelCaption = "CANCEL";

    public static PasswordDialog Build(SceneObject canvas)
    {
        var o = Fill("PasswordDialog", canvas);
        Paint(o, Palette.Scrim);
        var box = Box("Box", o, 0, 0, 560, 470);
        Paint(box, Color32.White, LobbyArt.RimmedPanel);
        var title = Box("Title", box, 0, -190, 500, 50);
        Label("Text", title, Title, 30, Palette.Gold, style: FontStyle.Bold);

        var dialog = o.AddComponent<PasswordDialog>();
        dialog.curPassword = MakeField("CurrentPassword", box, CurrentHint, 0, -110, 440, 54, password: true);
        dialog.newPassword = MakeField("NewPassword", box, NewHint, 0, -40, 440, 54, password: true);
        dialog.confirmPassword = MakeField("ConfirmPassword", box, ConfirmHint, 0, 30, 440, 54, password: true);
        // One shared limit lets the confirmation hold any length the new password can have.
        dialog.curPassword.CharacterLimit = dialog.newPassword.CharacterLimit = dialog.confirmPassword.CharacterLimit = 64;

        var change = MakeButton("ChangeButton", box, ChangeCaption, -115, 130, 210, 56, Palette.ButtonFill, Palette.ButtonText, dialog.OnChange);
        // The cast holds because MakeButton sets TargetGraphic to the Image made by Paint. That
        // image is already sliced, so only the sprite and the tint need replacing.
        var face = (Image)change.TargetGraphic!;
        face.Sprite = LobbyArt.GoldButton;
        face.Color = Color32.White;
        dialog.ChangeButton = change;
        var cancel = MakeButton("CancelButton", box, CancelCaption, 115, 130, 210, 56, Palette.ButtonSecondary, Palette.TextLight, dialog.OnCancel);
        dialog.navigation.Add(dialog.curPassword, dialog.newPassword, dialog.confirmPassword, change, cancel);
        dialog.navigation.wrapTo = dialog.curPassword;
        return dialog;
    }
}
