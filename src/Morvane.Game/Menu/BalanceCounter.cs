using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Counts a balance label up (or down) to its new value, so a reward reads as money arriving. The first value
/// and any value while the label is hidden are written at once.
/// </summary>
public sealed class BalanceCounter : Behaviour
{
    public const float CountSeconds = 0.45f;

    Text? label;
    Tween? running;
    int shown;
    bool hasValue;

    /// <summary>The value the label ends on.</summary>
    public int Target { get; private set; }

    public void Show(int value)
    {
        label ??= GetComponent<Text>();
        Target = value;
        running?.Kill();
        running = null;
        if (!hasValue || !isActiveAndEnabled || label == null)
        {
            Write(value);
            return;
        }
        if (value == shown) return;
        int from = shown;
        running = Tweens.Value(from, value, CountSeconds, v => Write((int)MathF.Round(v)))
            .SetEase(Ease.OutCubic)
            .SetTarget(this)
            .OnComplete(() => { running = null; Write(Target); });
    }

    void Write(int value)
    {
        shown = value;
        hasValue = true;
        label ??= GetComponent<Text>();
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        // A hidden label shows its end value when it comes back.
        running?.Kill();
        running = null;
        if (hasValue) Write(Target);
    }
}
