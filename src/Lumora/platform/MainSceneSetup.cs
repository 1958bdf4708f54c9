namespace Corvex;

/// <summary>
/// What the main scene "wheel" is wired to when it runs the whole login flow: the settings store that keeps the
/// remember-me record, the protector of the remembered password, the HTTP client and address of the notice file,
/// and the update dialog's download set-up (the refused-version login opens it). The desktop program builds one
/// from its settings; with the embedded hall, <see cref="NoticeUrl"/> points at the hall's notice file.
/// <code>WheelScene.Register(runtime, new MainSceneSetup { Store = store, Secrets = SecretProtector.ForFolder(dataFolder),
///     Http = http, NoticeUrl = "http://127.0.0.1:8080/admin/api/notice.json", Update = loaderSetup });</code>
/// </summary>
public sealed class MainSceneSetup
{
    /// <summary>Where the remember-me record lives.</summary>
    public ISettingsStore Store { get; init; } = new MemorySettingsStore();

    /// <summary>Protects the remembered password; null keeps no password (the record then holds the name only).</summary>
    public SecretProtector? Secrets { get; init; }

    /// <summary>The client the notice ticker fetches with; null leaves the ticker empty.</summary>
    public HttpService? Http { get; init; }

    /// <summary>The notice file's address (scene data); empty leaves the ticker empty.</summary>
    public string NoticeUrl { get; init; } = "";

    /// <summary>The update dialog's HTTP client, package settings and installer; null keeps a dialog that cannot download.</summary>
    public LoaderSetup? Update { get; init; }

    /// <summary>
    /// The app's set-up: the settings store and the password key in the app's data folder, the loader's HTTP
    /// client for the notice as well, and the loader's update wiring for the main scene's update dialog.
    /// </summary>
    public static MainSceneSetup ForApp(string dataFolder, LoaderSetup loader, string noticeUrl) => new()
    {
        Store = new JsonFileSettingsStore(dataFolder),
        Secrets = SecretProtector.ForFolder(dataFolder),
        Http = loader.Http,
        NoticeUrl = noticeUrl,
        Update = loader,
    };
}
