/*
 * Runs the centre of the Andar Bahar wheel, the highlight of its result and the chips of its rack.
 * Awake prepares the coin, sparkle and confetti objects hidden, so that later calls only have to
 * switch them on and play them. During a round the spin methods switch the centre's children and
 * animator states, while the badge methods pose or tween one shared image, powerSpinImg. Choosing
 * a chip writes its value to the parent GameAB. That game is looked up among the parents, and
 * where it is missing the steps that need it are skipped.
 */
using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Input;
using Lumora.Engine.Particles;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The centre of the Andar Bahar two-ring wheel: its spin, sparkle and idle animations, the power-spin badge, the
/// coin burst of a big win and the confetti of every result. The inner ring sits directly under this object, so its
/// animation event reaches <see cref="ShowPowerModeOnSpin"/>.
/// </summary>
public class WheelAB : Component, IPowerSpinWheel
{
    public const string CentreStartState = "Orvyn";
    public const float CoinScale = 0.66f;
    public const float BadgeGrowScale = 0.6f, BadgeGrowSeconds = 1f, BadgeFadeSeconds = 0.1f;
    public const float ConfettiSeconds = 4f;
    /// <summary>
    /// Local positions of the badge: the tween's target, the place set outright after the spin, and
    /// the place over the centre where it first shows.
    /// </summary>
    public static readonly Vector2 BadgeSpinPosition = new(-3.3f, 0), BadgeAfterPosition = new(-4, 0), BadgeOnSpinPosition = new(-4, 50);
    public static readonly Vector2 ResultBesideBadge = new(-3.3f, 0), ResultAfterSpin = new(-3.3f, 60);

    public SceneObject centerWheel = null!;
    public Sprite[] powerValSprite = [];
    public Image powerSpinImg = null!;
    public Template? coinPSPrefab;
    /// <summary>
    /// Null until Awake has built the prefab, and afterwards too if there is no prefab or it holds
    /// no burst.
    /// </summary>
    public ParticleBurst? coinPS { get; private set; }
    public SceneObject? xParticles;
    public ParticleBurst? xPS { get; private set; }
    public SceneObject? winConfed;

    public bool previousPowerSpin;
    public int previousPowerValue;

    protected override void Awake()
    {
        var game = Game;
        // StartCenterWheelRotation and ShowPowerModeOnSpin clear this flag again.
        if (game is not null) game.FirstGame = true;
        if (coinPSPrefab is not null)
        {
            var coins = coinPSPrefab.Build();
            coinPS = coins.GetComponent<ParticleBurst>() ?? coins.GetComponentInChildren<ParticleBurst>(includeInactive: true);
            coins.SetActive(false);
            // Position and scale are set after the parenting, so they count relative to the centre
            // whatever the prefab brought along.
            coins.SetParent(centerWheel);
            coins.Transform.LocalPosition = Vector2.Zero;
            coins.Transform.LocalScale = new Vector2(CoinScale, CoinScale);
        }
        centerWheel.GetComponent<Animator>()?.Play(CentreStartState);
        winConfed?.SetActive(false);
        if (xParticles is not null)
        {
            xPS = xParticles.GetComponent<ParticleBurst>() ?? xParticles.GetComponentInChildren<ParticleBurst>(includeInactive: true);
            xParticles.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // The coins hang under centerWheel and may already have gone with it, hence the check for
        // a destroyed owner as well as for null.
        if (coinPS is { Owner.IsDestroyed: false }) coinPS.Owner.Destroy();
    }

    /// <summary>
    /// Puts the centre into its spinning look: the first two children hidden, the clip entered at
    /// once through a zero-length crossfade, and the badge hidden in plain white.
    /// </summary>
    public void StartCenterWheelRotation(string clip)
    {
        var game = Game;
        if (game is not null) game.FirstGame = false;
        SetCentreChild(0, false);
        SetCentreChild(1, false);
        var animator = centerWheel.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = true;
            animator.CrossFade(clip, 0f);
        }
        // The tweens go first, since a fade still running would write over the colour set next.
        powerSpinImg.Owner.KillTweens();
        powerSpinImg.Color = Color32.White;
        powerSpinImg.Owner.SetActive(false);
    }

