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

    /// <summary>
    /// Registers the shell alone, without the login flow: the server link is driven by hand (connect, log in,
    /// open a room's game), as the shell's own checks do.
    /// </summary>
    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>
    /// Registers the app's main scene: the shell with the login flow on "Main Camera", which connects when the
    /// scene starts, and the remember-me store, notice address and update dialog of <paramref name="setup"/>.
    /// </summary>
    public static void Register(EngineRuntime runtime, MainSceneSetup setup) =>
        runtime.Scenes.Register(Name, rt => Build(rt, setup));

    /// <summary>The objects the builder made, for the later screens' code and for tests.</summary>
    public sealed record Parts(SceneObject Link, SceneObject MainCamera, SceneObject Canvas, UIManager UI, GameManager Manager,
        GameController Controller, AudioManager Audio)
    {
        /// <summary>The login flow; null in the shell-only scene.</summary>
        public LoginController? LoginFlow { get; init; }
        public LoginScreen.Parts? LoginForm { get; init; }
        public LobbyScreen.Parts? Lobby { get; init; }
        public HeaderBar.Parts? Header { get; init; }
        public PasswordDialog? PasswordDialog { get; init; }
        public Signup? Signup { get; init; }
    }

    private static readonly RuntimeStatic<Parts> s_built = new();

    /// <summary>What the last build of the scene made on the current runtime.</summary>
    public static Parts? Built => s_built.Value;

    /// <summary>Builds the shell alone (no login flow).</summary>
    public static void Build(EngineRuntime runtime) => Build(runtime, null);

    /// <summary>Builds the scene; with a set-up, the login flow goes on "Main Camera" next to the session controller.</summary>
    public static void Build(EngineRuntime runtime, MainSceneSetup? setup)
    {
        // The link wakes first, so the session controller finds it when it wakes.
        var link = new SceneObject(runtime, BrixoConnectName);
        link.AddComponent<BrixoConnect>();

        var camera = new SceneObject(runtime, UIManager.MainCameraName);
        var controller = camera.AddComponent<GameController>();
        var loginFlow = setup != null ? camera.AddComponent<LoginController>() : null;

        var audioObject = new SceneObject(runtime, AudioManagerName);
        var audio = BuildAudio(audioObject);

        var canvas = new SceneObject(runtime, UIManager.CanvasName);
        canvas.Transform.Stretch();

        var front = Fill("FrontPanel", canvas);
        Paint(front, Color32.White, LobbyArt.Backdrop).Type = ImageType.Simple;
        var loginForm = LoginScreen.Build(front);
        var login = loginForm.Root;
        var lobbyParts = LobbyScreen.Build(front, setup);
        var lobby = lobbyParts.Root;
        var version = Label("Version", front, "", 16, Palette.TextMuted, TextAnchor.LowerRight);
        version.Owner.Transform.OffsetMax = new Vector2(-16, -46); // above the lobby's ticker
        version.RaycastTarget = false; // it spans the panel; clicks go through to the screens below

        // The header's game close needs the canvas's GameManager: made here, set up below with the others.
        var manager = canvas.AddComponent<GameManager>();
        var headerParts = HeaderBar.Build(canvas, manager);
        var header = headerParts.Root;
        var keyBtn = headerParts.KeyButton;

        var passwordPanel = PasswordDialogScreen.Build(canvas);
        var passwordDialog = passwordPanel.Owner;
        var signupPanel = SignupScreen.Build(canvas);
        var signup = signupPanel.Owner;
        var updateDialog = setup?.Update != null
            ? LoaderScene.BuildUpdateDialog(canvas, setup.Update).Owner
            : Placeholder(canvas, "UpdateDialog", "UPDATE");
        var (msgBox, msgText) = LoginScreen.BuildMsgBox(canvas);

        var gameLoader = BuildLoader(canvas, "GameLoader");
        var s2wLoader = BuildLoader(canvas, "S2WLoader");
        var endLoader = Fill("EndLoader", canvas);
        Paint(endLoader, Palette.Backdrop);

        var retry = Fill("RetryConnection", canvas);
        Paint(retry, Palette.Scrim);
        retry.AddComponent<RetryConnection>();
        var retryBox = Box("Box", retry, 0, 0, 460, 120);
        Paint(retryBox, Color32.White, ShellArt.RoundedPanel(18, Palette.PanelFill with { A = 255 }));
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
        signupPanel.alertDialog = alert;
        manager.AlertBox = exitPopup;
        manager.loginErrorTxt = loginForm.Status;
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
        ui.rememberMeT = loginForm.Remember;
        ui.settingsStore = setup?.Store ?? new MemorySettingsStore();
        ui.secretProtector = setup?.Secrets;
        loginForm.Remember.OnValueChanged.AddListener(_ => ui.RemeberToggle());
        foreach (var v in canvas.GetComponentsInChildren<Text>(includeInactive: true))
            if (v.Owner.Name == "Version") ui.gameVersion.Add(v);

        if (loginFlow != null)
        {
            loginFlow.nameInput = loginForm.UserName;
            loginFlow.passInput = loginForm.Password;
            loginFlow.loginButton = loginForm.LoginButton;
            loginFlow.loginErrorTxt = loginForm.Status;
            loginFlow.errorText = msgText;
            loginFlow.msgBox = msgBox;
            loginForm.LoginButton.OnClick.AddListener(loginFlow.OnLoginButtonClick);
        }

        s_built.Value = new Parts(link, camera, canvas, ui, manager, controller, audio)
        {
            LoginFlow = loginFlow,
            LoginForm = loginForm,
            Lobby = lobbyParts,
            Header = headerParts,
            PasswordDialog = passwordPanel,
            Signup = signupPanel,
        };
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

    private static SceneObject Placeholder(SceneObject canvas, string name, string title)
    {
        var o = Fill(name, canvas);
        Paint(o, Palette.Scrim);
        var box = Box("Box", o, 0, 0, 560, 360);
        Paint(box, Color32.White, ShellArt.RoundedPanel(20, Palette.PanelFill with { A = 255 }));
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
        Paint(box, Color32.White, ShellArt.RoundedPanel(18, Palette.PanelFill with { A = 255 }));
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
        Paint(box, Color32.White, ShellArt.RoundedPanel(20, Palette.PanelFill with { A = 255 }));
        Label("Text", box, ExitQuestion, 26, Palette.TextLight).Owner.Transform.OffsetMax = new Vector2(0, -70);
        MakeButton("Yes", box, ExitYes, -100, 70, 160, 52, Palette.ButtonFill, Palette.ButtonText);
        MakeButton("No", box, ExitNo, 100, 70, 160, 52, Palette.ButtonSecondary, Palette.TextLight);
        return o;
    }

    /// <summary>The message pop-up: its third child carries the message.</summary>
    private static SceneObject BuildMsgPopUp(SceneObject canvas)
    {
        var o = Box("PopUpMsg", canvas, 0, 240, 620, 110);
        Paint(o, Color32.White, ShellArt.RoundedPanel(18, Palette.PanelFill with { A = 255 }));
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
