using Lumora.Engine.Scene;
using Lumora.Engine.UI;

namespace Corvex;

/// <summary>
/// Sits on a slot's win text: each new win it is written shows at full strength, stays for
/// <see cref="HoldSeconds"/> and then fades out, so a win of the last draw does not sit on top of the slot's digit
/// once the next round has brought the digit back. The text itself keeps its value until the slot wins again.
/// </summary>
public class SlotWinFade : Component
{
    /// <summary>From the winning slots' marking to a little before the next round's reset at the hall's pace.</summary>
    public float HoldSeconds = 8f;
    public float FadeSeconds = 1f;

    private Text? _text;
    private string _shown = "";
    private float _age;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text is null) return;
        if (_text.Value != _shown)
        {
            _shown = _text.Value;
            _age = 0;
            _text.Alpha = 1f;
            return;
        }
        if (_shown.Length == 0) return;
        _age += Time.DeltaTime;
        if (_age > HoldSeconds) _text.Alpha = Math.Clamp(1f - (_age - HoldSeconds) / FadeSeconds, 0f, 1f);
    }
}