    /// <summary>
    /// Switches to the given clip without a blend and brings back child 1. Child 0, which the start
    /// of the spin hid as well, is not touched.
    /// </summary>
    public void StopCenterWheelRotation(string clip)
    {
        var animator = centerWheel.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = true;
            animator.CrossFade(clip, 0f);
        }
        SetCentreChild(1, true);
    }

    /// <summary>
    /// Position and scale stay where the stopped tween left them; ShowPowerModeOnSpin and
    /// ShowPowerModeAfterSpin set both before they show the badge again.
    /// </summary>
    public void CancelTweens()
    {
        powerSpinImg.Owner.SetActive(false);
        powerSpinImg.Owner.KillTweens();
        powerSpinImg.Color = Color32.White;
    }

    /// <summary>
    /// The sound plays even when there is no coin burst to show.
    /// </summary>
    public void ThrowCoins()
    {
        if (coinPS is not null)
        {
            coinPS.Owner.SetActive(true);
            coinPS.Play();
        }
        GameShell.PlayEffects(Effects.COIN_ANIMATION);
    }

    /// <summary>The confetti of every result; it hides itself again after four seconds.</summary>
    public void ShowWinAnim(bool v)
    {
        Debug.Log("Showing confiti");
        if (winConfed is null) return;
        winConfed.SetActive(true);
        var burst = winConfed.ChildCount > 0 ? winConfed.GetChild(0).GetComponent<ParticleBurst>() : null;
        // Stopping first makes a burst that is still playing start over for the new result.
        burst?.Stop();
        burst?.Play();
        // The timer finds HideWinAnim by its name, so that method has to stay callable without
        // arguments.
        Invoke(nameof(HideWinAnim), ConfettiSeconds);
    }

    public void HideWinAnim() => winConfed?.SetActive(false);

    /// <summary>
    /// Tweens the badge from wherever it stands. Straight after ShowPowerModeOnSpin it goes from
    /// scale 1 at (-4, 50) to scale 0.6 at (-3.3, 0) within one second, so it shrinks. The result
    /// text is moved at once, without a tween.
    /// </summary>
    public void ScalePowerModeOnSpin(bool powerSpinMode, int powerSpinValue)
    {
        previousPowerSpin = powerSpinMode;
        previousPowerValue = powerSpinValue;
        if (BadgeSprite(powerSpinValue) is { } s) powerSpinImg.Sprite = s;
        if (Game?.Result is { } result) result.Transform.LocalPosition = ResultBesideBadge;
        var badge = powerSpinImg.Owner;
        badge.KillTweens();
        badge.Transform.TweenScale(BadgeGrowScale, BadgeGrowSeconds);
        badge.Transform.TweenLocalMove(BadgeSpinPosition, BadgeGrowSeconds);
    }

    /// <summary>
    /// Sets the pose outright instead of tweening to it, so the badge ends up right even if the
    /// spin's tween was cut short. The sprite stays the one last set.
    /// </summary>
    public void ShowPowerModeAfterSpin(bool powerSpinMode, int powerSpinValue)
    {
        var badge = powerSpinImg.Owner;
        // A move or scale tween left running would pull the badge away from the pose set below.
        badge.KillTweens();
        badge.Transform.LocalPosition = BadgeAfterPosition;
        badge.Transform.LocalScale = new Vector2(BadgeGrowScale, BadgeGrowScale);
        powerSpinImg.TweenFade(1f, BadgeFadeSeconds);
        var result = Game?.Result;
        if (result is not null) result.Transform.LocalPosition = ResultAfterSpin;
        badge.SetActive(true);
        result?.Owner.SetActive(true);
    }

    /// <summary>The inner wheel's animation event: the badge of the multiplier shows over the centre.</summary>
    public void ShowPowerModeOnSpin(bool powerSpinMode, int powerSpinValue)
    {
        Debug.Log("show on spin");
        var game = Game;
        if (game is not null) game.FirstGame = false;
        var badge = powerSpinImg.Owner;
        badge.Transform.LocalPosition = BadgeOnSpinPosition;
        badge.Transform.LocalScale = Vector2.One;
        // With no sprites in the table the image keeps the one it has.
        if (BadgeSprite(powerSpinValue) is { } s) powerSpinImg.Sprite = s;
        SetCentreChild(0, false);
        badge.SetActive(true);
    }

    /// <summary>
    /// Hides the coin burst alone; the badge and the result stay as they are.
    /// </summary>
    public void ShowPowerModeOnReset(bool powerSpinMode, int powerSpinValue) => coinPS?.Owner.SetActive(false);

    public void PowerSpinParticle()
    {
        if (xParticles is null) return;
        xParticles.SetActive(true);
        xPS?.Play();
    }

    public void ShowPowerModeBeforeSpin(bool powerSpinMode, int powerSpinValue) { }

    public void Reset() { }

    /// <summary>The badge of a multiplier: index multiplier - 1, index 0 for 0; values past the table take its last.</summary>
    public Sprite? BadgeSprite(int multiplier)
    {
        // Besides having nothing to return, an empty table would give Math.Clamp an upper bound of
        // -1 below its lower bound 0, which throws.
        if (powerValSprite.Length == 0) return null;
        // With five sprites, multiplier 3 gives index 2, 0 gives -1 raised to 0, and 9 gives 8
        // lowered to 4.
        return powerValSprite[Math.Clamp(multiplier - 1, 0, powerValSprite.Length - 1)];
    }

    /// <summary>
    /// An index past the last child is ignored, so a centre with fewer children still works.
    /// </summary>
    private void SetCentreChild(int index, bool active)
    {
        if (index < centerWheel.ChildCount) centerWheel.GetChild(index).SetActive(active);
    }

    /// <summary>
    /// Searched afresh on every read, so methods that need it more than once keep it in a local.
    /// </summary>
    private GameAB? Game => GetComponentInParent<GameAB>();
}

