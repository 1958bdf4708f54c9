/*
 * Presents the result of a horse race as a timed chain that starts with SetWinData. That call
 * fills in the content at once but keeps the dialog at zero scale until ShowPanel runs after
 * ShowDelay. From there each tween starts the next from its completion callback, and the last one
 * schedules DisablePanel, which shrinks the dialog and deactivates its object. Reset puts the
 * moving parts back at their start positions, so it has to come before a new showing.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// The horse-race result dialog: slides in with the winning horse's pictures, name, number and the player's win,
/// stays 5 s and shrinks away.
/// </summary>
public class Windialog_RK : Component
{
    public const float ShowDelay = 1f;
    public const float SlideSeconds = 0.25f;
    public const float PartSeconds = 0.15f;
    public const float StaySeconds = 5f;
    public const float CloseSeconds = 0.5f;

    // ---- scene data ----

    public Text winTxt = null!, horseTxt = null!;
    public Image horseBadge = null!, horsePhoto = null!;
    public Vector2 winDialogStartPos, winDialogEndPos;
    public SceneObject leftPanel = null!;
    public SceneObject finishPanel = null!;
    public Vector2 finishPStartPos, finishPEndPos;
    public SceneObject finishTObj = null!;
    public Vector2 finishTStartPos, finishTEndPos;
    public SceneObject pin1Obj = null!, pin2Obj = null!;
    public Vector2 pin1StartPos, pin1EndPos, pin2StartPos, pin2EndPos;

    /// <summary>Declared and never used.</summary>
    public int windialogRotaionAngle;

    public void SetWinData(int win, TotalWinAmount totals, HorseData horse)
    {
        Owner.SetActive(true);
        Reset();
        // Zero scale hides the dialog while its object stays active during the delay; ShowPanel
        // restores full scale.
        Transform.LocalScale = Vector2.Zero;
        if (finishPanel.ChildCount > 0 && finishPanel.GetChild(0).GetComponent<Image>() is { } finish) finish.Sprite = horse.finishSprite;
        horsePhoto.Sprite = horse.horsePhoto;
        horseBadge.Sprite = horse.badgeBG;
        if (horseBadge.Owner.ChildCount > 0 && horseBadge.Owner.GetChild(0).GetComponent<Text>() is { } number)
            number.Value = horse.index.ToString(CultureInfo.InvariantCulture);
        horseTxt.Value = horse.name;
        // A win of 0 or less leaves the text empty instead of showing a number.
        winTxt.Value = win >= 1 ? win.ToString(CultureInfo.InvariantCulture) : "";
        Invoke(nameof(ShowPanel), ShowDelay);
    }

    public void Reset()
    {
        leftPanel.SetActive(false);
        Place(Owner, winDialogStartPos);
        Place(finishPanel, finishPStartPos);
        Place(finishTObj, finishTStartPos);
        Place(pin1Obj, pin1StartPos);
        Place(pin2Obj, pin2StartPos);
    }

    public void ShowPanel()
    {
        Transform.LocalScale = Vector2.One;
        Transform.TweenRotate(0, SlideSeconds);
        // The moves run one after another: dialog 0.25 s, finish panel 0.25 s, then three parts at
        // 0.15 s each, 0.95 s in all. The 5 s stay counts from the end of the last move, so a
        // tween stopped midway also stops the steps after it, closing included.
        Transform.TweenLocalMove(winDialogEndPos, SlideSeconds).OnComplete(() =>
        {
            leftPanel.SetActive(true);
            Move(finishPanel, finishPEndPos, SlideSeconds).OnComplete(() =>
                Move(finishTObj, finishTEndPos, PartSeconds).OnComplete(() =>
                    Move(pin1Obj, pin1EndPos, PartSeconds).OnComplete(() =>
                        Move(pin2Obj, pin2EndPos, PartSeconds).OnComplete(() => Invoke(nameof(DisablePanel), StaySeconds)))));
        });
    }

    public void DisablePanel()
    {
        Transform.TweenScale(0, CloseSeconds).OnComplete(() => Owner.SetActive(false));
    }

    private static void Place(SceneObject o, Vector2 position)
    {
        // Running tweens are stopped first, as they could otherwise move the object away from the
        // position set next.
        o.KillTweens();
        o.Transform.LocalPosition = position;
    }

    private static Tween Move(SceneObject o, Vector2 to, float seconds) => o.Transform.TweenLocalMove(to, seconds);
}
