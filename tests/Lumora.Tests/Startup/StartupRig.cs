// A loader scene on the headless host, wired to a hall web server over HTTPS on loopback.
using Corvex;
using Lumora.Engine.Hosting;
using Lumora.Engine.Scene;
using Lumora.Engine.Testing;
using Lumora.Engine.UI;

namespace Lumora.Tests.Startup;

/// <summary>Records the packages handed to it (and their bytes at that moment); can be told to fail.</summary>
public sealed class RecordingInstaller : IPackageInstaller
{
    public readonly List<(string Path, byte[] Bytes)> Installed = [];
    public Exception? FailWith { get; set; }

    public void Install(string packagePath)
    {
        if (FailWith is not null) throw FailWith;
        Installed.Add((packagePath, File.ReadAllBytes(packagePath)));
    }
}

/// <summary>
/// The client side of a start-up test: a headless host whose app has the client version given and its
/// own data folder, the loader scene registered with the given HTTP and update settings, and a stub main
/// scene "wheel". Create, drive and dispose it on one thread.
/// </summary>
public sealed class StartupRig : IDisposable
{
    public const string StubMainRoot = "WheelStub";

    private readonly TempFolder _data = new();

    public StartupRig(HttpSettings http, UpdateSettings update, string clientVersion = "1.0")
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            App = new AppInfo { Version = clientVersion, Identifier = "lumora.test", PersistentDataPath = _data.Path },
        });
        Http = new HttpService(http);
        LoaderScene.Register(Host.Runtime, new LoaderSetup { Http = Http, Update = update, Installer = Installer });
        Host.Runtime.Scenes.Register(Loader.MainSceneName, rt => new SceneObject(rt, StubMainRoot));
    }

    public HeadlessHost Host { get; }
    public HttpService Http { get; }
    public RecordingInstaller Installer { get; } = new();
    public string DataFolder => _data.Path;
    public string PackagePath => Path.Combine(_data.Path, UpdateSettings.DefaultPackageFileName);

    public SceneObject UpdateDialogObject => Host.Find("Canvas/UpdateDialog");
    public UpdateDialog Dialog => UpdateDialogObject.GetComponent<UpdateDialog>()!;
    public SceneObject AlertObject => Host.Find("Canvas/AlertDialog");
    public string DialogText => Dialog.text!.Value;
    public string Status => Host.Find("Canvas/Loader/Txt").GetComponent<Text>()!.Value;

    /// <summary>Settings that trust the hall and point at its admin web API.</summary>
    public static HttpSettings Trusting(RunningHall hall) =>
        new() { AdminHttpsAddress = hall.Server.HttpsBaseAddress, TrustedAuthorityFile = hall.Server.AuthorityCertificatePath };

    /// <summary>Update settings for the hall's own package and key.</summary>
    public static UpdateSettings HallUpdate(RunningHall hall, string? packageUrl = null, string? signatureUrl = null, long? maxBytes = null) => new()
    {
        PackageUrl = packageUrl ?? hall.Server.PackageAddress.AbsoluteUri,
        SignatureUrl = signatureUrl,
        VerificationKey = hall.Server.VerificationKey,
        MaxPackageBytes = maxBytes ?? 1 << 20,
        DownloadTimeout = TimeSpan.FromSeconds(20),
    };

    /// <summary>Loads the loader scene and runs its first frame, in which the loader starts.</summary>
    public void Start()
    {
        Host.LoadScene(LoaderScene.Name);
        Host.AdvanceFrames(1);
    }

    /// <summary>Runs frames with real waiting until <paramref name="condition"/> holds; fails the test otherwise.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 20) => Host.Until(what, condition, TimeSpan.FromSeconds(seconds));

    public bool InLoader => Host.Runtime.Scenes.ActiveScene == LoaderScene.Name;

    public void Dispose()
    {
        Host.Dispose();
        Http.Dispose();
        _data.Dispose();
    }
}
