using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>
/// Shown when the connection attempts are used up: it opens the alert "Unable to connect to internet...." whose
/// closing ends the app, for as long as this panel is shown.
/// </summary>
public class NetworkErrorPanel : Component
{
    public const string UnableToConnectInternet = "Unable to connect to internet....";

    public AlertDialog? alertDialog;

    protected override void OnEnable()
    {
        if (alertDialog == null) return;
        alertDialog.SetText(UnableToConnectInternet);
        alertDialog.Owner.SetActive(true);
        alertDialog.onClose.RemoveListener(QuitApp);
        alertDialog.onClose.AddListener(QuitApp);
    }

    protected override void OnDisable()
    {
        alertDialog?.onClose.RemoveListener(QuitApp);
    }

    private void QuitApp() => Runtime.Quit();
}
