/*
 * Draws small shapes on a Canvas2D and checks the result by reading pixels back. Most checks rest
 * on one idea: opaque white on a clear canvas leaves each pixel's alpha equal to its coverage, so
 * single pixels test edges and the sum of alpha tests area in square pixels. Expected areas come
 * from plain geometry. Later tests cover blending, strokes, gradients, shadows, outlines, layers
 * and export, where the order of drawing calls matters because effects work on what is already on
 * the canvas.
 */
using Morvane.Art;
using Morvane.Engine;

namespace Morvane.Tests.Art;

public class RasterizerTests
{
    static float Alpha(Canvas2D c, int x, int y) => c.GetPixel(x, y).a;

    /// <summary>
    /// Adds up coverage, so a pixel half covered by opaque white counts as half a square pixel. The
    /// sum equals the area only if the shape lies inside the canvas and nothing is painted twice.
    /// </summary>
    static float AlphaSum(Canvas2D c)
    {
        float s = 0;
        for (int y = 0; y < c.Height; y++) for (int x = 0; x < c.Width; x++) s += Alpha(c, x, y);
        return s;
    }

    /// <summary>
    /// Finds the darkest spot of a translucent drawing, which rises above the paint's own alpha
    /// where pieces were blended over each other.
    /// </summary>
    static float MaxAlpha(Canvas2D c)
    {
        float m = 0;
        for (int y = 0; y < c.Height; y++) for (int x = 0; x < c.Width; x++) m = MathF.Max(m, Alpha(c, x, y));
        return m;
    }

    [Fact]
    public void Rectangle_edges_get_fractional_coverage()
    {
        var c = new Canvas2D(10, 6);
        c.FillRect(2.5f, 1.25f, 3.75f, 4, Color.white);   // x 2.5..6.25, y 1.25..5.25
        // The canvas stores 8-bit coverage: a pixel is right to a step or so of 1/255.
        const float step = 1.5f / 255;
        // A float as last argument is an absolute tolerance; in the tests below an int there means
        // decimal places.
        Assert.Equal(0, Alpha(c, 1, 3), step);
        // Pixel x spans x to x + 1, so column 2 is covered from 2.5 to 3, and column 6 only from 6
        // to 6.25.
        Assert.Equal(0.5f, Alpha(c, 2, 3), step);
        Assert.Equal(1, Alpha(c, 4, 3), step);
        Assert.Equal(0.25f, Alpha(c, 6, 3), step);
        Assert.Equal(0, Alpha(c, 7, 3), step);
        Assert.Equal(0.75f, Alpha(c, 4, 1), step);
        Assert.Equal(0.25f, Alpha(c, 4, 5), step);
        // At a corner the two partial coverages multiply: 0.5 * 0.75 = 0.375.
        Assert.Equal(0.5f * 0.75f, Alpha(c, 2, 1), step);
        Assert.Equal(0.25f * 0.75f, Alpha(c, 6, 1), step);
        Assert.Equal(3.75f * 4, AlphaSum(c), 0.1f);
    }

    /// <summary>
    /// The tolerance grows as the circle shrinks, since rounding weighs more on a small area:
    /// radius 0.6 covers only about 1.13 pixels. The off-grid centre keeps the edge from falling
    /// evenly on pixel borders.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.01f)]
    [InlineData(3.5f, 0.05f)]
    [InlineData(0.6f, 0.08f)]
    public void Circle_area_matches_pi_r_squared(float r, float tolerance)
    {
        var c = new Canvas2D(64, 64);
        c.FillCircle(31.3f, 32.7f, r, Color.white);
        float expected = MathF.PI * r * r;
        Assert.InRange(AlphaSum(c), expected * (1 - tolerance), expected * (1 + tolerance));
    }

    [Fact]
    public void Ellipse_through_a_transform_keeps_its_area()
    {
        var c = new Canvas2D(80, 80);
        // Moving and turning keep the area and the scale doubles it, so 100 pi becomes 200 pi,
        // about 628.
        c.Translate(40, 40);
        c.Rotate(30);
        c.Scale(2, 1);
        c.FillCircle(0, 0, 10, Color.white);   // an ellipse of radii 20 and 10
        Assert.InRange(AlphaSum(c), MathF.PI * 200 * 0.99f, MathF.PI * 200 * 1.01f);
    }

