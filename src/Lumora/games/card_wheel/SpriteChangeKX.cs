using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The picture of one wheel-panel cell: it plays the cell's win animation for 5 s and then shows the sprite the
/// game left it (the win sprite of the drawn card, the bet or plain sprite otherwise).
/// </summary>
public class SpriteChangeKX : Component
{
    public const float AnimationSeconds = 5f;

    public Sprite? currentSprite;
    public GameJoker? gj;

    protected override void Awake()
    {
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        var image = GetComponent<Image>();
        if (image is not null) image.Color = Color32.White;
        gj = UIManager.Instance?.game?.GetComponent<GameJoker>() ?? GetComponentInParent<GameJoker>();
        currentSprite = gj?.normalSprite;
        if (image is not null && currentSprite is not null) image.Sprite = currentSprite;
    }

    public void PlayAnimation()
    {
        if (GetComponent<Animator>() is { } animator) animator.Enabled = true;
        CancelInvoke(nameof(SpriteChange));
        Invoke(nameof(SpriteChange), AnimationSeconds);
    }

    public void SpriteChange()
    {
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        if (GetComponent<Image>() is not { } image) return;
        // The animation may stop mid-flash; the picture is shown whole again, or the cell stays dimmed for every
        // later round.
        image.Color = Color32.White;
        if (currentSprite is not null) image.Sprite = currentSprite;
    }
}
