using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;
using Lumora.GameServer;

namespace Corvex;

/// <summary>
/// The lobby between login and a game: its tab pages of game tiles, the room join of the one tile that joins by
/// tap (and of the play buttons), and the server replies that arrive while it is shown: the password change's
/// answers and a refused room join. Its reply handler is attached only while the lobby object is active.
/// </summary>
public class LobbyCS : Component
{
    /// <summary>The tile that joins its room when tapped.</summary>
    public const int JoinableTileIndex = 18;
    public const string NotAuthorizedText = "You are not authorized to join this room...";
    public const string LogRoomJoinFailed = "room join failed";
    public const float TilePopSeconds = 0.3f;

    /// <summary>The tab pages; each holds its tiles as children.</summary>
    public List<SceneObject> tabs = new();
    /// <summary>One title per tab page.</summary>
    public List<Text> tabTitle = new();

    private BrixoConnect? _listeningTo;

    protected override void OnEnable()
    {
        var link = BrixoConnect.Instance;
        if (link == null) return;
        link.onExtensionResponse -= OnExtensionResponse;
        link.onExtensionResponse += OnExtensionResponse;
        _listeningTo = link;
    }

    protected override void OnDisable()
    {
        if (_listeningTo != null) _listeningTo.onExtensionResponse -= OnExtensionResponse;
        _listeningTo = null;
    }

    /// <summary>Shows the lobby: login hidden, header shown in the lobby's style, the first tab page.</summary>
    public void OnLobbyJoined()
    {
        var ui = UIManager.Instance;
        ui?.EnableLogin(false);
        ui?.EnableHeader(true);
        ui?.EnableLobby(true);
        Header.ins?.SwitchToLobby();
        EnableTabAt(0, true);
    }

    /// <summary>Shows one tab page and pops its tiles in one after another within half a second.</summary>
    public void EnableTabAt(int index, bool animate)
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            var page = tabs[i];
            var tiles = TilesOf(page);
            if (i == index)
            {
                page.SetActive(true);
                Title(i)?.Owner.SetActive(true);
                foreach (var tile in tiles)
                {
                    tile.Transform.LocalScale = Vector2.Zero;
                    var picture = tile.GetComponent<Image>();
                    if (tile.normalSprite != null && picture != null) picture.Sprite = tile.normalSprite;
                }
                for (int k = 0; k < tiles.Count; k++)
                {
                    var tile = tiles[k];
                    tile.onClick.AddListener(OnClickGame);
                    tile.Owner.KillTweens();
                    tile.Transform.TweenScale(Vector2.One, TilePopSeconds).SetEase(Ease.InOutBack).SetDelay(k / (2f * tiles.Count));
                }
            }
            else
            {
                foreach (var tile in tiles)
                {
                    Title(i)?.Owner.SetActive(false);
                    tile.onClick.RemoveListener(OnClickGame);
                }
                page.SetActive(false);
            }
        }
    }

    private Text? Title(int i) => i < tabTitle.Count ? tabTitle[i] : null;

    private static List<ImageHover> TilesOf(SceneObject page)
    {
        var tiles = new List<ImageHover>();
        for (int c = 0; c < page.ChildCount; c++)
        {
            var tile = page.GetChild(c).GetComponent<ImageHover>();
            if (tile != null) tiles.Add(tile);
        }
        return tiles;
    }

    /// <summary>A tile's click: only the joinable tile acts, joining its room.</summary>
    public void OnClickGame(string gameName, int index)
    {
        if (index != JoinableTileIndex) return;
        BrixoConnect.Instance?.JoinRoom(gameName);
    }

    /// <summary>A play button's action: asks the server for that room.</summary>
    public void gamePlayBtnPressed(string roomName) => BrixoConnect.Instance?.JoinRoom(roomName);

    /// <summary>The lobby's reply handler.</summary>
    public void OnExtensionResponse(string command, KvObject data)
    {
        try
        {
            var ui = UIManager.Instance;
            switch (command)
            {
                case Protocol.ReplyPasswordChangeInvalid:
                    ui?.ShowAlertDialog(Constants.PASSWORD_CHANGED_INVALID);
                    break;
                case Protocol.ReplyPasswordChangeSuccess:
                    ui?.passwordDialog?.SetActive(false);
                    ui?.ShowAlertDialog(Constants.PASSWORD_CHANGED_MSG);
                    break;
                case Protocol.ReplyJoinRoom:
                    ui?.ShowAlertDialog(NotAuthorizedText);
                    Debug.Log(LogRoomJoinFailed);
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.Log(e.Message);
        }
    }
}
