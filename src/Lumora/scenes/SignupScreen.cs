/*
 * Assembles the sign-up panel as scene objects under the canvas and returns its Signup component
 * with the fields and status line stored on it. The component is added before the buttons because
 * they bind its OnSignUp and OnClose methods. Build switches the whole panel off as its last step,
 * so the caller has to activate it to show it.
 */
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>Builds the sign-up panel "SignupPanel" (hidden): user name, e-mail, the status line, sign-up and close.</summary>
public static class SignupScreen
{
    public const string Title = "SIGN UP";
    public const string UserNameHint = "User name";
    public const string EmailHint = "E-mail address";
    public const string SignUpCaption = "SIGN UP";
    public const string CloseCaption = "CLOSE";

    /// <summary>Builds the panel; its alert dialog is the shared one, set once that exists.</summary>
    public static Signup Build(SceneObject canvas)
    {
        var o = Fill("SignupPanel", canvas);
        Paint(o, Palette.Scrim);
        var box = Box("Box", o, 0, 0, 560, 440);
        Paint(box, Color32.White, LobbyArt.RimmedPanel);
        var title = Box("Title", box, 0, -170, 500, 50);
        Label("Text", title, Title, 30, Palette.Gold, style: FontStyle.Bold);

        var signup = o.AddComponent<Signup>();
        signup.usernameField = MakeField("UsernameField", box, UserNameHint, 0, -90, 440, 54, password: false);
        signup.emailField = MakeField("EmailField", box, EmailHint, 0, -20, 440, 54, password: false);
        signup.usernameField.CharacterLimit = 64;
        signup.emailField.CharacterLimit = 254;
        var info = Box("Info", box, 0, 40, 480, 36);
        // Starts empty and in the error colour, so text set later appears as an error unless the
        // colour is changed too.
        signup.info = Label("Text", info, "", 19, Palette.ErrorText);

        var submit = MakeButton("SignUpButton", box, SignUpCaption, -115, 120, 210, 56, Palette.ButtonFill, Palette.ButtonText, signup.OnSignUp);
        // MakeButton stores the Image from Paint here, which makes the cast valid. The white tint
        // shows the gold sprite in its own colours.
        var face = (Image)submit.TargetGraphic!;
        face.Sprite = LobbyArt.GoldButton;
        face.Color = Color32.White;
        MakeButton("CloseButton", box, CloseCaption, 115, 120, 210, 56, Palette.ButtonSecondary, Palette.TextLight, signup.OnClose);
        o.SetActive(false);
        return signup;
    }
}
