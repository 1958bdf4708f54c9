/*
 * Drives what is seen at the middle of the triple-number wheel, the framed result digits and the
 * chip rack. Wheel builds its coin burst once in Awake, and its other methods switch animator
 * states, badge, centre image and coins as a spin starts, ends and is reset. Highlight works only
 * after Start has fetched the frame's animator, and it checks the shell's current game type before
 * animating or resetting. BetChipLM writes the picked chip into the parent Game, which Wheel also
 * searches for among its parents to move the result object.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Particles;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The centre of the triple-number wheel: its spin and idle animations, the power-spin badge and the coin
/// burst of a big win.
/// </summary>
public class Wheel : Component
{
    public const string IdleState = "WheelIdle";
    public static readonly Vector2 PowerBadgeSize = new(45, 26), PlainBadgeSize = new(22, 26);
    /// <summary>
    /// Negative y is upwards on this canvas, so the result rises by 10 to make room for the badge.
    /// </summary>
    public static readonly Vector2 ResultLifted = new(0, -10);
    public const float CoinScale = 0.66f;

    /// <summary>
    /// Carries the Animator; child 0 is the image CentreImage returns, child 1 the one
    /// HideCentreImage fades, so the child order matters.
    /// </summary>
    public SceneObject centerWheel = null!;
    public Sprite[] powerValSprite = [];
    public Image powerSpinImg = null!;
    public Template? coinPSPrefab;
    public ParticleBurst? coinPS { get; private set; }

    /// <summary>
    /// Without a prefab coinPS stays null, which its later uses test for. The burst is looked for
    /// on the built root first, then among its children, inactive ones included, and stays hidden
    /// until ThrowCoins.
    /// </summary>
    protected override void Awake()
    {
        if (coinPSPrefab is null) return;
        var coins = coinPSPrefab.Build();
        coinPS = coins.GetComponent<ParticleBurst>() ?? coins.GetComponentInChildren<ParticleBurst>(includeInactive: true);
        coins.SetActive(false);
        coins.SetParent(centerWheel);
        coins.Transform.LocalPosition = Vector2.Zero;
        coins.Transform.LocalScale = new Vector2(CoinScale, CoinScale);
    }

    protected override void OnDestroy()
    {
        if (coinPS is { Owner.IsDestroyed: false }) coinPS.Owner.Destroy();
    }

    /// <summary>
    /// Hides the centre image, then switches to the clip with a fade time of 0, so there is no
    /// blend. Without an Animator only the hiding happens.
    /// </summary>
    public void StartCenterWheelRotation(string clip)
    {
        CentreImage?.Owner.SetActive(false);
        var animator = centerWheel.GetComponent<Animator>();
        if (animator is null) return;
        animator.Enabled = true;
        animator.CrossFade(clip, 0f);
    }

    /// <summary>
    /// The clip name is ignored: whatever was playing, the animator goes to the idle state.
    /// </summary>
    public void StopCenterWheelRotation(string clip) => centerWheel.GetComponent<Animator>()?.Play(IdleState);

    public void CancelTweens()
    {
        powerSpinImg.Owner.SetActive(false);
        powerSpinImg.Owner.KillTweens();
    }

    public void ThrowCoins()
    {
        if (coinPS is not null)
        {
            coinPS.Owner.SetActive(true);
            coinPS.Play();
        }
        // The sound plays even when there is no burst to show.
        GameShell.PlayEffects(Effects.COIN_ANIMATION);
    }

    public void ScalePowerModeOnSpin(int powerSpinValue) => CentreImage?.Owner.SetActive(false);

    /// <summary>
    /// Both branches set badge size, visibility and result position, so a plain spin fully reverses
    /// what a power spin left behind. When no badge sprite is found the previous one stays.
    /// </summary>
    public void ShowPowerModeAfterSpin(int powerSpinValue, bool powerSpinMode)
    {
        var result = Game?.Result;
        if (powerSpinMode)
        {
            powerSpinImg.Owner.SetActive(true);
            if (result is not null) result.Transform.LocalPosition = ResultLifted;
            powerSpinImg.Transform.SizeDelta = PowerBadgeSize;
            if (BadgeSprite(powerSpinValue) is { } s) powerSpinImg.Sprite = s;
        }
        else
        {
            powerSpinImg.Transform.SizeDelta = PlainBadgeSize;
            powerSpinImg.Owner.SetActive(false);
            if (result is not null) result.Transform.LocalPosition = Vector2.Zero;
        }
    }

    /// <summary>
    /// The coins are hidden after any spin; the rest is for power spins only. The centre image
    /// receives the badge sprite while hidden, so it already carries it when next activated.
    /// </summary>
    public void ShowPowerModeOnReset(int powerSpinValue, bool powerSpinMode)
    {
        coinPS?.Owner.SetActive(false);
        if (!powerSpinMode) return;
        var image = CentreImage;
        if (image is not null)
        {
            if (BadgeSprite(powerSpinValue) is { } s) image.Sprite = s;
            image.Owner.SetActive(false);
        }
        centerWheel.GetComponent<Animator>()?.Play(IdleState);
        image?.Owner.KillTweens();
        Game?.Result.Owner.KillTweens();
    }

    public void ShowPowerModeBeforeSpin(int powerSpinValue, bool powerSpinMode) { }

    /// <summary>Hides the power-spin badge (the result clearing).</summary>
    public void HidePowerBadge() => powerSpinImg.Owner.SetActive(false);

    /// <summary>Makes the image on the centre's second child fully transparent (betting closes).</summary>
    public void HideCentreImage()
    {
        if (centerWheel.ChildCount > 1 && centerWheel.GetChild(1).GetComponent<Image>() is { } image)
            image.Color = new Color32(255, 255, 255, 0);
    }

    /// <summary>The badge of a multiplier: index multiplier - 1, with 0 and values past the table held to its ends.</summary>
    private Sprite? BadgeSprite(int multiplier)
    {
        // Must come before the clamp, which throws when its upper bound is -1. With four sprites,
        // multiplier 3 gives index 2, 0 gives index 0 and 9 gives index 3.
        if (powerValSprite.Length == 0) return null;
        return powerValSprite[Math.Clamp(multiplier - 1, 0, powerValSprite.Length - 1)];
    }

    private Image? CentreImage => centerWheel.ChildCount > 0 ? centerWheel.GetChild(0).GetComponent<Image>() : null;

    private Game? Game => GetComponentInParent<Game>();
}

/// <summary>The result highlight: the drawn triple's three digits in a frame.</summary>
public class Highlight : Component
{
    public const string FrameState = "WheelFrame";

    public SceneObject HighLightBG = null!;
    public SceneObject HighlightG = null!;
    public SceneObject frame = null!;
    public Animator? animator;
    public Sprite? frameImage;

    /// <summary>
    /// Replaces any animator set beforehand with the frame's own, then leaves it stopped. Until
    /// this has run, the play and stop methods usually find no animator and return.
    /// </summary>
    protected override void Start()
    {
        animator = frame.GetComponent<Animator>();
        StopHighlightAnim();
    }

    /// <summary>
    /// Switches the animator off before putting the still frame sprite back, so the animation no
    /// longer drives the frame.
    /// </summary>
    public void StopHighlightAnim()
    {
        if (GameShell.CurrentGameType != UIManager.GameType.LUMORA || animator is null) return;
        animator.Speed = 1f;
        animator.Enabled = false;
        if (frame.GetComponent<Image>() is { } image && frameImage is not null) image.Sprite = frameImage;
    }

    /// <summary>
    /// Ends by deactivating the whole object. ShowDigits does not turn it on again, so its caller
    /// has to activate it for the digits to be seen.
    /// </summary>
    public void Reset()
    {
        if (GameShell.CurrentGameType != UIManager.GameType.LUMORA) return;
        HighlightG.SetActive(false);
        for (int i = 0; i < HighlightG.ChildCount && i < 3; i++)
            if (HighlightG.GetChild(i).GetComponent<Text>() is { } t) t.Value = "";
        HighLightBG.SetActive(false);
        frame.SetActive(false);
        Owner.SetActive(false);
    }

    public void PlayHighlightAnim()
    {
        var type = GameShell.CurrentGameType;
        if (type is not (UIManager.GameType.LUMORA or UIManager.GameType.GameS2W) || animator is null) return;
        // StopHighlightAnim disables the animator, so it has to be enabled again before the state
        // change.
        animator.Enabled = true;
        animator.Speed = 1f;
        animator.CrossFade(FrameState, 0f);
    }

    /// <summary>Shows the digits group with the outer, middle and inner digit, and the frame and background.</summary>
    public void ShowDigits(string outer, string mid, string inner)
    {
        HighlightG.SetActive(true);
        // Child 0 takes the outer digit, child 1 the middle and child 2 the inner. The limit of 3
        // in the loop keeps extra children from reading past this array.
        string[] digits = [outer, mid, inner];
        for (int i = 0; i < HighlightG.ChildCount && i < 3; i++)
            if (HighlightG.GetChild(i).GetComponent<Text>() is { } t) t.Value = digits[i];
        frame.SetActive(true);
        HighLightBG.SetActive(true);
    }
}

/// <summary>One chip of the triple-number chip rack.</summary>
public class BetChipLM : HandCursorButton
{
    public const float PressedScale = 0.95f;

    public int chips;
    public bool selected { get; set; }

    protected override void Start()
    {
        var button = GetComponent<Button>();
        // The lambda reads chips at click time, so a value assigned after Start still counts.
        if (button is not null) GameShell.OnClick(button, () => SelectChip(chips));
    }

    /// <summary>
    /// Picking a chip also leaves remove mode, and the REMOVE button is enabled only while some
    /// seat holds a bet. Without a parent Game only the rack's look and the selected flags change.
    /// </summary>
    public void SelectChip(int chip)
    {
        Transform.LocalScale = new Vector2(PressedScale, PressedScale);
        var game = Game;
        if (game is not null)
        {
            game.RemoveMode = false;
            if (game.seatBetDict.Count > 0) game.EnablePlayButton(ButtonType.REMOVE, true);
        }
        GameShell.PlayMusic(Music.CHIPS);
        if (Owner.Parent is { } rack)
        {
            // Covers every child of the rack, this chip included, so selected may be set only
            // after the loop.
            foreach (var child in rack.Children)
            {
                child.Transform.LocalScale = Vector2.One;
                if (child.GetComponent<BetChipLM>() is { } other) other.selected = false;
            }
        }
        if (game is not null) game.curChip = chip;
        Transform.LocalScale = Vector2.One;
        if (game is not null)
        {
            game.chipHighLight.SetActive(true);
            game.chipHighLight.Transform.Position = Transform.Position;
        }
        selected = true;
    }

    public override void OnPointerEnter(Lumora.Engine.Input.PointerEventData e) => base.OnPointerEnter(e);

    /// <summary>
    /// Returns a chip that was pressed but not picked to full size when the pointer leaves it.
    /// </summary>
    public override void OnPointerExit(Lumora.Engine.Input.PointerEventData e)
    {
        base.OnPointerExit(e);
        if (!selected) Transform.LocalScale = Vector2.One;
    }

    public void Down() => Transform.LocalScale = new Vector2(PressedScale, PressedScale);

    public void Up() => Transform.LocalScale = Vector2.One;

    private Game? Game => GetComponentInParent<Game>();
}

/// <summary>Keeps a reference to its object's particle burst.</summary>
public class LMParticleSystem : Component
{
    /// <summary>
    /// Null until Start has run, and afterwards too if the object has no burst.
    /// </summary>
    public ParticleBurst? ps;

    protected override void Start() => ps = GetComponent<ParticleBurst>();
}
