using System.Collections;
using Lumora.Engine.Routines;
using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// A cell's label that shows its parent's name, half a second after it first becomes active. It belongs to the
/// shell's kit for screen templates, but no screen this client builds carries one: each cell's label is written
/// as its grid is built.
/// </summary>
public class valueTxtUpdate : Component
{
    public const float Delay = 0.5f;

    public Text? Number;

    protected override void Start()
    {
        Number = GetComponent<Text>();
        StartCoroutine(ShowParentName());
    }

    private IEnumerator ShowParentName()
    {
        yield return new WaitForSeconds(Delay);
        if (Number is not null && Owner.Parent is not null) Number.Value = Owner.Parent.Name;
    }
}
