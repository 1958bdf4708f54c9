using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>
/// Builds the login screen under the front panel: the Lumora emblem and name on the left, and on the right the
/// form: user name, password (shown as dots), the remember-me toggle, the login and sign-up buttons and the
/// status line. Also the message box the login flow shows its warnings in.
/// </summary>
public static class LoginScreen
{
    public const string Brand = "LUMORA";
    public const string Tagline = "THE GAME HALL OF WHEELS, CARDS AND RACES";
    public const string FormTitle = "PLAYER LOGIN";
    public const string UserNameHint = "User name";
    public const string PasswordHint = "Password";
    public const string RememberCaption = "Remember me";
    public const string LoginCaption = "LOGIN";
    public const string SignUpCaption = "SIGN UP";
    public const string MsgBoxTitle = "NOTICE";
    public const string OkCaption = "OK";

    /// <summary>What the builder made, for the login flow's wiring.</summary>
    public sealed record Parts(SceneObject Root, Login Login, InputField UserName, InputField Password, Toggle Remember,
        Button LoginButton, Button SignUpButton, Text Status);

    /// <summary>The login screen "Login" under <paramref name="front"/>.</summary>
    public static Parts Build(SceneObject front)
    {
        var root = Fill("Login", front);

        var emblem = Box("Emblem", root, -300, -40, 340, 340);
        Paint(emblem, Color32.White, LobbyArt.Emblem(340)).Type = ImageType.Simple;
        var brand = Box("Brand", root, -300, 175, 520, 70);
        var brandText = Label("Text", brand, Brand, 64, Palette.Gold, style: FontStyle.Bold);
        brandText.ShadowColor = new Color32(0, 0, 0, 160);
        brandText.ShadowOffset = new Vector2(0, 4);
        var tagline = Box("Tagline", root, -300, 225, 560, 30);
        Label("Text", tagline, Tagline, 16, Palette.TextMuted).WordWrap = false;

        var form = Box("Form", root, 300, 10, 470, 520);
        Paint(form, Color32.White, LobbyArt.RimmedPanel);
        var title = Box("Title", form, 0, -210, 420, 50);
        Label("Text", title, FormTitle, 30, Palette.Gold, style: FontStyle.Bold);

        var user = MakeField("UsernameField", form, UserNameHint, 0, -130, 400, 56, password: false);
        var pass = MakeField("PasswordField", form, PasswordHint, 0, -58, 400, 56, password: true);
        user.CharacterLimit = pass.CharacterLimit = 64;

        var rememberObject = Box("RememberMe", form, -110, 6, 180, 34);
        var toggle = rememberObject.AddComponent<Toggle>();
        var box = Box("Box", rememberObject, -74, 0, 28, 28);
        toggle.TargetGraphic = Paint(box, Palette.Cream, ShellArt.RoundedPanel(6));
        var check = Box("Check", box, 0, 0, 16, 16);
        toggle.Checkmark = Paint(check, Palette.ButtonFill, ShellArt.RoundedPanel(3));
        var caption = Label("Label", rememberObject, RememberCaption, 19, Palette.TextLight, TextAnchor.MiddleLeft);
        caption.Owner.Transform.OffsetMin = new Vector2(44, 0);

        var loginButton = MakeButton("LoginButton", form, LoginCaption, 0, 76, 400, 60, Palette.ButtonFill, Palette.ButtonText);
        var face = (Image)loginButton.TargetGraphic!;
        face.Sprite = LobbyArt.GoldButton;
        face.Color = Color32.White;
        var signUp = MakeButton("SignUpButton", form, SignUpCaption, 0, 150, 400, 50, Palette.ButtonSecondary, Palette.TextLight);
        // The form is greyed until the link to the hall is up; built that way, the screen's first frame (drawn
        // before its controllers start) does not show it usable for a moment.
        user.Interactable = pass.Interactable = loginButton.Interactable = false;

        var statusObject = Box("Status", form, 0, 212, 420, 40);
        var status = Label("Text", statusObject, "", 19, Palette.ErrorText);

        var login = root.AddComponent<Login>();
        login.loginButton = loginButton;
        login.usernameField = user;
        login.rememberMe = toggle;
        login.navigation.Add(user, pass, toggle, loginButton, signUp);
        signUp.OnClick.AddListener(login.OnSignUp);
        return new Parts(root, login, user, pass, toggle, loginButton, signUp, status);
    }

    /// <summary>The message box "MsgBox" (hidden): a title, the text and an OK that closes it.</summary>
    public static (SceneObject Box, Text Text) BuildMsgBox(SceneObject canvas)
    {
        var o = Fill("MsgBox", canvas);
        Paint(o, Palette.Scrim);
        var panel = Box("Panel", o, 0, 0, 620, 280);
        Paint(panel, Color32.White, LobbyArt.RimmedPanel);
        var title = Box("Title", panel, 0, -100, 560, 44);
        Label("Text", title, MsgBoxTitle, 26, Palette.Gold, style: FontStyle.Bold);
        var message = Box("Message", panel, 0, -10, 560, 120);
        var text = Label("Text", message, "", 22, Palette.TextLight);
        MakeButton("OkButton", panel, OkCaption, 0, 95, 180, 52, Palette.ButtonFill, Palette.ButtonText, () => o.SetActive(false));
        o.SetActive(false);
        return (o, text);
    }
}
