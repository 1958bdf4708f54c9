using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

// Building the three seat grids at Init: ten single seats, one hundred pairs, and ten panels of one hundred
// triples. Each seat is made from its grid's template and named by its seat key.
public partial class Game
{
    /// <summary>Singles with the red background; the others are green.</summary>
    public static readonly int[] RedSingles = [1, 2, 5, 6, 9];

    /// <summary>Path of a triple panel's seat parent below the triple container, for panel prefix "000", "100" ...</summary>
    public static string TriplePanelPath(int panel) => (panel == 0 ? "000" : (panel * 100).ToString()) + "Pan/InnerFrame";

    private void BuildGrids()
    {
        _seatButtons.Clear();
        Build(singleBetContainer, singleBetSlotPrefab, 10, i => i.ToString(), i => Array.IndexOf(RedSingles, i) >= 0);
        Build(doubleBetContainer, doubleBetSlotPrefab, 100, i => i.ToString("D2"), Checker);
        Debug.Log("triple bet container");
        for (int n = 0; n < 10; n++)
        {
            var parent = tripleBetContainer.Find(TriplePanelPath(n));
            if (parent is null)
            {
                Debug.LogError("triple panel " + n + " has no " + TriplePanelPath(n));
                continue;
            }
            int panel = n;
            Build(parent, tripleBetSlotPrefab, 100, i => (panel * 100 + i).ToString("D3"), Checker);
        }

        // Rows of ten: a seat is red when its row and column add up to an odd number, so seat 0 is green.
        static bool Checker(int i) => ((i / 10) + (i % 10)) % 2 == 1;
    }

    private void Build(SceneObject parent, Template template, int count, Func<int, string> key, Func<int, bool> red)
    {
        foreach (var child in parent.Children.ToList()) child.Destroy();
        for (int i = 0; i < count; i++)
        {
            var seat = SceneObject.Instantiate(template, parent);
            seat.Transform.LocalScale = System.Numerics.Vector2.One;
            bool isRed = red(i);
            var button = seat.GetComponent<UISetup>();
            if (seat.GetComponent<Image>() is { } image) image.Sprite = isRed ? redImg : greenImg;
            if (button is not null)
            {
                button.redBtn = isRed;
                button.gameS = this;
            }
            seat.Name = key(i);
            if (seat.ChildCount > 0 && seat.GetChild(0).GetComponent<Text>() is { } label)
            {
                // The seat's own key, as every later display of the seat writes it: a panel-3 seat reads "305", not "5".
                label.Value = seat.Name;
                label.OutlineWidth = 0;
            }
            if (button is not null) _seatButtons[seat.Name] = button;
        }
    }
}
