using System.Numerics;
using Lumora.Engine.Animation;
using Lumora.Engine.Particles;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The centre of the spin-to-win wheel: its spin animation, the power-spin badge with its pulse, and the coin
/// burst of a big win. The inner wheel (with its <see cref="SpinWheelnew"/>) lies two levels below this object.
/// </summary>
public class WheelSTW : Component, IPowerSpinWheel
{
    public const float CoinScale = 0.66f;
    /// <summary>The badge pulse: one swing of the result text's scale and the badge's alpha, and the time the badge shows.</summary>
    public const float PulseSeconds = 1f, PulseBadgeSeconds = 2f;

    public SceneObject centerWheel = null!;
    /// <summary>Badge pictures: entry m - 1 shows the multiplier m.</summary>
    public Sprite[] powerValSprite = [];
    public Image powerSpinImg = null!;
    public Template? coinPSPrefab;
    public ParticleBurst? coinPS { get; private set; }
    /// <summary>True until the first spin starts; nothing reads it.</summary>
    public bool firstRun;

    protected override void Awake()
    {
        firstRun = true;
        if (coinPSPrefab is not null)
        {
            var coins = coinPSPrefab.Build();
            coinPS = coins.GetComponent<ParticleBurst>() ?? coins.GetComponentInChildren<ParticleBurst>(includeInactive: true);
            coins.SetActive(false);
            coins.SetParent(centerWheel);
            coins.Transform.LocalPosition = Vector2.Zero;
            coins.Transform.LocalScale = new Vector2(CoinScale, CoinScale);
        }
        if (CentreChild is { } child)
        {
            if (child.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            child.SetActive(false);
        }
    }

    public void StartCenterWheelRotation(string clip)
    {
        firstRun = false;
        var child = CentreChild;
        if (child is null) return;
        child.SetActive(true);
        if (child.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.CrossFade(clip, 0f);
        }
    }

    /// <summary>Stops and hides the centre picture; the clip is not used.</summary>
    public void StopCenterWheelRotation(string clip)
    {
        var child = CentreChild;
        if (child is null) return;
        if (child.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        child.SetActive(false);
    }

    /// <summary>Hides the badge.</summary>
    public void CancelTweens() => powerSpinImg.Owner.SetActive(false);

    public void ThrowCoins()
    {
        if (coinPS is not null)
        {
            coinPS.Owner.SetActive(true);
            coinPS.Play();
        }
        GameShell.PlayEffects(Effects.COIN_ANIMATION);
    }

    /// <summary>
    /// The badge pulse of the highlight: the multiplier's badge shown, the result text's scale and the badge's
    /// alpha swinging back and forth, the badge hidden 2 s later. The flag does not change it.
    /// </summary>
    public void ScalePowerModeOnSpin(int powerSpinValue, bool powerSpinMode)
    {
        bool hasPicture = SetBadgeSprite(powerSpinValue);
        var child = CentreChild;
        child?.SetActive(false);
        var badge = powerSpinImg.Owner;
        // A multiplier without a picture would show the last round's badge: it stays hidden.
        badge.SetActive(hasPicture);
        if (child?.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        badge.KillTweens();
        powerSpinImg.KillTweens();
        var result = Game?.Result;
        if (result is not null)
        {
            result.Owner.KillTweens();
            result.Transform.TweenScale(Vector2.Zero, PulseSeconds).SetLoops(-1, LoopType.Yoyo);
        }
        powerSpinImg.TweenFade(1f, PulseSeconds).SetLoops(-1, LoopType.Yoyo);
        Invoke(nameof(disAblepowerSpin), PulseBadgeSeconds);
    }

    /// <summary>The delayed hide of the badge after its pulse.</summary>
    public void disAblepowerSpin() => powerSpinImg.Owner.SetActive(false);

    public void ShowPowerModeAfterSpin(int powerSpinValue, bool powerSpinMode)
    {
        if (powerSpinMode)
        {
            SetBadgeSprite(powerSpinValue);
        }
        else
        {
            powerSpinImg.Owner.SetActive(false);
            if (powerValSprite.Length > 0) powerSpinImg.Sprite = powerValSprite[0];
        }
    }

    /// <summary>The inner wheel's animation event: the centre picture gives way to the badge of the multiplier.</summary>
    public void ShowPowerModeOnSpin(bool powerSpinMode, int powerSpinValue)
    {
        var child = CentreChild;
        if (child is not null)
        {
            if (child.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            child.SetActive(false);
        }
        var badge = powerSpinImg.Owner;
        badge.Transform.LocalPosition = Vector2.Zero;
        badge.Transform.LocalScale = Vector2.One;
        badge.SetActive(true);
        powerSpinImg.Color = Color32.White;
        if (!powerSpinMode)
        {
            if (powerValSprite.Length > 0) powerSpinImg.Sprite = powerValSprite[0];
            Debug.Log(powerSpinValue + " onSpin");
            return;
        }
        Debug.Log("OnSpin " + powerSpinValue);
        SetBadgeSprite(powerSpinValue);
        var centre = child?.GetComponent<Image>()?.Color ?? Color32.White;
        powerSpinImg.Color = new Color32(centre.R, centre.G, centre.B, 255);
    }

    public void ShowPowerModeOnReset(int powerSpinValue, bool powerSpinMode) => coinPS?.Owner.SetActive(false);

    public void ShowPowerModeBeforeSpin(int powerSpinValue, bool powerSpinMode) { }

    public void Reset() { }

    /// <summary>Gives the badge the picture of multiplier m (entry m - 1, entry 0 for 0); a multiplier beyond the
    /// pictures has none, and the badge is hidden rather than showing a wrong one. Returns whether it has one.</summary>
    public bool SetBadgeSprite(int m)
    {
        int index = m <= 0 ? 0 : m - 1;
        if (index < powerValSprite.Length)
        {
            powerSpinImg.Sprite = powerValSprite[index];
            return true;
        }
        powerSpinImg.Owner.SetActive(false);
        return false;
    }

    private SceneObject? CentreChild => centerWheel.ChildCount > 0 ? centerWheel.GetChild(0) : null;

    private GameSpin? Game => GetComponentInParent<GameSpin>();
}
