using System.Numerics;
using Lumora.Engine.Audio;
using Lumora.Engine.Hosting;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>
/// Builds the main scene "wheel": the server link, "Main Camera" with the session controller, and "Canvas" with
/// the shell's screens, loaders, panels and dialogs under the names and in the child order the shell looks up.
/// Game screens are created under "Canvas" from their templates when a room is joined, behind everything here.
/// </summary>
public static class WheelScene
{
    public const string Name = "wheel";
    public const string BrixoConnectName = "BrixoConnect";
    public const string AudioManagerName = "AudioManager";

    public const string RetryText = "Reconnecting to server...";
    public const string ExitQuestion = "Do you want to exit Lumora?";
    public const string ExitYes = "YES";
    public const string ExitNo = "NO";
    public const string OkText = "OK";

    /// <summary>Registers the scene builder with the runtime's scene manager.</summary>
    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>The objects the builder made, for the later screens' code and for tests.</summary>
    public sealed record Parts(SceneObject Link, SceneObject MainCamera, SceneObject Canvas, UIManager UI, GameManager Manager,
        GameController Controller, AudioManager Audio);

    private static readonly RuntimeStatic<Parts> s_built = new();

    /// <summary>What the last build of the scene made on the current runtime.</summary>
    public static Parts? Built => s_built.Value;

    public static void Build(EngineRuntime runtime)
    {
        // The link wakes first, so the session controller finds it when it wakes.
        var link = new SceneObject(runtime, BrixoConnectName);
        link.AddComponent<BrixoConnect>();

        var camera = new SceneObject(runtime, UIManager.MainCameraName);
        var controller = camera.AddComponent<GameController>();

        var audioObject = new SceneObject(runtime, AudioManagerName);
        var audio = BuildAudio(audioObject);

        var canvas = new SceneObject(runtime, UIManager.CanvasName);
        canvas.Transform.Stretch();

        var front = Fill("FrontPanel", canvas);
        Paint(front, Palette.FrontPanel);
        var login = BuildLogin(front, out var loginStatus);
        var lobby = Fill("Lobby", front);
        Label("Title", lobby, "LOBBY", 40, Palette.Gold, style: FontStyle.Bold);
        lobby.SetActive(false);

        var header = BuildHeader(canvas, out var keyBtn);

        var passwordDialog = Placeholder(canvas, "PasswordDialog", "CHANGE PASSWORD");
        var signup = Placeholder(canvas, "SignupPanel", "SIGN UP");
        signup.SetActive(false);
        var updateDialog = Placeholder(canvas, "UpdateDialog", "UPDATE");

        var gameLoader = BuildLoader(canvas, "GameLoader");
        var s2wLoader = BuildLoader(canvas, "S2WLoader");
        var endLoader = Fill("EndLoader", canvas);
        Paint(endLoader, Palette.Backdrop);

        var retry = Fill("RetryConnection", canvas);
        Paint(retry, Palette.Scrim);
        retry.AddComponent<RetryConnection>();
        var retryBox = Box("Box", retry, 0, 0, 460, 120);
        Paint(retryBox, Palette.PanelFill, ShellArt.RoundedPanel(18));
        Label("Text", retryBox, RetryText, 24, Palette.TextLight);
        retry.SetActive(false);

        var networkError = Fill("NetworkErrorPanel", canvas);
        var networkPanel = networkError.AddComponent<NetworkErrorPanel>();
        networkError.SetActive(false);

        var exitPopup = BuildExitPopup(canvas);

        var popUpMsg = BuildMsgPopUp(canvas);
        var alert = BuildAlert(canvas);
        networkPanel.alertDialog = alert;

        // The shell's controllers go on last, so the screens under them have woken (the header registered
        // itself) before the shell hides what starts hidden.
        var manager = canvas.AddComponent<GameManager>();
        manager.AlertBox = exitPopup;
        manager.loginErrorTxt = loginStatus;
        exitPopup.FindChild("Box")!.FindChild("Yes")!.GetComponent<Button>()!.OnClick.AddListener(manager.Exit);
        exitPopup.FindChild("Box")!.FindChild("No")!.GetComponent<Button>()!.OnClick.AddListener(() => manager.closeGO(exitPopup));

        var ui = canvas.AddComponent<UIManager>();
        ui.frontPanel = front;
        ui.header = header;
        ui.login = login;
        ui.lobby = lobby;
        ui.gameLoader = gameLoader;
        ui.endLoader = endLoader;
        ui.s2wLoader = s2wLoader;
        ui.passwordDialog = passwordDialog;
        ui.keyBtn = keyBtn;
        ui.retryConPanel = retry;
        ui.networkErrorPanel = networkError;
        ui.signupPanel = signup;
        ui.exitPopup = exitPopup;
        ui.updateDialog = updateDialog;
        ui.popUpMsg = popUpMsg;
        ui.alertDialog = alert.Owner;
        ui.rememberMeT = login.FindDescendant("RememberMe")?.GetComponent<Toggle>();
        foreach (var v in canvas.GetComponentsInChildren<Text>(includeInactive: true))
            if (v.Owner.Name == "Version") ui.gameVersion.Add(v);

        s_built.Value = new Parts(link, camera, canvas, ui, manager, controller, audio);
    }

