using System.Collections;
using System.Globalization;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The dialog that replaces the app with a newer package. Opening it (<see cref="Upgrade"/>) starts the download
/// at once; the package and its signed statement are fetched over HTTPS, the package is written to the data
/// folder in chunks, verified to be the publisher's package of the version the hall names, and only then handed
/// to the installer, after which the app quits. A download that fails or a package that does not verify is
/// deleted and nothing is installed; the dialog then says so and stays open with its close button. Progress
/// texts use the invariant culture, so they read the same on every machine.
/// </summary>
public class UpdateDialog : Component
{
    public const string UpgradeText = "Please upgrade to the latest version to continue playing Lumora";
    public const string DownloadingText = "Downloading...";
    public const string SavingText = "Saving to disk...";
    public const string SavedText = "Saved in disk";
    public const string DownloadFailedText = "The update could not be downloaded. Please close this and try again later.";
    public const string SaveFailedText = "The update could not be saved. Please close this and try again later.";
    public const string VerifyFailedText = "The update could not be verified and was not installed. Please close this and try again later.";
    public const int ChunkSize = 4096;
    public const float ProgressInterval = 0.1f;

    /// <summary>Scene data: the update package's address.</summary>
    public string url = "";
    /// <summary>Where the package is written: the data folder and the package's file name.</summary>
    public string pathToDownload = "";
    public Text? text;
    public Slider? slider;
    public Text? percent;
    /// <summary>The running download.</summary>
    public HttpGet? www;
    /// <summary>
    /// The version the hall names, which the package must be signed for. The loader sets it from the version file;
    /// when it is empty (the login refused for an old version opens the dialog) the dialog reads the version file first.
    /// </summary>
    public string version = "";
    public SceneObject? closeButton;

    /// <summary>Scene data: the HTTP client, the update settings and the installer layer.</summary>
    public HttpService? http;
    public UpdateSettings settings = new();
    public IPackageInstaller? installer;

    private HttpGet? _signatureRequest;
    private HttpGet? _versionRequest;
    private byte[]? _signature;
    private string _expectedVersion = "";

    protected override void Awake()
    {
        SetText(UpgradeText);
        if (slider is not null)
        {
            slider.MinValue = 0;
            slider.MaxValue = 1;
        }
    }

    protected override void OnDisable() => ReleaseRequests();

    protected override void OnDestroy() => ReleaseRequests();

    /// <summary>Starts the download of the package (the dialog must be shown first).</summary>
    public void Upgrade()
    {
        var dataPath = Runtime.Services.App.PersistentDataPath;
        Debug.Log(dataPath + "temp");
        // The package lands inside the data folder under its own name, joined with the platform's separator.
        pathToDownload = Path.Combine(dataPath, settings.PackageFileName);
        Debug.Log("pathToDownload: " + pathToDownload);
        ReleaseRequests();
        StopAllCoroutines();
        StartCoroutine(DownloadFile());
    }

    /// <summary>The close button: aborts a running download and hides the dialog, which ends its routines.</summary>
    public void Close()
    {
        ReleaseRequests();
        Owner.SetActive(false);
    }

    private IEnumerator DownloadFile()
    {
        SetText(DownloadingText);
        if (!IsPlainFileName(settings.PackageFileName) || http is null)
        {
            Debug.LogError(http is null ? "Update: no HTTP client is set" : "Update: the package file name must be a plain file name: " + settings.PackageFileName);
            Fail(DownloadFailedText);
            yield break;
        }
        _expectedVersion = version;
        if (_expectedVersion.Length == 0)
        {
            var request = _versionRequest = Loader.RequestVersion(http);
            yield return new WaitUntil(() => request.IsDone);
            var named = request.Error is null ? VersionObject.FromJson(request.Text)?.M ?? "" : "";
            var problem = request.Error ?? (named.Length == 0 ? "it names no version" : null);
            ReleaseRequests();
            if (problem is not null)
            {
                Debug.LogError("Update: the version file could not be read: " + problem);
                TryDelete(pathToDownload);
                Fail(DownloadFailedText);
                yield break;
            }
            _expectedVersion = named;
        }
        // The package and its statement decide what is installed, so they only come from a server that proves who it is.
        var download = www = http.GetHttps(url, settings.MaxPackageBytes, settings.DownloadTimeout);
        var signature = _signatureRequest = http.GetHttps(settings.ResolveSignatureUrl(url), UpdateSettings.MaxSignatureBytes, settings.DownloadTimeout);
        StartCoroutine(ShowProgress(download));
        yield return new WaitUntil(() => download.IsDone && signature.IsDone);

        var bytes = download.Bytes;
        _signature = signature.Bytes;
        if (!signature.Succeeded) Debug.LogError("Update signature download failed: " + signature.Error);
        var error = download.Error;
        ReleaseRequests();
        if (bytes is null || bytes.Length == 0)
        {
            Debug.LogError("Update download failed: " + (error ?? "the body is empty"));
            TryDelete(pathToDownload);
            Fail(DownloadFailedText);
            yield break;
        }
        SetText(SavingText);
        WriteAllBytes(pathToDownload, bytes, ChunkSize);
    }

