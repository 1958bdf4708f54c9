using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The few engine calls the triple-number components share: click bindings and scale tweens.</summary>
internal static class TripleNumberUi
{
    public static void OnClick(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>Tweens an object's scale with the default easing; <paramref name="onDone"/> runs at the end.</summary>
    public static void ScaleTo(SceneObject target, Vector2 scale, float seconds, Action? onDone)
    {
        var tween = target.Transform.TweenScale(scale, seconds);
        if (onDone is not null) tween.OnComplete(onDone);
    }

    public static void KillTweens(SceneObject target) => target.KillTweens();
}