    private static AudioManager BuildAudio(SceneObject o)
    {
        var effects = new SceneObject("Effects", o).AddComponent<AudioSource>();
        var music = new SceneObject("Music", o).AddComponent<AudioSource>();
        var spin = new SceneObject("WheelSpin", o).AddComponent<AudioSource>();
        spin.Loop = true;
        var a = o.AddComponent<AudioManager>();
        a.effectsAudioSource = effects;
        a.musicAudioSource = music;
        a.wheelSpinSound = spin;
        a.wheel1Clip = ShellSounds.Wheel1;
        a.wheel2Clip = ShellSounds.Wheel2;
        a.chipClip = ShellSounds.Chip;
        a.finalChanceClip = ShellSounds.FinalChance;
        a.winClip = ShellSounds.Win;
        a.undoClip = ShellSounds.Undo;
        a.buttonClip = ShellSounds.Button;
        a.coinClip = ShellSounds.Coin;
        a.noMoreBetClip = ShellSounds.NoMoreBet;
        a.tripleTab = ShellSounds.Tab;
        a.placeYourChip = ShellSounds.PlaceChips;
        a.placeYourBets = ShellSounds.PlaceBets;
        a.wheelSpinClipLM = ShellSounds.WheelSpinLM;
        a.wheelSpinClipKX = ShellSounds.WheelSpinKX;
        a.winningClipKX = ShellSounds.WinKx;
        return a;
    }

    /// <summary>The login form: the next screens' code adds its controller; the fields and names are here.</summary>
    private static SceneObject BuildLogin(SceneObject front, out Text status)
    {
        var login = Box("Login", front, 0, 20, 520, 420);
        Paint(login, Palette.PanelFill, ShellArt.RoundedPanel(22));
        var title = Label("Title", login, "LUMORA", 44, Palette.Gold, TextAnchor.UpperCenter, FontStyle.Bold);
        title.Owner.Transform.OffsetMin = new Vector2(0, 24);
        MakeField("UsernameField", login, "User name", 0, -70, 400, 52, password: false);
        MakeField("PasswordField", login, "Password", 0, -6, 400, 52, password: true);
        var rememberObject = Box("RememberMe", login, -120, 52, 160, 32);
        var toggle = rememberObject.AddComponent<Toggle>();
        var box = Box("Box", rememberObject, -64, 0, 26, 26);
        toggle.TargetGraphic = Paint(box, Palette.TextLight, ShellArt.RoundedPanel(5));
        var check = Box("Check", box, 0, 0, 16, 16);
        toggle.Checkmark = Paint(check, Palette.ButtonFill, ShellArt.RoundedPanel(3));
        var caption = Label("Label", rememberObject, "Remember me", 18, Palette.TextMuted, TextAnchor.MiddleLeft);
        caption.Owner.Transform.OffsetMin = new Vector2(36, 0);
        MakeButton("LoginButton", login, "LOGIN", 0, 112, 400, 56, Palette.ButtonFill, Palette.ButtonText);
        status = Label("Status", login, "", 18, Palette.TextMuted, TextAnchor.LowerCenter);
        status.Owner.Transform.OffsetMax = new Vector2(0, -14);
        var version = Label("Version", front, "", 16, Palette.TextMuted, TextAnchor.LowerRight);
        version.Owner.Transform.OffsetMax = new Vector2(-16, -10);
        return login;
    }

