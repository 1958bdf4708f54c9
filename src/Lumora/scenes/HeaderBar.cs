using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;
using static Corvex.ShellWidgets;

namespace Corvex;

/// <summary>
/// Builds the header bar "Header" across the top 72 pixels: its first child holds the lobby's close button (the
/// shell hides it inside a game), then the welcome ribbon with the player's name, the Lumora name with the
/// amusement line, the balance plaque, the password key and the game's close button; last, the two empty objects
/// that mark where the balance and the key sit in the lobby's style.
/// </summary>
public static class HeaderBar
{
    public const float Height = 72;
    public const string BrandText = "LUMORA";
    public const string AmuseText = "FOR AMUSEMENT ONLY";
    public const string BalanceCaption = "BALANCE";

    // Pivot offsets from the bar's centre (the bar is 1280 wide at the reference size).
    private const float WelcomeX = -474, BalanceX = 318, KeyX = 470, CloseX = 594;
    private const int PlaqueWidth = 230, PlaqueHeight = 58, KeySize = 50, CloseSize = 48;

    public sealed record Parts(SceneObject Root, Header Header, SceneObject KeyButton, Button LobbyClose, Button GameClose);

    public static Parts Build(SceneObject canvas, GameManager? manager)
    {
        var root = new SceneObject("Header", canvas);
        root.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, Height));
        Paint(root, Color32.White, LobbyArt.HeaderBar);
        var h = root.AddComponent<Header>();

        // First child: the lobby's own buttons.
        var lobbyButtons = Fill("LobbyButtons", root);
        var lobbyClose = IconButton("CloseBtn", lobbyButtons, CloseX, LobbyArt.Close(CloseSize), CloseSize);
        lobbyClose.OnClick.AddListener(h.CloseLobby);

        var welcome = Box("WelcomeImg", root, WelcomeX, 0, 300, 48);
        h.welcomeImg = Paint(welcome, Color32.White, LobbyArt.WelcomeRibbon);
        h.usernameTxt = Label("UserName", welcome, "", 21, Header.UserNameColor, style: FontStyle.Bold);
        h.usernameTxt.WordWrap = false;
        h.usernameTxt.BestFit = true;
        h.usernameTxt.MinSize = 12;
        h.usernameTxt.MaxSize = 21;
        // The name comes from the hall as it is: one that cannot fit shows its beginning, cut to the ribbon.
        h.usernameTxt.ClipToBox = true;

        var brand = Box("Brand", root, -40, -8, 300, 40);
        var brandText = Label("Text", brand, BrandText, 32, Palette.Gold, style: FontStyle.Bold);
        brandText.ShadowColor = new Color32(0, 0, 0, 150);
        brandText.ShadowOffset = new Vector2(0, 2);
        var amuse = Box("Amuse", root, -40, 22, 300, 18);
        h.amuseTxt = Label("Text", amuse, AmuseText, 13, Header.AmuseColor, style: FontStyle.Bold);

        var balance = Box("Balance", root, BalanceX, 0, PlaqueWidth, PlaqueHeight);
        h.game1BalSprite = LobbyArt.BalancePlaque(PlaqueWidth, PlaqueHeight);
        Paint(balance, Color32.White, h.game1BalSprite).Type = ImageType.Simple;
        h.balance = balance;
        var caption = Box("Caption", balance, 0, -16, PlaqueWidth - 20, 22);
        h.balTxt = Label("Text", caption, BalanceCaption, 14, Header.BalanceCaptionColor, style: FontStyle.Bold);
        var amount = Box("Amount", balance, 0, 12, PlaqueWidth - 24, 30);
        h.balChipTxt = Label("Text", amount, "0", 22, Header.BalanceAmountColor, style: FontStyle.Bold);
        h.balChipTxt.ShadowColor = Header.BalanceShadowColor;
        h.balChipTxt.ShadowOffset = new Vector2(1, 1);
        h.balChipTxt.WordWrap = false;
        h.balChipTxt.ClipToBox = true;

        h.game1EnableKeySprite = LobbyArt.Key(KeySize);
        var key = IconButton("KeyBtn", root, KeyX, h.game1EnableKeySprite, KeySize);
        key.OnClick.AddListener(h.OnPasswordChange);
        h.keyBtn = key.Owner;

        var gameClose = IconButton("GameCloseBtn", root, CloseX, LobbyArt.Close(CloseSize), CloseSize);
        if (manager != null) gameClose.OnClick.AddListener(manager.closeGameRequest);
        h.gameCloseBtn = gameClose.Owner;
        gameClose.Owner.SetActive(false);

        h.game1BalTrans = Box("BalPos", root, BalanceX, 0, 1, 1);
        h.game1KeyTrans = Box("KeyPos", root, KeyX, 0, 1, 1);
        return new Parts(root, h, key.Owner, lobbyClose, gameClose);
    }

    private static Button IconButton(string name, SceneObject parent, float x, Sprite sprite, int size)
    {
        var o = Box(name, parent, x, 0, size, size);
        var image = Paint(o, Color32.White, sprite);
        image.Type = ImageType.Simple;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
