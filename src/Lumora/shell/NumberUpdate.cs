using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// Names the cells of a bet grid: on first activation each direct child, in child order, gets a prefix and a
/// consecutive number as its name, and its first text shows that name. The games find seat buttons by these
/// names, so they must be the seat keys. It belongs to the shell's kit for screen templates, but no screen this
/// client builds carries one: the seats are named and labelled as their grids are built.
/// </summary>
public class NumberUpdate : Component
{
    public const float LabelFontSize = 18;

    /// <summary>The number of the first child; advances by one per child while naming.</summary>
    public int StartNumber;
    /// <summary>Prefix of the numbers 0 to 9.</summary>
    public string attachNumber = "";
    /// <summary>
    /// Prefix of the numbers from 10. Null (as opposed to empty) leaves those cells named by the bare number
    /// and their labels untouched.
    /// </summary>
    public string? attachNumber2;

    protected override void Awake()
    {
        foreach (var child in Owner.Children.ToArray())
        {
            var v = StartNumber;
            if (v <= 9) Label(child, attachNumber + v);
            else if (attachNumber2 is not null) Label(child, attachNumber2 + v);
            else child.Name = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            StartNumber++;
        }
    }

    private static void Label(SceneObject cell, string name)
    {
        cell.Name = name;
        var text = cell.GetComponent<Text>() ?? cell.GetComponentInChildren<Text>(includeInactive: true);
        if (text is null) return;
        text.Value = name;
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = LabelFontSize;
        text.Color = Color32.Black;
    }
}
