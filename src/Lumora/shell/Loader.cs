using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The running load of a scene: done once the scene manager reports the scene built.</summary>
public sealed class SceneLoadOperation
{
    private SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool isDone { get; private set; }

    /// <summary>Asks for <paramref name="sceneName"/>; the load happens at the end of the current frame.</summary>
    public static SceneLoadOperation Start(SceneManager scenes, string sceneName)
    {
        var operation = new SceneLoadOperation(sceneName);
        void Loaded(string name)
        {
            if (name != sceneName) return;
            operation.isDone = true;
            scenes.SceneLoaded -= Loaded;
        }
        scenes.SceneLoaded += Loaded;
        scenes.LoadScene(sceneName);
        return operation;
    }
}

/// <summary>
/// The loader scene's one component: asks the admin web API which app version is current; on the same version
/// it shows two short status texts and loads the main scene, on another it opens the update dialog, and when
/// the request fails it shows the alert "Error Connecting to server" and goes no further.
/// </summary>
public class Loader : Component
{
    public const string VersionPath = "/admin/api/getVersion.php";
    public const string ErrorConnectingText = "Error Connecting to server";
    public const string ConnectingText = "Connecting...";
    public const string LoadingText = "Loading...";
    public const string MainSceneName = WheelScene.Name;
    public const float StatusSeconds = 0.5f;

    public Text? txt;
    public AlertDialog? alertDialog;
    public UpdateDialog? updateDialog;
    public SceneLoadOperation? async;

    /// <summary>Scene data: the HTTP client whose settings name the admin web API.</summary>
    public HttpService? http;

    private HttpGet? _request;

    protected override void Start()
    {
        StartCoroutine(StartUp());
        alertDialog?.Owner.SetActive(false);
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private IEnumerator StartUp()
    {
        Debug.Log("loading version url");
        var request = _request = RequestVersion(http);
        yield return new WaitUntil(() => request.IsDone);

        var body = request.Text;
        var error = request.Error;
        Release();
        if (error is not null)
        {
            Debug.LogError("Version request failed: " + error + " (" + request.Address + ")");
            ShowConnectionError();
            yield break;
        }

        var version = VersionObject.FromJson(body);
        if (version is null)
        {
            Debug.LogError("The version reply is not a JSON object");
            ShowConnectionError();
            yield break;
        }

        if (!string.Equals(version.M, Runtime.Services.App.Version, StringComparison.Ordinal))
        {
            if (updateDialog is null)
            {
                Debug.LogError("A newer version is named but the loader has no update dialog");
                yield break;
            }
            updateDialog.Owner.SetActive(true);
            // The package must be the one signed for the version named here, not merely one the publisher signed.
            updateDialog.version = version.M;
            updateDialog.Upgrade();
            yield break;
        }

        SetStatus(ConnectingText);
        yield return new WaitForSeconds(StatusSeconds);
        SetStatus(LoadingText);
        yield return new WaitForSeconds(StatusSeconds);
        if (!Runtime.Scenes.IsRegistered(MainSceneName))
        {
            // Waiting for a scene nobody can build would hang the loader for ever.
            Debug.LogError("The main scene \"" + MainSceneName + "\" is not registered");
            yield break;
        }
        async = SceneLoadOperation.Start(Runtime.Scenes, MainSceneName);
        yield return new WaitUntil(() => async.isDone);
    }

    /// <summary>
    /// The GET of the version file at the admin web API's address. The version decides whether and which package
    /// is installed, so it is only taken over HTTPS, from a server that proves who it is.
    /// </summary>
    public static HttpGet RequestVersion(HttpService? http)
    {
        if (http is null) return HttpGet.Failed(new Uri("about:invalid"), "no HTTP client is set");
        return http.GetHttpsText(new Uri(http.Settings.AdminHttpsAddress, VersionPath).AbsoluteUri);
    }

    private void ShowConnectionError()
    {
        if (alertDialog is not null)
        {
            alertDialog.SetText(ErrorConnectingText);
            alertDialog.Owner.SetActive(true);
        }
        Debug.Log(ErrorConnectingText);
    }

    private void SetStatus(string status)
    {
        if (txt is not null) txt.Value = status;
    }

    private void Release()
    {
        _request?.Dispose();
        _request = null;
    }
}