/// <summary>The result highlight of the Andar Bahar wheel: the Andar digit, the Bahar digit and the frame.</summary>
public class HighLightAB : Component
{
    public SceneObject midHighlight = null!, innerHighlight = null!;
    public SceneObject? HighLightBG;
    public SceneObject HighlightG = null!;
    public SceneObject frame = null!;
    public SceneObject? outerHighlight;
    public Animator? animator;
    public Sprite? frameImage;

    /// <summary>
    /// Blanks the digits as well as hiding them, so the last result cannot show when the highlights
    /// are next switched on.
    /// </summary>
    public void Reset()
    {
        frame.SetActive(false);
        midHighlight.SetActive(false);
        innerHighlight.SetActive(false);
        SetDigit(midHighlight, "");
        SetDigit(innerHighlight, "");
    }

    public void PlayHighlightAnim()
    {
        // Taken from HighlightG on every call, replacing whatever the field held before.
        animator = HighlightG.GetComponent<Animator>();
        animator?.CrossFade(GameAB.SparkleState, 0f);
    }

    public void StopHighlightAnim() { }

    /// <summary>Writes a digit into a highlight's first child text.</summary>
    public static void SetDigit(SceneObject highlight, string digit)
    {
        if (highlight.ChildCount > 0 && highlight.GetChild(0).GetComponent<Text>() is { } t) t.Value = digit;
    }
}

/// <summary>One chip of the Andar Bahar chip rack: a press shrinks it a little, the release and the choice restore it.</summary>
public class BetChipAB : HandCursorButton, IPointerDownHandler, IPointerUpHandler
{
    public const float PressedScale = 0.95f;

    public int chips;
    public bool selected { get; set; }

    protected override void Start()
    {
        var button = GetComponent<Button>();
        // The lambda reads chips at the moment of the click, so a value assigned after Start still
        // counts.
        if (button is not null) GameShell.OnClick(button, () => SelectChip(chips));
    }

    /// <summary>
    /// Makes this chip the one to bet with. It also leaves remove mode, and offers the REMOVE
    /// button again if there are bets on the table.
    /// </summary>
    public void SelectChip(int chip)
    {
        var game = Game;
        if (game is not null)
        {
            game.RemoveMode = false;
            if (game.seatBetDict.Count > 0) game.EnablePlayButton(ButtonType.REMOVE, true);
        }
        GameShell.PlayMusic(Music.CHIPS);
        if (Owner.Parent is { } rack)
        {
            // The loop passes over this chip too, so selected may only be set to true after it.
            foreach (var child in rack.Children)
            {
                child.Transform.LocalScale = Vector2.One;
                if (child.GetComponent<BetChipAB>() is { } other) other.selected = false;
            }
        }
        if (game is not null)
        {
            game.curChip = chip;
            game.chipHighLight.SetActive(true);
            // World position, so the highlight lands on the chip even if the two have different
            // parents.
            game.chipHighLight.Transform.Position = Transform.Position;
        }
        selected = true;
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        // Restores a chip that was pressed and then left before the release.
        if (!selected) Transform.LocalScale = Vector2.One;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Down();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.Button == PointerButton.Left) Up();
    }

    public void Down() => Transform.LocalScale = new Vector2(PressedScale, PressedScale);

    public void Up() => Transform.LocalScale = Vector2.One;

    private GameAB? Game => GetComponentInParent<GameAB>();
}
