using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// Sits on a slot's win text. The wheel panel covers the table while the draw plays, so a win written into a slot
/// would otherwise never be seen: each new win waits at full strength until the table is uncovered, stays in view
/// for <see cref="HoldSeconds"/> in place of the slot's digit, then fades out and gives the digit back. A chip booked
/// on the slot ends the win display at once. The text itself keeps its value until the slot wins again.
/// </summary>
public class SlotWinFade : Component
{
    /// <summary>Seconds the win stays in view once the table is uncovered.</summary>
    public float HoldSeconds = 3f;
    public float FadeSeconds = 1f;

    private Text? _text;
    private string _shown = "";
    private float _age;
    private bool _done = true;
    // The slot's amount when last looked at: a new booking shows as a change to a positive amount.
    private int _chips;

    protected override void Awake() => _text = GetComponent<Text>();

    /// <summary>A win has just been written, perhaps the same amount as the slot's last one: show it afresh.</summary>
    public void Restart()
    {
        if (_text is null) return;
        _shown = _text.Value;
        _age = 0;
        _done = _shown.Length == 0;
        _text.Alpha = _done ? 0f : 1f;
    }

    protected override void Update()
    {
        if (_text is null) return;
        var slot = GetComponentInParent<ButtonAB>();
        int chips = slot?.chipValue ?? 0;
        bool booked = chips > 0 && chips != _chips;
        _chips = chips;
        if (_text.Value != _shown)
        {
            _shown = _text.Value;
            _age = 0;
            _done = _shown.Length == 0;
            _text.Alpha = _done ? 0f : 1f;
            if (_done) ShowLabel(slot, 1f);
            return;
        }
        if (_done) return;
        if (booked)
        {
            Finish(slot);
            return;
        }
        var game = slot?.gameS;
        if (game is not null && game.TableCovered)
        {
            // The win waits in full view, and the digit the slot reset brings back stays behind it.
            ShowLabel(slot, 0f);
            return;
        }
        _age += Time.DeltaTime;
        float alpha = _age <= HoldSeconds ? 1f : Math.Clamp(1f - (_age - HoldSeconds) / FadeSeconds, 0f, 1f);
        _text.Alpha = alpha;
        ShowLabel(slot, 1f - alpha);
        if (alpha <= 0f) Finish(slot);
    }

    private void Finish(ButtonAB? slot)
    {
        if (_text is not null) _text.Alpha = 0f;
        ShowLabel(slot, 1f);
        _done = true;
    }

    private static void ShowLabel(ButtonAB? slot, float alpha)
    {
        if (slot?.Label is { } label) label.Alpha = alpha;
    }
}
