using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The header's styling: the lobby's and the triple-number game's look (gold plaque balance, black name on the
/// welcome ribbon, the amusement line), the Andar Bahar game's (the same, without the amusement line), and the
/// game's close button, which stands in for the lobby's close inside a game.
/// </summary>
public partial class Header
{
    public static readonly Color32 UserNameColor = Color32.Black;
    public static readonly Color32 BalanceCaptionColor = new(0, 0, 0, 255);
    public static readonly Color32 BalanceAmountColor = new(255, 239, 99, 255);
    public static readonly Color32 AmuseColor = new(188, 159, 96, 255);
    public static readonly Color32 BalanceShadowColor = new(255, 255, 255, 168);

    public Sprite? game1BalSprite;
    public Sprite? game1EnableKeySprite;
    public Image? welcomeImg;
    /// <summary>The balance box.</summary>
    public SceneObject? balance;
    /// <summary>Where the balance box and the key sit in the lobby's style.</summary>
    public SceneObject? game1BalTrans;
    public SceneObject? game1KeyTrans;
    /// <summary>Taken from the two reference objects on creation (local x and y).</summary>
    public Vector2 game1BalVector;
    public Vector2 game1KeyVector;
    /// <summary>The game's close button (bound to <see cref="GameManager.closeGameRequest"/>), shown inside a game only.</summary>
    public SceneObject? gameCloseBtn;

    partial void OnCreated()
    {
        if (game1BalTrans != null) game1BalVector = game1BalTrans.Transform.LocalPosition;
        if (game1KeyTrans != null) game1KeyVector = game1KeyTrans.Transform.LocalPosition;
    }

    partial void StyleForLobby()
    {
        ApplyFirstGameStyle();
        var key = keyBtn?.GetComponent<Button>();
        var keyImage = keyBtn?.GetComponent<Image>();
        if (keyImage != null && game1EnableKeySprite != null) keyImage.Sprite = game1EnableKeySprite;
        if (key != null) key.Interactable = true;
        if (Owner.ChildCount > 0) Owner.GetChild(0).SetActive(true);
        gameCloseBtn?.SetActive(false);
    }

    partial void StyleForGame(UIManager.GameType type)
    {
        gameCloseBtn?.SetActive(true);
        switch (type)
        {
            case UIManager.GameType.LUMORA:
                ApplyFirstGameStyle();
                SetKeyInteractable(false);
                break;
            case UIManager.GameType.AB1:
                amuseTxt?.Owner.SetActive(false);
                SetKeyInteractable(false);
                break;
        }
    }

    private void SetKeyInteractable(bool on)
    {
        var key = keyBtn?.GetComponent<Button>();
        if (key != null) key.Interactable = on;
    }

    /// <summary>The steps the lobby style and the triple-number game's style share.</summary>
    private void ApplyFirstGameStyle()
    {
        amuseTxt?.Owner.SetActive(true);
        if (welcomeImg != null) welcomeImg.Enabled = true;
        var box = balance?.GetComponent<Image>();
        if (box != null && game1BalSprite != null) box.Sprite = game1BalSprite;
        if (balance != null) balance.Transform.LocalPosition = game1BalVector;
        if (keyBtn != null) keyBtn.Transform.LocalPosition = game1KeyVector;
        if (usernameTxt != null)
        {
            usernameTxt.Color = UserNameColor;
            usernameTxt.Alignment = TextAnchor.MiddleCenter;
        }
        if (balTxt != null) balTxt.Color = BalanceCaptionColor;
        if (balChipTxt != null)
        {
            balChipTxt.Color = BalanceAmountColor;
            balChipTxt.ShadowColor = BalanceShadowColor;
        }
        if (amuseTxt != null) amuseTxt.Color = AmuseColor;
    }
}
