using Lumora.Engine.Hosting;

namespace Corvex;

/// <summary>Where the client's peers are: the game server, the admin web API, the update package.</summary>
public sealed class ClientSettings
{
    public ServerLinkSettings Server { get; init; } = new();
    public HttpSettings Http { get; init; } = new();
    public UpdateSettings Update { get; init; } = new();
    /// <summary>The lobby's notice file address (empty: no notice ticker text).</summary>
    public string NoticeUrl { get; init; } = "";
    /// <summary>The admin web API (history, results, reports) the information panels read.</summary>
    public AdminApiSettings Admin { get; init; } = new();
    /// <summary>The installer layer; null hands the package to <see cref="UpdateSettings.InstallerCommand"/>.</summary>
    public IPackageInstaller? Installer { get; init; }
}

/// <summary>
/// Puts the whole client into a runtime: the loader scene, the main scene "wheel" and the game screen templates,
/// then starts in the loader. The desktop program and the end-to-end tests both start the client through here.
/// </summary>
public static class ClientSetup
{
    /// <summary>The version this build of the client reports to the admin web API and at login.</summary>
    public const string AppVersion = "1.0";

    /// <summary>The identifier the settings store's remember-me key is made from.</summary>
    public const string AppIdentifier = "com.corvex.lumora";

    private static readonly RuntimeStatic<LoaderSetup> s_loader = new();

    /// <summary>The loader wiring of the current runtime, for the main scene's own update dialog.</summary>
    public static LoaderSetup? Loader => s_loader.Value;

    /// <summary>Registers every scene and template and loads the loader scene.</summary>
    public static void Install(EngineRuntime runtime, ClientSettings settings)
    {
        using var _ = runtime.Enter();
        ServerLinkSettings.Current = settings.Server;
        var loader = new LoaderSetup { Http = new HttpService(settings.Http), Update = settings.Update, Installer = settings.Installer };
        s_loader.Value = loader;
        AdminWebApi.Install(runtime, new AdminWebApi(loader.Http, settings.Admin));
        LoaderScene.Register(runtime, loader);
        WheelScene.Register(runtime, MainSceneSetup.ForApp(runtime.Services.App.PersistentDataPath, loader, settings.NoticeUrl));
        TripleNumberScreen.Register(runtime);
        AndarBaharScreen.Register(runtime);
        CardWheelScreen.Register(runtime);
        SpinToWinScreen.Register(runtime);
        HorseRaceScreen.Register(runtime);
        runtime.Scenes.LoadScene(LoaderScene.Name);
    }
}
