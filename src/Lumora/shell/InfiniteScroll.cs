using System.Numerics;
using Lumora.Engine.Scene;
using Lumora.Engine.Tweening;

namespace Corvex;

/// <summary>
/// A carousel of pages that wraps round: an arrow slides the current page out to one side while the next (or
/// previous) page slides in from the other to its resting place.
/// </summary>
public class InfiniteScroll : Component
{
    public const float SlideSeconds = 0.5f;

    /// <summary>The carousel's resting place when the scene names none: 60 pixels below the centre.</summary>
    public static readonly Vector2 DefaultRestingPosition = new(0, 60);

    public List<SceneObject> tabs = new();
    /// <summary>Positions just outside the view, left and right.</summary>
    public SceneObject? leftCursor;
    public SceneObject? rightCursor;
    public Vector2 defaultPos = DefaultRestingPosition;
    /// <summary>The page in view.</summary>
    public int CurretnTab;
    /// <summary>The last page's index.</summary>
    public int count;

    protected override void Start()
    {
        count = tabs.Count - 1;
        for (int i = 0; i < tabs.Count; i++)
            tabs[i].Transform.LocalPosition = i == 0 ? defaultPos : CursorPosition(rightCursor);
    }

    private Vector2 CursorPosition(SceneObject? cursor) => cursor?.Transform.LocalPosition ?? defaultPos;

    /// <summary>An arrow: with <paramref name="left"/> the next page comes in from the right, otherwise the previous one from the left.</summary>
    public void Movement(bool left)
    {
        if (tabs.Count == 0) return;
        var old = tabs[Math.Clamp(CurretnTab, 0, tabs.Count - 1)];
        if (left)
        {
            CurretnTab = CurretnTab + 1 > count ? 0 : CurretnTab + 1;
            tabs[CurretnTab].Transform.LocalPosition = CursorPosition(rightCursor);
            SlideX(old, CursorPosition(leftCursor).X);
        }
        else
        {
            CurretnTab = CurretnTab - 1 < 0 ? count : CurretnTab - 1;
            tabs[CurretnTab].Transform.LocalPosition = CursorPosition(leftCursor);
            SlideX(old, CursorPosition(rightCursor).X);
        }
        SlideX(tabs[CurretnTab], defaultPos.X);
    }

    /// <summary>Stops every slide of the carousel where it is.</summary>
    public void cancel()
    {
        foreach (var page in tabs) page.KillTweens();
    }

    private static void SlideX(SceneObject page, float x)
    {
        // A slide still running from a quick earlier press would fight this one and leave the page half-way.
        page.KillTweens();
        var t = page.Transform;
        page.TweenValue(t.LocalPosition.X, x, SlideSeconds, v => t.LocalPosition = new Vector2(v, t.LocalPosition.Y));
    }
}
