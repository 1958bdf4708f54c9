using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Particles;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The centre of the card wheel: its spin animation, the power-spin badge (which also lifts the drawn card) and
/// the coin burst of a big win.
/// </summary>
public class WheelKX : Component
{
    public const float CoinScale = 0.66f;

    /// <summary>Where the drawn card sits with a power-spin badge, and without (20 above, 5 below; y runs down).</summary>
    public static readonly Vector2 ResultWithBadge = new(0, -20), ResultWithoutBadge = new(0, 5);

    public SceneObject centerWheel = null!;
    public Sprite[] powerValSprite = [];
    public Image powerSpinImg = null!;
    public Template? coinPSPrefab;
    public ParticleBurst? coinPS { get; private set; }
    public bool firstRun;
    public bool prevSpinMode;
    public int prevSpinValue;
    public ParticleBurst? centreWheelHit { get; set; }

    protected override void Awake()
    {
        firstRun = true;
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

    public void StartCenterWheelRotation(string clip)
    {
        var animator = centerWheel.GetComponent<Animator>();
        if (animator is null) return;
        animator.Enabled = true;
        animator.Play(clip);
    }

    public void StopCenterWheelRotation(string clip) { }

    public void ShowPowerModeBeforeSpin(int powerSpinValue, bool powerSpinMode) { }

    public void ShowPowerModeAfterSpin(int powerSpinValue, bool powerSpinMode) { }

    /// <summary>Cancels the badge's tweens and hides it.</summary>
    public void CancelTweens()
    {
        powerSpinImg.Owner.KillTweens();
        powerSpinImg.Owner.SetActive(false);
    }

    public void ThrowCoins()
    {
        if (coinPS is not null)
        {
            coinPS.Owner.SetActive(true);
            coinPS.Play();
        }
        GameShell.PlayEffects(Effects.COIN_ANIMATION);
    }

    /// <summary>The badge for multiplier <paramref name="powerSpinValue"/> when power spin is on, and the drawn card
    /// lifted above it; otherwise no badge and the card a little lower.</summary>
    public void ScalePowerModeOnSpin(int powerSpinValue, bool powerSpinMode)
    {
        powerSpinImg.Owner.SetActive(false);
        powerSpinImg.Owner.KillTweens();
        Vector2 at;
        if (powerSpinMode)
        {
            if (Badge(powerSpinValue) is { } s) powerSpinImg.Sprite = s;
            at = ResultWithBadge;
            powerSpinImg.Owner.SetActive(true);
        }
        else
        {
            if (Badge(1) is { } s) powerSpinImg.Sprite = s;
            at = ResultWithoutBadge;
            powerSpinImg.Owner.SetActive(false);
        }
        if (Game?.Result is { } result) result.Transform.LocalPosition = at;
    }

    /// <summary>"reset": the wheel panel slides out and the coin burst goes.</summary>
    public void ShowPowerModeOnReset(int powerSpinValue, bool powerSpinMode)
    {
        Game?.OpenPanel(false);
        coinPS?.Owner.SetActive(false);
    }

    /// <summary>The badge of a multiplier: index multiplier - 1 (0 for 0); values past the table take its last.</summary>
    private Sprite? Badge(int multiplier)
    {
        if (powerValSprite.Length == 0) return null;
        return powerValSprite[Math.Clamp(multiplier - 1, 0, powerValSprite.Length - 1)];
    }

    private GameJoker? Game => GetComponentInParent<GameJoker>();
}

/// <summary>The result frame round the drawn card, with its animation and the win background.</summary>
public class HighLightKX : Component
{
    public const string FrameAnim = "FrameAnim", FrameIdle = "FrameIdle";

    public SceneObject frame = null!;
    public Animator? animator;
    public SceneObject? HighLightBG;

    protected override void Awake() => animator = frame.GetComponent<Animator>();

    /// <summary>Hides the result frame, and with it the win glow: the glow belongs to the win it marked, and the
    /// frame shows again in every round, a losing one too.</summary>
    public void Reset()
    {
        frame.SetActive(false);
        HighLightBG?.SetActive(false);
    }

    public void PlayHighlightAnim()
    {
        frame.SetActive(true);
        animator ??= frame.GetComponent<Animator>();
        if (animator is null) return;
        animator.Enabled = true;
        animator.Speed = 1f;
        animator.CrossFade(FrameAnim, 0f);
    }

    public void StopHighlightAnim()
    {
        if (animator is null) return;
        animator.Enabled = false;
        animator.Speed = 1f;
        animator.CrossFade(FrameIdle, 0f);
    }
}
