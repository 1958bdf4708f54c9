using System.Globalization;
using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>The strip of past winners: slot 0 the most recent, each with the horse's picture, name and number.</summary>
public class ScoreCard_RK : Component
{
    /// <summary>Scene data: the slots; each has an image, child 0 the name text and child 1 the number text.</summary>
    public SceneObject[] gamehistoryObjs = [];

    /// <summary>Scene data: one picture per horse index.</summary>
    public Sprite?[] numberSprites = [];

    /// <summary>Scene data; not used.</summary>
    public Sprite?[] bonusImages = [];

    /// <summary>Scene data: the picture of a place with no winner to show.</summary>
    public Sprite? emptySprite;

    private GameRokan? Game => GetComponentInParent<GameRokan>();

    public void Reset()
    {
        foreach (var slot in gamehistoryObjs) Empty(slot);
    }

    public void ShowSpinHistory(Dictionary<int, SpinHistory> history)
    {
        var horses = Game?.horselist ?? [];
        for (int i = 0; i < gamehistoryObjs.Length; i++)
        {
            var slot = gamehistoryObjs[i];
            // A short list, or a draw that is no horse, leaves the slot empty rather than showing a stale winner.
            if (!history.TryGetValue(i, out var entry)
                || !int.TryParse(entry.luckyNo, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || n < 0 || n >= horses.Length)
            {
                Empty(slot);
                continue;
            }
            SetText(slot, 0, horses[n].name);
            SetText(slot, 1, (n + 1).ToString(CultureInfo.InvariantCulture));
            if (slot.GetComponent<Image>() is { } image)
            {
                image.Color = Color32.White;
                image.Sprite = n < numberSprites.Length ? numberSprites[n] : null;
            }
        }
    }

    private void Empty(SceneObject slot)
    {
        if (slot.GetComponent<Image>() is { } image)
        {
            image.Color = Color32.White;
            image.Sprite = emptySprite;
        }
        SetText(slot, 0, "");
        SetText(slot, 1, "");
    }

    private static void SetText(SceneObject slot, int child, string value)
    {
        if (slot.ChildCount > child && slot.GetChild(child).GetComponent<Text>() is { } text) text.Value = value;
    }
}
