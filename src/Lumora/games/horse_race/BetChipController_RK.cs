using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>The horse-race chip rack: its chips in rack order (a later chip is a larger value) and the current chip.</summary>
public class BetChipController_RK : Component
{
    /// <summary>Scene data: the chips, in rack order.</summary>
    public BetChip_RK[] betChips = [];

    /// <summary>Value of the current chip; each bet books this amount.</summary>
    public int curSelectedChip;

    /// <summary>Scene data: the marker placed over the current chip.</summary>
    public SceneObject? chipHighlight;

    /// <summary>Scene data: true, the marker shows the current chip; false, the current chip grows to 1.1.</summary>
    public bool showHighlight;

    protected override void Awake() => chipHighlight?.SetActive(showHighlight);

    /// <summary>Selects the chip at <paramref name="index"/> of the rack, as its click does.</summary>
    public void SelectChip(int index)
    {
        if ((uint)index < (uint)betChips.Length) betChips[index].SelectChip();
    }

    public void ResetChips()
    {
        foreach (var chip in betChips) chip.ResetChip();
    }

    /// <summary>Every chip shows its enabled (true) or disabled (false) picture; the chips stay clickable.</summary>
    public void DisableChips(bool enable)
    {
        foreach (var chip in betChips) chip.EnableButton(enable);
    }
}
