using Lumora.Engine.Input;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The login screen: the player types a user name and password and logs in with the button or Return;
/// <see cref="LoginController"/> does the connecting and sending. Tab walks down the form, placing the caret in
/// each field it reaches.
/// </summary>
public class Login : Component
{
    public Button? loginButton;
    public InputField? usernameField;
    public Toggle? rememberMe;

    /// <summary>Scene data: what lies below each control, for Tab.</summary>
    public FormNavigation navigation = new();

    protected override void Start()
    {
        loginButton?.Focus();
    }

    protected override void OnEnable()
    {
        usernameField?.Focus();
    }

    protected override void Update()
    {
        if (Runtime.GetKeyDown(Key.Tab)) navigation.MoveDown(Runtime.Events);
        if (Runtime.GetKeyDown(Key.Return))
        {
            // Return does what the login button does, and only when the button could be pressed: not before the
            // connection is up (the status line must not claim a login is under way), and not while a panel lies
            // over the form (the sign-up panel, a dialog), which would stay open over the lobby.
            if (loginButton == null || ButtonCanBePressed(loginButton))
                LoginFlow?.OnLoginButtonClick();
        }
    }

    /// <summary>The button is interactable and nothing above it would take a click at its centre.</summary>
    private bool ButtonCanBePressed(Button button)
    {
        if (!button.IsInteractable()) return false;
        var hit = Runtime.Raycast(button.Transform.WorldCenter)?.Owner;
        for (var o = hit; o != null; o = o.Parent)
            if (o == button.Owner) return true;
        return false;
    }

    private static LoginController? LoginFlow =>
        UIManager.FindRoot(UIManager.MainCameraName)?.GetComponent<LoginController>();

    /// <summary>The sign-up button: shows the sign-up panel.</summary>
    public void OnSignUp() => UIManager.Instance?.signupPanel?.SetActive(true);

    /// <summary>Kept for the screen's bindings; the loader animation is gone.</summary>
    public void PlayLoaderAnim() { }

    public void StopLoaderAnim() { }

    public void EnableBtnHolderBg() { }
}

/// <summary>
/// The "control below" relation of a form, for Tab: a control moves to the one listed after it. An input field
/// reached this way is also clicked, so its caret is placed; the control reached becomes the selected one.
/// </summary>
public sealed class FormNavigation
{
    private readonly List<Selectable> _order = new();

    /// <summary>Where Tab goes when the selected control has nothing below it; null: nowhere.</summary>
    public Selectable? wrapTo;

    /// <summary>The controls from top to bottom.</summary>
    public IReadOnlyList<Selectable> Order => _order;

    public FormNavigation Add(params Selectable?[] controls)
    {
        foreach (var c in controls)
            if (c != null) _order.Add(c);
        return this;
    }

    /// <summary>The control below <paramref name="current"/>, or null.</summary>
    public Selectable? Below(Selectable current)
    {
        int i = _order.IndexOf(current);
        if (i < 0) return null;
        for (int k = i + 1; k < _order.Count; k++)
            if (_order[k].IsActiveAndEnabled) return _order[k];
        return null;
    }

    /// <summary>Tab: from the selected control (if any) down to the next one; nothing when nothing is selected.</summary>
    public void MoveDown(EventSystem events)
    {
        var current = events.Focused;
        if (current == null) return;
        var next = Below(current) ?? wrapTo;
        if (next == null) return;
        if (next is InputField field) field.CaretPosition = field.Value.Length;
        next.Focus();
    }
}
