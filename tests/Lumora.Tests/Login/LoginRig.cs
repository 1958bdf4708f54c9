using Corvex;
using Lumora.Engine.Hosting;
using Lumora.Engine.Testing;
using Lumora.LocalHall;
using Lumora.Tests.Shell;

namespace Lumora.Tests.Login;

/// <summary>
/// The app's main scene with its login flow in a headless engine host, against a local hall on an ephemeral
/// loopback port. The scene connects by itself, as the app does; the rig types, clicks and waits like a player.
/// Each rig has its own data folder (settings store, secret key) unless it is handed one, so a second rig on the
/// same folder is "the next start".
/// </summary>
public sealed class LoginRig : IDisposable
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    public const string Identifier = "lumora-test";
    public const string Version = "1.0";
    public const string Password = "demo-pass-1";

    public const string FormPath = "Canvas/FrontPanel/Login/Form";
    public const string UserField = FormPath + "/UsernameField";
    public const string PassField = FormPath + "/PasswordField";
    public const string RememberToggle = FormPath + "/RememberMe";
    public const string LoginButtonPath = FormPath + "/LoginButton";
    public const string LobbyPath = "Canvas/FrontPanel/Lobby";
    public const string Page0 = LobbyPath + "/Pages/Page0";
    public const string BannerClose = LobbyPath + "/Banner/Card/CloseButton";

    private readonly bool _ownData;
    private readonly List<string> _hallLog = new();
    /// <summary>Keeps a stopped hall's port refusing connections (see <see cref="RefusingPort"/>).</summary>
    private RefusingPort? _downPort;

    public HeadlessHost Host { get; }
    public HallServer Hall { get; }
    public string DataFolder { get; }
    public ISettingsStore Store { get; }
    public HttpService Http { get; }
    public List<string> Timeline { get; } = new();

    private LoginRig(HallServer hall, string dataFolder, bool ownData, ISettingsStore? store, string noticeUrl)
    {
        Hall = hall;
        DataFolder = dataFolder;
        _ownData = ownData;
        Host = new HeadlessHost(new HeadlessOptions
        {
            App = new AppInfo { Identifier = Identifier, Version = Version, PersistentDataPath = dataFolder },
        });
        Store = store ?? new JsonFileSettingsStore(dataFolder);
        Http = new HttpService(new HttpSettings());
        var setup = new MainSceneSetup
        {
            Store = Store,
            Secrets = SecretProtector.ForFolder(dataFolder),
            Http = Http,
            NoticeUrl = noticeUrl,
            Update = new LoaderSetup
            {
                Http = Http,
                // Nothing listens there: the dialog starts its download and reports that it failed.
                Update = new UpdateSettings { PackageUrl = "http://127.0.0.1:1/update/Veska.apk" },
                Installer = new NoInstaller(),
            },
        };
        using (Host.Runtime.Enter())
        {
            ServerLinkSettings.Current = new ServerLinkSettings { Host = "127.0.0.1", Port = hall.Port };
            WheelScene.Register(Host.Runtime, setup);
            foreach (var (template, label) in new[] { ("game90", "LM"), ("gameS2W", "S2W"), ("gameKX", "KX"), ("gameAB1", "AB"), ("gameHR1", "HR") })
                Host.Runtime.Templates.Register(RecordingGame.TemplateFor(template, Timeline, label));
        }
        Host.LoadScene(WheelScene.Name);
        Host.Frame();
    }

    /// <summary>Starts a hall (configured as asked) and the scene; waits until the login form can be used.</summary>
    public static LoginRig Start(Action<HallOptions>? configure = null, string? dataFolder = null, ISettingsStore? store = null,
        string noticeUrl = "", bool waitForForm = true, bool hallDown = false)
    {
        bool own = dataFolder == null;
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "lumora-login-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var log = new List<string>();
        var options = new HallOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(folder, "hall"),
            DemoPassword = Password,
            PasswordIterations = HallAccounts.MinimumIterations,
            Log = line => { lock (log) log.Add(line); },
        };
        configure?.Invoke(options);
        var hall = new HallServer(options);
        hall.StartAsync().GetAwaiter().GetResult();
        // A hall that has stopped leaves a port that refuses every connection, held so no other listener gets it.
        RefusingPort? downPort = null;
        if (hallDown)
        {
            hall.StopAsync().GetAwaiter().GetResult();
            downPort = new RefusingPort(hall.Port);
        }
        LoginRig? rig = null;
        try
        {
            rig = new LoginRig(hall, folder, own, store, noticeUrl) { _downPort = downPort };
            lock (log) rig._hallLog.AddRange(log);
            options.Log = line => { lock (rig._hallLog) rig._hallLog.Add(line); };
            if (waitForForm) rig.Host.Until("the login form is enabled", () => rig.Form.LoginButton.Interactable, Deadline);
            return rig;
        }
        catch
        {
            if (rig != null) rig.Dispose();
            else
            {
                downPort?.Dispose();
                hall.StopAsync().GetAwaiter().GetResult();
            }
            throw;
        }
    }

    /// <summary>
    /// The scene before anyone logs in (a hall is there, so no retry panel covers the form); for what needs no
    /// login. It does not wait for the connection.
    /// </summary>
    public static LoginRig BeforeLogin(string? dataFolder = null, ISettingsStore? store = null) =>
        Start(dataFolder: dataFolder, store: store, waitForForm: false);

    public WheelScene.Parts Parts
    {
        get { using (Host.Runtime.Enter()) return WheelScene.Built!; }
    }

    public LoginScreen.Parts Form => Parts.LoginForm!;
    public UIManager UI => Parts.UI;
    public LoginController Flow => Parts.LoginFlow!;
    public LobbyCS Lobby => Parts.Lobby!.Lobby;
    public Header Header => Parts.Header!.Header;
    public BrixoConnect Link
    {
        get { using (Host.Runtime.Enter()) return BrixoConnect.Instance!; }
    }
    public string Status => Form.Status.Value;
    public string User => Hall!.Options.DemoUserName;
    public RecordingGame? Game => UI.game?.GetComponent<RecordingGame>();
    public string RecordKey => RememberMeRecord.KeyFor(Identifier, Version);

    public long Commands(string command) => Hall!.Counters.Commands(User, command);

    public bool Until(Func<bool> condition) => Host.TryUntil(condition, Deadline);

    public string Logs()
    {
        lock (_hallLog) return "\nhall:\n" + string.Join("\n", _hallLog.TakeLast(30)) + "\nclient:\n" + string.Join("\n", Host.Log.Lines.TakeLast(40));
    }

    /// <summary>Types into a field of the scene (the field is clicked first, as a player would).</summary>
    public void TypeInto(string path, string text) => Host.Type(path, text);

    /// <summary>Fills the form, sets the remember-me toggle by clicking it as needed, and presses LOGIN.</summary>
    public void SubmitLogin(string user, string password, bool remember = false)
    {
        if (user.Length > 0) TypeInto(UserField, user);
        if (password.Length > 0) TypeInto(PassField, password);
        if (Form.Remember.IsOn != remember) Host.Click(RememberToggle);
        Assert.Equal(remember, UI.rememberMe);
        Host.Click(LoginButtonPath);
    }

    /// <summary>Logs in as the demo player and waits for the lobby; the welcome banner is closed unless asked not to.</summary>
    public void EnterLobby(bool remember = false, bool closeBanner = true)
    {
        SubmitLogin(User, Password, remember);
        Host.Until("the lobby opens", () => UI.lobby!.ActiveInHierarchy && TilesPopped(), Deadline);
        if (closeBanner && Parts.Lobby!.Banner.Owner.ActiveInHierarchy) Host.Click(BannerClose);
    }

    /// <summary>The tiles of the shown page have finished popping in.</summary>
    public bool TilesPopped()
    {
        var page = Host.Find(Page0);
        for (int i = 0; i < page.ChildCount; i++)
            if (page.GetChild(i).Transform.LocalScale.X < 0.999f) return false;
        return true;
    }

    /// <summary>Taps the Lumora tile and waits until its game screen is up.</summary>
    public RecordingGame JoinLumora()
    {
        Host.Click(Page0 + "/Tile18");
        Host.Until("the game opens", () => UI.GameActive && Game != null, Deadline);
        return Game!;
    }

    private sealed class NoInstaller : IPackageInstaller
    {
        public void Install(string packagePath) => throw new InvalidOperationException("tests install nothing");
    }

    public void Dispose()
    {
        try
        {
            using (Host.Runtime.Enter()) BrixoConnect.Instance?.CloseConnection();
        }
        catch (Exception) { }
        Host.Dispose();
        Http.Dispose();
        Hall.StopAsync().GetAwaiter().GetResult();
        _downPort?.Dispose();
        if (_ownData)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
