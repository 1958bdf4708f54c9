using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The password change: three fields and one "password_change" command. The lobby handles the server's answer
/// (it hides this dialog on success). Nothing typed here is ever logged.
/// </summary>
public class PasswordDialog : Component
{
    public InputField? newPassword;
    public InputField? curPassword;
    public InputField? confirmPassword;
    public Button? ChangeButton;

    /// <summary>Scene data: what lies below each control, for Tab (nothing below: back to the current password).</summary>
    public FormNavigation navigation = new();

    protected override void Start()
    {
        ChangeButton?.Focus();
    }

    protected override void OnEnable()
    {
        Clear(newPassword);
        Clear(curPassword);
        Clear(confirmPassword);
    }

    protected override void Update()
    {
        if (Runtime.GetKeyDown(Key.Tab))
        {
            navigation.wrapTo ??= curPassword;
            navigation.MoveDown(Runtime.Events);
        }
        if (Runtime.GetKeyDown(Key.Return)) OnChange();
    }

    /// <summary>The change button (and Return): checks the three fields, then sends the change.</summary>
    public void OnChange()
    {
        string replacement = newPassword?.Value ?? "";
        string current = curPassword?.Value ?? "";
        string confirm = confirmPassword?.Value ?? "";
        var ui = UIManager.Instance;
        if (string.IsNullOrWhiteSpace(replacement) || string.IsNullOrWhiteSpace(current) || string.IsNullOrWhiteSpace(confirm))
        {
            ui?.ShowAlertDialog(Constants.PASSWORD_CHANGED_EMPTY);
            return;
        }
        if (!string.Equals(replacement, confirm, StringComparison.Ordinal))
        {
            ui?.ShowAlertDialog(Constants.PASSWORD_CHANGED_CONF_INVALID);
            return;
        }
        BrixoConnect.Instance?.SendExtensionRequest(Protocol.CmdPasswordChange, Protocol.PasswordChange(replacement, current));
    }

    /// <summary>Hides the dialog.</summary>
    public void OnCancel() => Owner.SetActive(false);

    private static void Clear(InputField? field)
    {
        if (field != null) field.Value = "";
    }
}
