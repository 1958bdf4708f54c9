using System.Text.RegularExpressions;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The sign-up panel: it checks a user name and an e-mail address and then, as it always has, reports that it
/// cannot reach the server; it sends nothing. While it is shown, closing its alert ends the app.
/// </summary>
public partial class Signup : Component
{
    public const string NoConnectionText = "Unable to connect internet. \n Please check internet and try again";
    public const float ReplySeconds = 2f;

    /// <summary>The e-mail pattern, matched against the whole text.</summary>
    public const string EmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    public InputField? usernameField;
    public InputField? emailField;
    public Text? info;
    public AlertDialog? alertDialog;

    // Typed text is bounded by the fields; the time limit keeps any text from tying up the frame.
    [GeneratedRegex(EmailPattern, RegexOptions.None, matchTimeoutMilliseconds: 250)]
    private static partial Regex Email();

    /// <summary>Whether <paramref name="email"/> passes the sign-up's e-mail check (null never does).</summary>
    public static bool IsValidEmail(string? email)
    {
        if (email == null) return false;
        try { return Email().IsMatch(email); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    protected override void OnEnable()
    {
        if (alertDialog == null) return;
        alertDialog.onClose.RemoveListener(QuitApp);
        alertDialog.onClose.AddListener(QuitApp);
    }

    protected override void OnDisable()
    {
        alertDialog?.onClose.RemoveListener(QuitApp);
    }

    /// <summary>The sign-up button.</summary>
    public void OnSignUp()
    {
        SetInfo("");
        if (string.IsNullOrWhiteSpace(usernameField?.Value))
        {
            SetInfo(Constants.SIGNUP_EMPTY_USERNAME);
            return;
        }
        if (string.IsNullOrWhiteSpace(emailField?.Value))
        {
            SetInfo(Constants.SIGNUP_EMPTY_EMAIL);
            return;
        }
        if (!IsValidEmail(emailField?.Value))
        {
            SetInfo(Constants.SIGNUP_INVALID_EMAIL);
            return;
        }
        SetInfo(Constants.SIGNUP_LOGGING_IN);
        Invoke(nameof(ShowNoConnection), ReplySeconds);
    }

    /// <summary>Hides the panel.</summary>
    public void OnClose() => Owner.SetActive(false);

    private void ShowNoConnection()
    {
        if (alertDialog == null) return;
        alertDialog.SetText(NoConnectionText);
        alertDialog.Owner.SetActive(true);
    }

    private void SetInfo(string text)
    {
        if (info != null) info.Value = text;
    }

    private void QuitApp() => Runtime.Quit();
}
