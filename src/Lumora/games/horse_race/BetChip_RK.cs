using System.Numerics;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>One chip of the horse-race rack: a click makes it the current chip.</summary>
public class BetChip_RK : Component
{
    public const float SelectedScale = 1.1f;

    /// <summary>Scene data: the chip's value in points.</summary>
    public int chipValue;

    public bool isSelected;

    /// <summary>Scene data: the chip's picture while betting is open and while it is closed.</summary>
    public Sprite? enableSprite, disableSprite;

    private bool _enabledLook = true;

    /// <summary>The picture the chip shows now.</summary>
    public Sprite? CurrentSprite => _enabledLook ? enableSprite : disableSprite;

    private BetChipController_RK? Rack => GetComponentInParent<GameRokan>()?.betChipsController ?? GetComponentInParent<BetChipController_RK>();

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(SelectChip);
    }

    protected override void Update()
    {
        var rack = Rack;
        if (isSelected && rack is { showHighlight: true, chipHighlight: { } marker }) marker.Transform.Position = Transform.Position;
    }

    public void SelectChip()
    {
        var rack = Rack;
        rack?.ResetChips();
        if (rack is not null) rack.curSelectedChip = chipValue;
        GameShell.PlayMusic(Music.CHIPS);
        if (rack is { showHighlight: true, chipHighlight: { } marker }) marker.Transform.Position = Transform.Position;
        else Transform.LocalScale = new Vector2(SelectedScale, SelectedScale);
        isSelected = true;
    }

    public void ResetChip()
    {
        isSelected = false;
        Transform.LocalScale = Vector2.One;
    }

    /// <summary>Only the picture changes: the chip stays clickable while betting is closed.</summary>
    public void EnableButton(bool enable)
    {
        _enabledLook = enable;
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = enable ? enableSprite : disableSprite;
    }
}
