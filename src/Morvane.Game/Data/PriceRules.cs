namespace Morvane;

/// <summary>Discount arithmetic shared by every price: steps of 5 percent, integer maths, truncating division.</summary>
public static class PriceRules
{
    public const int StepPercent = 5;
    /// <summary>Twenty steps take the whole price; stored steps beyond it are read as twenty.</summary>
    public const int MaxSteps = 100 / StepPercent;

    /// <summary>(steps × price × 5) / 100, truncated toward zero.</summary>
    public static int Discount(int price, int steps) => (int)((long)steps * price * StepPercent / 100);

    /// <summary>The price after the discount of <paramref name="steps"/> steps.</summary>
    public static int Apply(int price, int steps) => price - Discount(price, steps);

    /// <summary>A stored step count limited to 0..20, so a damaged value can never make a price negative.</summary>
    public static int ClampSteps(int stored, string key)
    {
        if (stored >= 0 && stored <= MaxSteps) return stored;
        DataGuard.Warn($"Discount \"{key}\" holds {stored} steps; reading it as {Math.Clamp(stored, 0, MaxSteps)}.");
        return Math.Clamp(stored, 0, MaxSteps);
    }

    /// <summary>a + b without wrapping past the int range (absurd rewards must not flip a balance's sign).</summary>
    public static int AddSaturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
