using Morvane.Art;
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.Environments;

/// <summary>The scope is a lens, not a tunnel: clear to near its rim, and the haze held back while it is up.</summary>
public class ScopeLookTests
{
    /// <summary>Opacity of the scope picture at a share of the lens radius, on the diagonal clear of the wires.</summary>
    static float Shade(Texture2D t, float share)
    {
        float r = MathF.Min(t.width, t.height) * 0.46f;
        float d = share * r / MathF.Sqrt(2f);
        int x = (int)(t.width / 2f + d), y = (int)(t.height / 2f + d);
        return t.pixels[(y * t.width + x) * 4 + 3] / 255f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_lens_is_clear_to_near_its_rim_and_darkens_only_in_a_thin_band(int kind)
    {
        var t = ScopePainter.Paint(kind, 1280, 720);
        foreach (var share in new[] { 0.25f, 0.6f, 0.85f, 0.89f }) Assert.True(Shade(t, share) < 0.03f, $"the lens is {Shade(t, share):P0} dark at {share:P0} of its radius");
        Assert.InRange(Shade(t, 0.97f), 0.05f, 0.5f);
        Assert.True(Shade(t, 1.05f) > 0.97f, "outside the lens is not black");
    }

    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.ExponentialSquared)]
    public void The_haze_recedes_while_the_scope_is_up_and_comes_back_unchanged(FogMode mode)
    {
        using var h = HuntScene.Load(environment: false).Play();
        var rs = RenderSettings.State;
        rs.fogMode = mode;
        rs.fogStartDistance = 50f;
        rs.fogEndDistance = 400f;
        rs.fogDensity = 0.004f;
        var input = h.Player.GetComponent<InputControl>()!;
        input.ShowScope(true);
        h.T.Seconds(0.3f);
        Assert.True(input.canvasScope!.activeSelf);
        Assert.True(rs.fogStartDistance > 50f * 1.3f && rs.fogEndDistance > 400f * 1.3f, $"fog {rs.fogStartDistance}..{rs.fogEndDistance} m through the lens");
        Assert.True(rs.fogDensity < 0.004f / 1.3f);
        input.ShowScope(false);
        h.T.Frames(3);
        Assert.False(input.canvasScope.activeSelf);
        Assert.Equal((50f, 400f, 0.004f), (rs.fogStartDistance, rs.fogEndDistance, rs.fogDensity));
        // Up and down again and again: nothing creeps.
        for (int i = 0; i < 3; i++) { input.ShowScope(true); h.T.Seconds(0.3f); input.ShowScope(false); h.T.Frames(3); }
        Assert.Equal((50f, 400f, 0.004f), (rs.fogStartDistance, rs.fogEndDistance, rs.fogDensity));
    }
}
