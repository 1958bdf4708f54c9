using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The app's one message box with an OK button. OK ends the app while <see cref="quitB"/> is set; the actions
/// attached to <see cref="onClose"/> run when it closes. Each time it is shown it takes the style of the game
/// loaded last.
/// </summary>
public class AlertDialog : Component
{
    public Text? text;
    public SceneObject? OkButton;
    /// <summary>The OK button of the spin-to-win style, shown in place of <see cref="OkButton"/>.</summary>
    public SceneObject? Oks2w;
    public Image? bg;
    /// <summary>Background of the triple-number style.</summary>
    public Sprite? bg1;
    /// <summary>Background of the spin-to-win style.</summary>
    public Sprite? bg2;
    public ActionEvent onClose = new();
    public bool quitB;

    /// <summary>Second-child text colour of the triple-number style.</summary>
    public static readonly Color32 LumoraCaptionColor = new(255, 0, 0, 255);

    protected override void Start()
    {
        // Both OK buttons end the app while quitB is set, so the spin-to-win style's OK after "stop" quits too.
        OkButton?.GetComponent<Button>()?.OnClick.AddListener(QuitIfSet);
        Oks2w?.GetComponent<Button>()?.OnClick.AddListener(QuitIfSet);
    }

    protected override void OnEnable()
    {
        var type = UIManager.Instance?.gameType ?? UIManager.GameType.LUMORA;
        var caption = Owner.ChildCount > 1 ? Owner.GetChild(1).GetComponentInChildren<Text>(includeInactive: true) : null;
        switch (type)
        {
            case UIManager.GameType.GameS2W:
                if (bg != null && bg2 != null) bg.Sprite = bg2;
                if (caption != null) caption.Color = Color32.Black;
                if (text != null) text.Color = Color32.Black;
                Oks2w?.SetActive(true);
                OkButton?.SetActive(false);
                break;
            case UIManager.GameType.LUMORA:
                if (bg != null && bg1 != null) bg.Sprite = bg1;
                if (caption != null) caption.Color = LumoraCaptionColor;
                if (text != null) text.Color = Color32.White;
                Oks2w?.SetActive(false);
                OkButton?.SetActive(true);
                break;
        }
    }

    public void SetText(string message)
    {
        if (text != null) text.Value = message;
    }

    /// <summary>Shows or hides the OK button.</summary>
    public void ButtonEnable(bool enable) => OkButton?.SetActive(enable);

    /// <summary>The close action: hides the dialog, then runs what is attached to <see cref="onClose"/>.</summary>
    public void OnClose()
    {
        Owner.SetActive(false);
        onClose.Invoke(e => Debug.LogError("Alert close action failed: " + e.Message));
    }

    /// <summary>Ends the app if <see cref="quitB"/> is set, and clears it.</summary>
    public void Quit() => QuitIfSet();

    private void QuitIfSet()
    {
        if (!quitB) return;
        Runtime.Quit();
        quitB = false;
    }
}
