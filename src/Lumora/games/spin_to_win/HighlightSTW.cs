/*
 * Runs the frame by switching its animator on and off: playing enables it and enters one state
 * without a blend, stopping disables it and puts a still sprite back.
 */
using Lumora.Engine.Animation;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The lit frame round the drawn digit of the spin-to-win wheel, with its background.</summary>
public class HighlightSTW : Component
{
    public const string FrameState = "WheelFrame";

    public SceneObject frame = null!;
    public Animator? animator;
    /// <summary>The frame's resting picture.</summary>
    public Sprite? frameImage;
    public SceneObject HighLightBG = null!;

    protected override void Start()
    {
        animator = frame.GetComponent<Animator>();
        StopHighlightAnim();
    }

    public void StopHighlightAnim()
    {
        if (animator is null) return;
        animator.Speed = 1f;
        animator.Enabled = false;
        // A disabled animator leaves the picture it set last, so the resting one is put back by
        // hand, after the disabling.
        if (frame.GetComponent<Image>() is { } image && frameImage is not null) image.Sprite = frameImage;
    }

    public void PlayHighlightAnim()
    {
        // A call may come before Start has filled the field, so the lookup is repeated here.
        animator ??= frame.GetComponent<Animator>();
        if (animator is null) return;
        animator.Enabled = true;
        animator.Speed = 1f;
        animator.CrossFade(FrameState, 0f);
    }

    /// <summary>Hides the background.</summary>
    public void Reset() => HighLightBG.SetActive(false);
}
