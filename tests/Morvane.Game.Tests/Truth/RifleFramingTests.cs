using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.Truth;

/// <summary>
/// The first-person rifle lies over the HUD's picture but under its presses, so where it covers a button the
/// button looks gone. Its rest moves off the reload, zoom and fire buttons at every window shape.
/// </summary>
public class RifleFramingTests
{
    static readonly RectF Box = new(100f, 100f, 50f, 40f);

    [Theory]
    // triangle corners (ax, ay, bx, by, cx, cy), margin, overlaps
    [InlineData(110, 110, 120, 110, 115, 120, 0, true)]     // wholly inside the rect
    [InlineData(0, 0, 400, 0, 0, 400, 0, true)]             // the rect wholly inside the triangle
    [InlineData(0, 0, 90, 0, 0, 90, 0, false)]              // apart on both axes
    [InlineData(60, 130, 130, 60, 60, 60, 0, false)]        // boxes overlap, but the long edge passes the rect's corner
    [InlineData(60, 160, 160, 60, 60, 60, 0, true)]         // the long edge cuts the corner off
    [InlineData(125, 0, 126, 0, 125, 300, 0, true)]         // a thin sliver through the middle, no corner inside
    [InlineData(155, 110, 170, 110, 160, 130, 0, false)]    // just right of it
    [InlineData(155, 110, 170, 110, 160, 130, 6, true)]     // within the margin
    [InlineData(0, 0, 0, 0, 0, 0, 0, false)]                // a degenerate point outside
    public void A_triangle_overlaps_a_rect_exactly_when_no_axis_separates_them(float ax, float ay, float bx, float by, float cx, float cy, float margin, bool overlaps)
        => Assert.Equal(overlaps, RifleFraming.TriangleOverlapsRect(new(ax, ay), new(bx, by), new(cx, cy), Box, margin));

    [Fact]
    public void With_nothing_to_keep_clear_the_rifle_stays_where_it_was_designed()
    {
        var rest = new Vector3(0.16f, -0.19f, 0.56f);
        Vector3[] verts = [new(0, 0, 0), new(0.1f, 0, 0), new(0, 0.1f, 0)];
        Assert.Equal(rest, RifleFraming.ClearRest(verts, [0, 1, 2], Quaternion.Identity, rest, 46f, new Vector2(1280, 720), []));
    }

    public static TheoryData<int, int> Windows() => new() { { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 1280, 960 }, { 2560, 1080 }, { 1024, 768 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_drawn_rifle_covers_none_of_the_buttons_beside_it(int width, int height)
    {
        using var s = HuntScene.Load(environment: false);
        Screen.SetWindowSize(width, height, false);
        UiSystem.ScreenSize = new Vector2(width, height);
        s.Play();
        s.T.Frames(3);

        var control = s.Player.GetComponentInChildren<CameraControl>()!;
        var rects = control.keepClear.Select(c => c.GetScreenRect()).ToList();
        Assert.Equal(3, rects.Count);
        var window = new Vector2(width, height);
        foreach (var r in rects) Assert.True(r.xMin >= 0 && r.xMax <= width && r.yMin >= 0 && r.yMax <= height, $"a button outside the window: {r}");

        var model = s.Hub.DrawnWeapon()!.rifleModel!;
        var mesh = model.GetComponent<MeshFilter>()!.sharedMesh!;
        var toHolder = model.transform.localToWorldMatrix * control.weaponRoot!.worldToLocalMatrix;
        var holderSpace = mesh.vertices.Select(v => Vector3.Transform(v, toHolder)).ToArray();
        float fov = control.weaponCamera!.fieldOfView;

        Assert.False(RifleFraming.Covers(holderSpace, mesh.triangles, Quaternion.Identity, control.RifleRest, fov, window, rects),
            $"the rifle at {control.RifleRest} covers a button at {width}x{height}");
        // Still the rifle in hand: moved by at most the allowed shift from where it was designed.
        Assert.InRange(Vector3.Distance(control.RifleRest, KitFactory.RiflePosition), 0f, RifleFraming.MaxShift + 1e-4f);
        // And drawn where the sway now holds it, close to that rest.
        Assert.InRange(Vector3.Distance(control.weaponRoot.localPosition, control.RifleRest), 0f, 0.06f);
    }
}