    private IEnumerator ShowProgress(HttpGet download)
    {
        while (!download.IsDone)
        {
            var progress = download.Progress;
            if (slider is not null) slider.Value = (float)Math.Round(progress, 2);
            var shown = progress.ToString("P", CultureInfo.InvariantCulture);
            SetText(DownloadingText + "\n" + shown);
            if (percent is not null) percent.Value = shown;
            yield return new WaitForSeconds(ProgressInterval);
        }
    }

    /// <summary>
    /// Writes the package in chunks of at most <paramref name="chunkSizeDesired"/> bytes, showing the share
    /// written, then verifies it and, when it verifies, hands it to the installer and quits.
    /// </summary>
    public void WriteAllBytes(string fileName, byte[] bytes, int chunkSizeDesired)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSizeDesired);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(fileName))!);
            using var file = new FileStream(fileName, FileMode.Create, FileAccess.Write, FileShare.None);
            var written = 0;
            while (written < bytes.Length)
            {
                var chunk = Math.Min(chunkSizeDesired, bytes.Length - written);
                file.Write(bytes, written, chunk);
                written += chunk;
                var fraction = (float)written / bytes.Length;
                if (slider is not null) slider.Value = fraction;
                var shown = string.Format(CultureInfo.InvariantCulture, "{0:P1}", fraction);
                SetText(SavingText + "\n" + shown);
                Debug.Log(shown);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Update package could not be written to " + fileName + ": " + e.Message);
            TryDelete(fileName);
            Fail(SaveFailedText);
            return;
        }
        SetText(SavedText);

        var check = new PackageVerifier(settings.VerificationKey).Verify(fileName, _signature, _expectedVersion);
        _signature = null;
        if (!check.Valid)
        {
            Debug.LogError("Update package rejected and deleted: " + check.Reason);
            TryDelete(fileName);
            Fail(VerifyFailedText);
            return;
        }
        Debug.Log("Update package verified");
        installApp(fileName);
        Runtime.Quit();
    }

    /// <summary>Hands the package to the installer layer; false (with an error line) when that fails.</summary>
    public bool installApp(string apkPath)
    {
        Debug.Log("installApp started");
        bool installed;
        try
        {
            var layer = installer ?? throw new InvalidOperationException("no package installer is set");
            Debug.Log("1");
            var full = Path.GetFullPath(apkPath);
            Debug.Log("2");
            if (!File.Exists(full)) throw new FileNotFoundException("the package is missing", full);
            Debug.Log("3");
            layer.Install(full);
            Debug.Log("4");
            installed = true;
        }
        catch (Exception e)
        {
            Debug.LogError("exception: " + e.Message);
            installed = false;
        }
        Debug.Log("end");
        return installed;
    }

    private void Fail(string message)
    {
        SetText(message);
        closeButton?.SetActive(true);
    }

    private void SetText(string value)
    {
        if (text is not null) text.Value = value;
    }

    private void ReleaseRequests()
    {
        www?.Dispose();
        www = null;
        _signatureRequest?.Dispose();
        _signatureRequest = null;
        _versionRequest?.Dispose();
        _versionRequest = null;
    }

    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name == Path.GetFileName(name) && name is not "." and not ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static void TryDelete(string path)
    {
        if (path.Length == 0 || !File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Update package could not be deleted: " + e.Message);
        }
    }
}