    [Fact]
    public void Even_odd_makes_a_hole_where_non_zero_fills()
    {
        // Two nested squares wound the same way.
        var p = new Path2D().Rect(2, 2, 16, 16).Rect(6, 6, 8, 8);
        var eo = new Canvas2D(20, 20);
        eo.Fill(p, Color.white, FillRule.EvenOdd);
        var nz = new Canvas2D(20, 20);
        nz.Fill(p, Color.white, FillRule.NonZero);
        // Pixel (10, 10) lies in both squares, so its winding is 2: even, hence empty under
        // EvenOdd, but not zero, hence filled under NonZero.
        Assert.Equal(0, Alpha(eo, 10, 10), 3);
        Assert.Equal(1, Alpha(eo, 4, 10), 3);
        Assert.Equal(1, Alpha(nz, 10, 10), 3);
        Assert.Equal(16 * 16 - 8 * 8, AlphaSum(eo), 1);
    }

    [Fact]
    public void Self_crossing_star_differs_by_fill_rule()
    {
        // A pentagram drawn as one line: the middle is wound twice.
        var p = new Path2D();
        // Each step of 144 degrees skips a corner, and five steps make 720 degrees, two full turns
        // about the centre (20, 21). The first point is the top one, as y grows downwards.
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + i * 144) * MathF.PI / 180;
            float x = 20 + 18 * MathF.Cos(a), y = 21 + 18 * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        var eo = new Canvas2D(40, 40);
        eo.Fill(p, Color.white, FillRule.EvenOdd);
        var nz = new Canvas2D(40, 40);
        // No rule is passed here, so this also pins NonZero as the default.
        nz.Fill(p, Color.white);
        Assert.Equal(0, Alpha(eo, 20, 21), 2);
        Assert.Equal(1, Alpha(nz, 20, 21), 2);
        // Inside the top point of the star the winding is 1, so EvenOdd fills it too.
        Assert.Equal(1, Alpha(eo, 20, 8), 2);
    }

    [Fact]
    public void Concave_polygon_leaves_its_notch_empty()
    {
        var c = new Canvas2D(30, 30);
        // A "C": the notch on the right must stay clear.
        c.FillPolygon(Color.white, 2, 2, 28, 2, 28, 10, 10, 10, 10, 20, 28, 20, 28, 28, 2, 28);
        Assert.Equal(0, Alpha(c, 20, 15), 3);
        Assert.Equal(1, Alpha(c, 5, 15), 3);
        Assert.Equal(1, Alpha(c, 20, 5), 3);
        // The 26 by 26 square less the 18 by 10 notch gives 496.
        Assert.Equal(26 * 26 - 18 * 10, AlphaSum(c), 1);
    }

    [Fact]
    public void Clip_rect_bounds_drawing_until_restored()
    {
        var c = new Canvas2D(20, 20);
        c.Save();
        // The clip covers pixels 5 to 14 on both axes; 4 and 15 are the first ones outside. The
        // fill below is larger than the canvas, so the clip alone decides the 100 painted pixels.
        c.ClipRect(5, 5, 10, 10);
        c.FillRect(-10, -10, 40, 40, Color.white);
        Assert.Equal(1, Alpha(c, 5, 5), 3);
        Assert.Equal(1, Alpha(c, 14, 14), 3);
        Assert.Equal(0, Alpha(c, 4, 10), 3);
        Assert.Equal(0, Alpha(c, 15, 10), 3);
        Assert.Equal(100, AlphaSum(c), 1);
        c.Restore();
        // This corner was outside the clip, so ink here shows that Restore lifted it.
        c.FillRect(0, 0, 2, 2, Color.white);
        Assert.Equal(1, Alpha(c, 0, 0), 3);
    }

    [Fact]
    public void Shapes_outside_the_canvas_or_broken_draw_nothing()
    {
        // All the shapes share one canvas, so a single zero sum at the end covers them: off-canvas
        // rectangles, an empty path, a NaN coordinate, a zero radius and a zero-width stroke of a
        // lone point.
        var c = new Canvas2D(16, 16);
        c.FillRect(-50, -50, 10, 10, Color.white);
        c.FillRect(100, 3, 10, 10, Color.white);
        c.Fill(new Path2D(), Color.white);
        c.FillPolygon(Color.white, 1, 1, float.NaN, 5, 9, 9);
        c.FillCircle(8, 8, 0, Color.white);
        c.Stroke(new Path2D().MoveTo(3, 3), 0, Color.white);
        Assert.Equal(0, AlphaSum(c), 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Canvas2D(0, 10));
    }

    /// <summary>
    /// Over opaque blue, SourceOver and SourceAtop agree: red 1 * 0.5, blue 1 * (1 - 0.5), alpha 1.
    /// DestinationOver leaves the blue on top, hiding the red. DestinationOut scales the blue's
    /// alpha by 1 - 0.5, while its colour reads back as full blue because GetPixel returns straight
    /// alpha.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.SourceOver, 0.5f, 0, 0.5f, 1f)]
    [InlineData(BlendMode.SourceAtop, 0.5f, 0, 0.5f, 1f)]
    [InlineData(BlendMode.DestinationOver, 0, 0, 1, 1)]
    [InlineData(BlendMode.DestinationOut, 0, 0, 1, 0.5f)]
    public void Blend_modes_combine_half_red_with_opaque_blue(BlendMode mode, float r, float g, float b, float a)
    {
        var c = new Canvas2D(4, 4);
        c.FillRect(0, 0, 4, 4, Color.blue);
        c.Blend = mode;
        c.FillRect(0, 0, 4, 4, new Color(1, 0, 0, 0.5f));
        var p = c.GetPixel(1, 1);
        Assert.Equal(r, p.r, 2);
        Assert.Equal(g, p.g, 2);
        Assert.Equal(b, p.b, 2);
        Assert.Equal(a, p.a, 2);
    }

    [Fact]
    public void Atop_paints_only_where_there_is_ink()
    {
        var c = new Canvas2D(10, 4);
        c.FillRect(0, 0, 5, 4, Color.blue);
        c.Blend = BlendMode.SourceAtop;
        // Covers the whole canvas, but only the blue columns 0 to 4 may take the red. This is
        // where SourceAtop parts from SourceOver.
        c.FillRect(0, 0, 10, 4, Color.red);
        Assert.Equal(1, c.GetPixel(2, 2).r, 2);
        Assert.Equal(0, Alpha(c, 7, 2), 3);
    }

    [Fact]
    public void Stroke_pieces_union_without_doubling_translucent_overlaps()
    {
        var c = new Canvas2D(40, 40);
        // A sharp zigzag: its segment pieces and joints overlap heavily.
        c.StrokePolyline(new Color(1, 1, 1, 0.5f), 6, LineCap.Round, 5, 5, 35, 20, 5, 35, 30, 35);
        // Two pieces blended one after the other would reach 0.5 + 0.5 * 0.5 = 0.75. The narrow
        // range leaves room only for 8-bit rounding.
        Assert.InRange(MaxAlpha(c), 0.49f, 0.505f);
    }

    /// <summary>
    /// Expected area is the outline's length times the stroke width of 3. The rounded box has
    /// straight sides of 28 - 2 * 8 = 12, and its four corners together make one full circle of
    /// radius 8.
    /// </summary>
    public static TheoryData<string, Path2D, float> ClosedOutlines() => new()
    {
        { "circle", new Path2D().Circle(20, 20, 12), 2 * MathF.PI * 12 * 3 },
        { "rounded box", new Path2D().RoundRect(6, 6, 28, 28, 8), (4 * 12 + 2 * MathF.PI * 8) * 3 },
        // Sides overlap in the inner corner squares; round joins add a quarter disc outside each corner.
        { "square", new Path2D().Rect(6, 6, 28, 28), 4 * 28 * 3 - 4 * 1.5f * 1.5f + MathF.PI * 1.5f * 1.5f },
    };

    [Theory]
    [MemberData(nameof(ClosedOutlines))]
    public void Stroking_a_closed_outline_leaves_its_inside_empty(string what, Path2D outline, float area)
    {
        var c = new Canvas2D(40, 40);
        c.Stroke(outline, 3, Color.white);
        // The middle is at least 12 pixels from each outline while the stroke reaches only 1.5, so
        // paint here means the inside was filled.
        Assert.True(Alpha(c, 20, 20) < 0.001f, $"{what}: the middle is painted");
        Assert.InRange(AlphaSum(c), area * 0.98f, area * 1.02f);
    }

    /// <summary>
    /// The line is 20 long and 4 wide, giving 80. Square caps add 2 * 4 at each end, so 96; round
    /// caps add two half discs of radius 2, about 12.57.
    /// </summary>
    [Theory]
    [InlineData(LineCap.Butt, 80f)]
    [InlineData(LineCap.Square, 96f)]
    [InlineData(LineCap.Round, 92.57f)]
    public void Stroke_area_follows_width_length_and_caps(LineCap cap, float area)
    {
        var c = new Canvas2D(40, 12);
        c.StrokeLine(10, 6, 30, 6, 4, Color.white, cap);
        Assert.InRange(AlphaSum(c), area * 0.985f, area * 1.015f);
    }

    [Fact]
    public void Linear_gradient_runs_from_start_to_end_colour()
    {
        var c = new Canvas2D(32, 2);
        c.FillAll(Brush.Linear(0, 0, 32, 0, Color.black, Color.white));
        // Starts below any colour value, so the first pixel passes.
        float prev = -1;
        for (int x = 0; x < 32; x++)
        {
            float v = c.GetPixel(x, 0).r;
            Assert.True(v >= prev - 1e-4f, $"gradient dips at {x}");
            prev = v;
        }
        // The ends are not exactly 0 and 1, since a pixel is sampled somewhere within its width
        // and one pixel is 1/32 of the gradient.
        Assert.InRange(c.GetPixel(0, 0).r, 0, 0.05f);
        Assert.InRange(c.GetPixel(31, 0).r, 0.95f, 1);
    }

    [Fact]
    public void Radial_gradient_is_brightest_at_its_centre()
    {
        var c = new Canvas2D(21, 21);
        // The centre 10.5 is the middle of pixel 10, so pixels 3 and 17 lie equally far from it
        // and must match.
        c.FillAll(Brush.Radial(10.5f, 10.5f, 10, Color.white, Color.black));
        Assert.True(c.GetPixel(10, 10).r > 0.9f);
        Assert.True(c.GetPixel(0, 10).r < 0.1f);
        Assert.Equal(c.GetPixel(3, 10).r, c.GetPixel(17, 10).r, 2);
    }

    [Fact]
    public void Drop_shadow_goes_under_and_towards_its_offset()
    {
        var c = new Canvas2D(40, 40);
        c.FillRect(10, 10, 10, 10, Color.white);
        // Must follow the fill, because the shadow takes its shape from the canvas content. The
        // square at 10 to 20 casts it at 16 to 26, so (23, 23) shows shadow alone.
        c.DropShadow(6, 6, 2, Color.black);
        // The shape itself is unchanged, the shadow shows below and to the right, not above-left.
        Assert.Equal(1, c.GetPixel(15, 15).r, 2);
        Assert.True(Alpha(c, 23, 23) > 0.4f);
        Assert.Equal(0, Alpha(c, 7, 7), 2);
        Assert.True(c.GetPixel(23, 23).r < 0.05f);
    }

    [Fact]
    public void Outline_surrounds_the_drawing_with_a_band_of_its_width()
    {
        var c = new Canvas2D(30, 30);
        c.FillRect(10, 10, 10, 10, Color.white);
        c.Outline(3, Color.black);
        // The band covers columns 7 to 9 beside the square, so 8 is inside it and 5 is clear.
        Assert.True(Alpha(c, 8, 15) > 0.95f);
        Assert.Equal(0, c.GetPixel(8, 15).r, 2);
        Assert.Equal(0, Alpha(c, 5, 15), 2);
        Assert.Equal(1, c.GetPixel(15, 15).r, 2);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    public void Outline_of_a_translucent_shape_is_as_translucent_as_the_shape(float alpha)
    {
        // Growing a shape takes the largest alpha around a pixel; piling shifted copies would darken it.
        var c = new Canvas2D(30, 30);
        c.FillRect(10, 10, 10, 10, Color.white.WithAlpha(alpha));
        c.Outline(3, Color.black);
        Assert.Equal(alpha, Alpha(c, 8, 15), 0.03f);
        // Two layers of the same alpha combine here: 0.2 gives 0.36 and 0.6 gives 0.84.
        Assert.Equal(alpha + alpha * (1 - alpha), Alpha(c, 15, 15), 0.03f); // the band runs on under the shape
        Assert.Equal(0, Alpha(c, 5, 15), 0.01f);
    }

    [Fact]
    public void Outline_corners_are_round()
    {
        var c = new Canvas2D(40, 40);
        c.FillRect(15, 15, 10, 10, Color.white);
        c.Outline(6, Color.black);
        // Six pixels straight out of an edge is inside the band; six along the diagonal of a corner is not.
        Assert.True(Alpha(c, 10, 20) > 0.9f);
        // The middle of pixel (10, 10) is 4.5 from the corner on each axis, about 6.36 away in a
        // straight line. A square-cornered band of 6 would cover it.
        Assert.True(Alpha(c, 10, 10) < 0.1f, $"corner alpha {Alpha(c, 10, 10)}");
    }

    [Fact]
    public void A_gradient_fading_to_clear_keeps_its_colour()
    {
        var c = new Canvas2D(32, 2);
        c.FillAll(Brush.Linear(0, 0, 32, 0, new Color(1, 0.6f, 0, 1), new Color(0, 0, 0, 0)));
        // Half way the colour is the start's at half alpha, not a grey from blending towards black.
        var mid = c.GetPixel(16, 0);
        // At the middle, premultiplied red is 0.5 and green 0.3; divided by alpha 0.5 they give
        // back 1 and 0.6.
        Assert.InRange(mid.a, 0.4f, 0.6f);
        Assert.Equal(1, mid.r, 0.05f);
        Assert.Equal(0.6f, mid.g, 0.05f);
    }

    [Fact]
    public void Elliptical_radial_gradient_stretches_along_its_long_radius()
    {
        var c = new Canvas2D(40, 20);
        // The middles of the compared pixels lie 10.5 of 20 along x and 2.5 of 5 along y, about
        // 0.525 and 0.5 of the way out, hence the loose tolerance.
        c.FillAll(Brush.RadialEllipse(20, 10, 20, 5, new GradientStop(0, Color.white), new GradientStop(1, Color.black)));
        // Half way out along x and along y read the same shade.
        Assert.Equal(c.GetPixel(30, 10).r, c.GetPixel(20, 12).r, 0.08f);
        // Beyond the short radius of 5 the last stop's colour carries on.
        Assert.True(c.GetPixel(20, 17).r < 0.1f);
    }

    [Fact]
    public void Layers_composite_with_opacity_and_clear_only_what_they_drew()
    {
        var c = new Canvas2D(20, 20);
        var layer = c.NewLayer();
        layer.FillRect(0, 0, 10, 10, Color.white);
        c.DrawLayer(layer, 0.5f);
        Assert.Equal(0.5f, Alpha(c, 5, 5), 2);
        Assert.Equal(0, Alpha(c, 15, 15), 3);
        // Clears the layer's own pixels; what was already composited onto the canvas stays.
        layer.Clear();
        Assert.Equal(0, layer.GetPixel(5, 5).a, 3);
        layer.FillRect(10, 10, 10, 10, Color.white);
        c.DrawLayer(layer);
        Assert.Equal(1, Alpha(c, 15, 15), 3);
        // Had the first square survived Clear, this second, full-opacity DrawLayer would have
        // raised the pixel to 1.
        Assert.Equal(0.5f, Alpha(c, 5, 5), 2);
    }

    [Fact]
    public void Texture_output_is_straight_alpha_with_row_zero_at_top()
    {
        var c = new Canvas2D(4, 4);
        c.FillRect(0, 0, 4, 1, new Color(1, 0, 0, 0.5f));
        var t = c.ToTexture();
        // Straight alpha keeps red at 255; premultiplied red would be about 128.
        Assert.Equal(255, t.pixels[0]);
        Assert.InRange(t.pixels[3], 127, 128);
        // Alpha of the first pixel in row 3, the bottom one. It would hold ink if the rows were
        // flipped.
        Assert.Equal(0, t.pixels[(3 * 4) * 4 + 3]);
    }
}