    private static SceneObject BuildHeader(SceneObject canvas, out SceneObject keyBtn)
    {
        var header = new SceneObject("Header", canvas);
        header.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 72));
        Paint(header, Palette.HeaderFill);
        var h = header.AddComponent<Header>();

        // First child: the welcome group the shell hides inside a game.
        var welcome = new SceneObject("Welcome", header);
        welcome.Transform.Set(new Vector2(0, 0), new Vector2(0.45f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        h.usernameTxt = Label("UserName", welcome, "", 22, Palette.TextLight, TextAnchor.MiddleLeft, FontStyle.Bold);
        h.usernameTxt.Owner.Transform.OffsetMin = new Vector2(24, 0);
        h.amuseTxt = Label("Amuse", welcome, "For amusement only", 14, Palette.TextMuted, TextAnchor.LowerLeft);
        h.amuseTxt.Owner.Transform.OffsetMin = new Vector2(24, 0);

        var balance = new SceneObject("Balance", header);
        balance.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 0), new Vector2(260, 48));
        Paint(balance, new Color32(0, 0, 0, 90), ShellArt.RoundedPanel(14));
        h.balTxt = Label("Caption", balance, "BALANCE", 14, Palette.TextMuted, TextAnchor.UpperCenter);
        h.balChipTxt = Label("Amount", balance, "0", 22, Palette.Gold, TextAnchor.LowerCenter, FontStyle.Bold);

        var key = MakeButton("KeyBtn", header, "KEY", 380, 0, 110, 44, Palette.ButtonSecondary, Palette.TextLight, h.OnPasswordChange);
        keyBtn = key.Owner;
        h.keyBtn = keyBtn;
        MakeButton("CloseBtn", header, "X", 590, 0, 56, 44, Palette.ButtonSecondary, Palette.TextLight, h.CloseLobby);
        return header;
    }

    private static SceneObject Placeholder(SceneObject canvas, string name, string title)
    {
        var o = Fill(name, canvas);
        Paint(o, Palette.Scrim);
        var box = Box("Box", o, 0, 0, 560, 360);
        Paint(box, Palette.PanelFill, ShellArt.RoundedPanel(20));
        Label("Title", box, title, 30, Palette.Gold, TextAnchor.UpperCenter, FontStyle.Bold).Owner.Transform.OffsetMin = new Vector2(0, 20);
        MakeButton("Close", box, "CLOSE", 0, 130, 200, 52, Palette.ButtonSecondary, Palette.TextLight, () => o.SetActive(false));
        return o;
    }

    private static SceneObject BuildLoader(SceneObject canvas, string name)
    {
        var o = Fill(name, canvas);
        Paint(o, Palette.Backdrop);
        var loader = o.AddComponent<GenericLoader>();
        var box = Box("Box", o, 0, 0, 420, 120);
        Paint(box, Palette.PanelFill, ShellArt.RoundedPanel(18));
        loader.loadingTxt = Label("Text", box, "", 26, Palette.TextLight);
        var bar = Box("Slider", box, 0, 40, 360, 8);
        Paint(bar, Palette.LoaderBar, ShellArt.RoundedPanel(3));
        loader.slider = bar;
        return o;
    }

    private static SceneObject BuildExitPopup(SceneObject canvas)
    {
        var o = Fill("ExitPopup", canvas);
        Paint(o, Palette.Scrim);
        o.AddComponent<Popup>();
        var box = Box("Box", o, 0, 0, 480, 240);
        Paint(box, Palette.PanelFill, ShellArt.RoundedPanel(20));
        Label("Text", box, ExitQuestion, 26, Palette.TextLight).Owner.Transform.OffsetMax = new Vector2(0, -70);
        MakeButton("Yes", box, ExitYes, -100, 70, 160, 52, Palette.ButtonFill, Palette.ButtonText);
        MakeButton("No", box, ExitNo, 100, 70, 160, 52, Palette.ButtonSecondary, Palette.TextLight);
        return o;
    }

    /// <summary>The message pop-up: its third child carries the message.</summary>
    private static SceneObject BuildMsgPopUp(SceneObject canvas)
    {
        var o = Box("PopUpMsg", canvas, 0, 240, 620, 110);
        Paint(o, Palette.PanelFill, ShellArt.RoundedPanel(18));
        var edge = Box("Edge", o, 0, -26, 200, 2);
        Paint(edge, Palette.PanelEdge, ShellArt.RoundedPanel(1));
        Label("Title", o, "MESSAGE", 16, Palette.Gold, TextAnchor.UpperCenter).Owner.Transform.OffsetMin = new Vector2(0, 10);
        Label("Text", o, "", 22, Palette.TextLight);
        return o;
    }

    /// <summary>The shared alert: background, caption (its second child), message, OK and the spin-to-win OK.</summary>
    private static AlertDialog BuildAlert(SceneObject canvas)
    {
        var o = Fill("AlertDialog", canvas);
        Paint(o, Palette.Scrim); // modal: nothing behind it takes a click
        var dialog = o.AddComponent<AlertDialog>();
        var bgObject = Box("Bg", o, 0, 0, 560, 300);
        dialog.bg1 = ShellArt.RoundedPanel(22, Palette.PanelFill with { A = 255 });
        dialog.bg2 = ShellArt.RoundedPanel(22, Palette.AlertS2WFill);
        dialog.bg = Paint(bgObject, Color32.White, dialog.bg1);
        var captionObject = Box("Caption", o, 0, -110, 520, 40);
        Label("Text", captionObject, "ALERT", 24, AlertDialog.LumoraCaptionColor, style: FontStyle.Bold);
        var messageObject = Box("Message", o, 0, -10, 500, 140);
        dialog.text = Label("Text", messageObject, "", 22, Palette.TextLight);
        dialog.OkButton = MakeButton("OkButton", o, OkText, 0, 100, 180, 52, Palette.ButtonFill, Palette.ButtonText, dialog.OnClose).Owner;
        dialog.Oks2w = MakeButton("OkS2W", o, OkText, 0, 100, 180, 52, Palette.ButtonSecondary, Palette.TextLight, dialog.OnClose).Owner;
        dialog.Oks2w.SetActive(false);
        o.SetActive(false);
        return dialog;
    }
}
