using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>A slow scale pulse that draws the eye to the one thing to press (the hunt button, a reward).</summary>
public sealed class Breathe : Behaviour
{
    public float amount = 0.03f;
    public float period = 2.4f;

    protected override void Update()
    {
        float k = 1f + MathF.Sin(Time.unscaledTime * MathF.Tau / period) * amount;
        transform.localScale = new Vector3(k, k, 1f);
    }

    protected override void OnDisable() => transform.localScale = Vector3.One;
}

/// <summary>Turns a picture slowly about the view axis (the rays behind a reward).</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 12f;

    protected override void Update()
        => transform.localRotation = MathX.FromEuler(0f, 0f, -Time.unscaledTime * degreesPerSecond % 360f);
}
