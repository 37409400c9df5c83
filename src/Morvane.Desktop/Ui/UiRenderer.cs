/*
 * Turns the UI system's draw list into Raylib calls, in list order, so later items cover earlier
 * ones. Init loads the fonts and has to run before AttachTo, which otherwise does nothing, and
 * before Render, which needs the faces for text. Render sets the clip for each item and hands it
 * to DrawImage, DrawRaw or DrawText by the type of its graphic; partly filled images go on to
 * DrawFill. The clip in force and the draw count are the state these methods share.
 */
using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using EColor = Morvane.Engine.Color;
using Image = Morvane.Engine.Image;
using RColor = Raylib_cs.Color;
using Text = Morvane.Engine.Text;

namespace Morvane.Desktop;

/// <summary>
/// Draws the UI system's draw list over the 3D view: solid, gradient and rounded panels, sprites (simple,
/// nine-slice, filled), raw images, and text in the loaded faces, clipped by masks with the scissor, plus the
/// caret of the focused input field. Nothing here allocates per frame: text is drawn from code points
/// copied onto the stack.
/// </summary>
internal sealed unsafe class UiRenderer(GpuCache cache) : IDisposable
{
    readonly GpuCache cache = cache;
    readonly Fonts fonts = new();
    bool loaded;
    /// <summary>
    /// The scissor rectangle now in force, or null for none. SetClip trusts this value when it
    /// decides to do nothing, so scissor mode must not be changed around it.
    /// </summary>
    RectF? activeClip;
    /// <summary>
    /// Restarts at zero in Render. It counts drawing steps, not GPU calls: a panel with its outline
    /// adds one, while each pass over a line of text adds its own.
    /// </summary>
    public int drawCalls;

    public Fonts Fonts => fonts;

    public void Init()
    {
        // A second load would overwrite the font handles and lose the textures behind the first
        // ones.
        if (loaded) return;
        fonts.Load();
        loaded = true;
    }

    /// <summary>Points the engine's text layout at our font metrics (once per world).</summary>
    public void AttachTo(World world)
    {
        _ = world;
        // Before Init the advance tables hold only zeros, and layout would measure glyphs as
        // having no width. The measurer is static, so it serves every world in the process.
        if (loaded) TextLayout.Measurer = fonts;
    }

    public void Render(int screenW, int screenH)
    {
        drawCalls = 0;
        var ui = UiSystem.Current;
        // Set before the list is requested, so anything that reads the size while building it sees
        // this frame's value.
        UiSystem.ScreenSize = new Vector2(screenW, screenH);
        var list = ui.GetDrawList();
        if (list.Count == 0) return;
        // A caret needs both a selected object with an InputField and that field being focused;
        // otherwise no text item gets one.
        InputField? focused = ui.selectedGameObject is { } sel && sel.GetComponent<InputField>() is { isFocused: true } f ? f : null;
        activeClip = null;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            SetClip(it.clipped ? it.clipRect : null);
            switch (it.graphic)
            {
                case Image img: DrawImage(img, it); break;
                case RawImage raw: DrawRaw(raw, it); break;
                case Text txt: DrawText(txt, it, focused != null && ReferenceEquals(focused.textComponent, txt) ? focused : null); break;
            }
        }
        // Closes the last item's scissor, which would otherwise go on cutting whatever is drawn
        // after the UI.
        SetClip(null);
    }

    void SetClip(RectF? clip)
    {
        // Neighbouring items with the same clip share one scissor; each change makes Raylib flush
        // its batch.
        if (clip == activeClip) return;
        if (activeClip != null) Raylib.EndScissorMode();
        activeClip = clip;
        // Raylib takes whole pixels, so the origin rounds down and the size rounds up, each on its
        // own: x 10.6 with width 20.2 clips from 10 to 31.
        if (clip is { } c)
            Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(c.y), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
    }

    static RColor Rl(EColor c) => SceneRenderer.ToRl(c);

    static Rectangle RectOf(in UiDrawItem it) => new(it.rect.x, it.rect.y, it.rect.width, it.rect.height);

    void DrawImage(Image img, in UiDrawItem it)
    {
        var r = RectOf(it);
        var col = it.color;
        float radius = img.cornerRadius * Math.Min(it.scale.X, it.scale.Y);
        // A fill of 0.9999 or more takes the ordinary path, which can also draw rounded corners,
        // outlines and nine-slices; DrawFill does none of these.
        bool filled = img.type == ImageType.Filled && img.fillAmount < 0.9999f;
        if (img.sprite == null)
        {
            if (filled) { DrawFill(img, it, null, default); return; }
            if (img.useGradient && radius <= 0.5f)
            {
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), Rl(img.gradientTop * it.tint), Rl(img.gradientBottom * it.tint));
            }
            else if (radius > 0.5f)
            {
                // Raylib wants the radius as a share of half the shorter side: radius 8 on a 100
                // by 40 panel gives 8 / 20 = 0.4. Larger radii stop at 1, a fully round end.
                float roundness = Math.Clamp(radius / (Math.Min(r.Width, r.Height) * 0.5f), 0f, 1f);
                // The rounded rectangle takes a single colour, so a gradient is reduced to its
                // midpoint here.
                var c = img.useGradient ? Rl(EColor.Lerp(img.gradientTop, img.gradientBottom, 0.5f) * it.tint) : Rl(col);
                // A gradient brings its own colours, so a transparent item colour hides only the
                // plain panel. The outline is tested separately and can show without a body.
                if (col.a > 0 || img.useGradient) Raylib.DrawRectangleRounded(r, roundness, 8, c);
                if (img.outlineWidth > 0 && img.outlineColor.a > 0)
                    Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, img.outlineWidth * it.scale.Y, Rl(img.outlineColor * it.tint));
                drawCalls++;
                return;
            }
            else if (MathF.Abs(it.rotation) > 0.01f)
            {
                // Raylib turns the rectangle about the given origin. Placing it at the middle of
                // the quad's diagonal, with half the size as origin, makes it spin about its own
                // centre.
                var center = (it.quad.bottomLeft + it.quad.topRight) * 0.5f;
                Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, it.size.X, it.size.Y), it.size * 0.5f, it.rotation, Rl(col));
            }
            else Raylib.DrawRectangleRec(r, Rl(col));
            if (img.outlineWidth > 0 && img.outlineColor.a > 0) Raylib.DrawRectangleLinesEx(r, img.outlineWidth * it.scale.Y, Rl(img.outlineColor * it.tint));
            drawCalls++;
            return;
        }

        var tex = cache.Get(img.sprite.texture);
        // With no texture from the cache the image is left out for this frame and not counted.
        if (tex is not { } t) return;
        var src = new Rectangle(img.sprite.rect.x, img.sprite.rect.y, img.sprite.rect.width, img.sprite.rect.height);
        if (filled) { DrawFill(img, it, t, src); return; }
        // A sliced image whose sprite has no border is drawn like a simple one.
        if (img.type == ImageType.Sliced && img.sprite.border != Vector4.Zero)
        {
            var b = img.sprite.border; // left, bottom, right, top
            var info = new NPatchInfo { Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(t, info, r, Vector2.Zero, 0, Rl(col));
        }
        else
        {
            var dst = r;
            // Fits the sprite inside the rectangle and centres it. A 200 by 100 sprite in a 300 by
            // 100 rectangle has ratio 2 against 3, so it gets width 200 and moves right by 50. The
            // height checks keep both divisions defined.
            if (img.preserveAspect && src.Height > 0 && r.Height > 0)
            {
                float a = src.Width / src.Height;
                if (r.Width / r.Height > a) { float w = r.Height * a; dst = new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
                else { float h = r.Width / a; dst = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
            }
            if (MathF.Abs(it.rotation) > 0.01f)
            {
                var center = (it.quad.bottomLeft + it.quad.topRight) * 0.5f;
                Raylib.DrawTexturePro(t, src, new Rectangle(center.X, center.Y, it.size.X, it.size.Y), it.size * 0.5f, it.rotation, Rl(col));
            }
            else Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, Rl(col));
        }
        drawCalls++;
    }

    /// <summary>A partly filled image: bars shrink the rectangle, radial fills sweep a fan from the centre.</summary>
    void DrawFill(Image img, in UiDrawItem it, Raylib_cs.Texture2D? tex, Rectangle src)
    {
        var r = RectOf(it);
        float f = img.fillAmount;
        if (f <= 0) return;
        var col = Rl(it.color);
        // Without a texture src is empty as well; a size of 1 keeps the division in FanVertex
        // defined and gives coordinates of 0.
        float tw = tex?.Width ?? 1, th = tex?.Height ?? 1;
        if (img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            Rectangle d = r, s = src;
            if (img.fillMethod == FillMethod.Horizontal)
            {
                // Target and source shrink by the same share, so the picture is uncovered rather
                // than squeezed. At 0.25 a 200 wide bar is 50 wide, and with right origin it
                // starts 150 further right.
                d.Width = r.Width * f; s.Width = src.Width * f;
                if (img.fillOrigin == (int)OriginHorizontal.Right) { d.X = r.X + r.Width - d.Width; s.X = src.X + src.Width - s.Width; }
            }
            else
            {
                d.Height = r.Height * f; s.Height = src.Height * f;
                // Bottom origin grows upwards on screen.
                if (img.fillOrigin == (int)OriginVertical.Bottom) { d.Y = r.Y + r.Height - d.Height; s.Y = src.Y + src.Height - s.Height; }
            }
            if (tex is { } t) Raylib.DrawTexturePro(t, s, d, Vector2.Zero, 0, col);
            else Raylib.DrawRectangleRec(d, col);
            drawCalls++;
            return;
        }
        float total = img.fillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
        float start = img.fillMethod == FillMethod.Radial360 ? img.fillOrigin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f } : -90f;
        // Negative angles run clockwise on screen: Radial360 at 0.25 with fillClockwise sweeps -90
        // degrees.
        float sweep = total * f * (img.fillClockwise ? -1 : 1);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // About one triangle for each 6 degrees, so a 90 degree sweep takes 15; small sweeps still
        // get 3.
        int segs = Math.Max(3, (int)(MathF.Abs(sweep) / 6f));
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int k = 0; k < segs; k++)
        {
            // Angles are measured counter-clockwise on screen with 0 to the right; screen Y points down.
            float a0 = (start + sweep * k / segs) * MathX.Deg2Rad, a1 = (start + sweep * (k + 1) / segs) * MathX.Deg2Rad;
            var p0 = Edge(r, c, a0); var p1 = Edge(r, c, a1);
            FanVertex(c, r, src, tw, th);
            if (sweep < 0) { FanVertex(p0, r, src, tw, th); FanVertex(p1, r, src, tw, th); }
            else { FanVertex(p1, r, src, tw, th); FanVertex(p0, r, src, tw, th); }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        drawCalls++;
    }

    /// <summary>Where a ray from the centre at that angle leaves the rectangle.</summary>
    static Vector2 Edge(Rectangle r, Vector2 c, float a)
    {
        // The sine is negated because screen Y points down.
        var d = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        float hx = r.Width / 2, hy = r.Height / 2;
        // A ray parallel to a pair of sides never meets them, so their distance becomes huge and
        // the other pair decides. For a 200 by 100 rectangle at 45 degrees the distances are about
        // 141 and 71; the smaller puts the point 50 right and 50 up, on the top edge.
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    static void FanVertex(Vector2 p, Rectangle r, Rectangle src, float tw, float th)
    {
        // Carries the point's relative place in the rectangle over to src, then divides by the
        // texture size. Halfway across a source at 64 with width 32 in a 256 wide texture gives 80
        // / 256 = 0.3125. The lower bound avoids dividing by a zero width.
        float u = (src.X + (p.X - r.X) / Math.Max(r.Width, 1e-3f) * src.Width) / tw;
        float v = (src.Y + (p.Y - r.Y) / Math.Max(r.Height, 1e-3f) * src.Height) / th;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawRaw(RawImage raw, in UiDrawItem it)
    {
        if (raw.texture == null) { Raylib.DrawRectangleRec(RectOf(it), Rl(it.color)); drawCalls++; return; }
        if (cache.Get(raw.texture) is not { } t) return;
        var uv = raw.uvRect;
        // uvRect holds fractions of the texture while Raylib wants texels: 0.25 of a 256 wide
        // texture becomes 64.
        var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
        Raylib.DrawTexturePro(t, src, RectOf(it), Vector2.Zero, 0, Rl(it.color));
        drawCalls++;
    }

    void DrawText(Text txt, in UiDrawItem it, InputField? caretOf)
    {
        var layout = txt.GetLayout();
        // An empty field that has focus goes on, because its caret must still be drawn.
        if (layout.lines.Count == 0 && caretOf == null) return;
        var font = fonts.Face(txt.bold);
        // Layout sizes are unscaled while the item's rectangle is in screen units, so each layout
        // length below is multiplied by k.
        float k = it.scale.Y;
        float size = layout.fontSize * k;
        float lineH = layout.lineHeight * k;
        var r = it.rect;
        int anchor = (int)txt.alignment;
        // The alignment value counts along rows of three: 5 gives column 2 and row 1, which is
        // right and middle.
        int col3 = anchor % 3, row3 = anchor / 3;
        float blockH = layout.lines.Count * lineH;
        float y0 = row3 switch { 0 => r.y, 1 => r.y + (r.height - blockH) / 2, _ => r.y + r.height - blockH };
        // The glyph box is a little shorter than the line; centre it in the line.
        float glyphOffset = (lineH - size) * 0.5f;
        var s = txt.text.AsSpan();
        var color = Rl(it.color);
        // NaN means that no line has claimed the caret yet.
        float caretX = float.NaN, caretY = y0;
        int caret = caretOf?.caretPosition ?? -1;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            float w = line.width * k;
            float x = col3 switch { 0 => r.x, 1 => r.x + (r.width - w) / 2, _ => r.x + r.width - w };
            float y = y0 + li * lineH + glyphOffset;
            // Lines are ranges into the text, so the layout has to belong to the current string or
            // the slice can fail.
            var run = s.Slice(line.start, line.length);
            if (run.Length > 0)
            {
                // Passes run from back to front: shadow, four shifted outline copies, then the
                // text itself. With both effects on, a line costs six DrawRun calls. A positive
                // shadow Y moves the shadow up.
                if (txt.shadow) DrawRun(font, run, new Vector2(x + txt.shadowDistance.X * k, y - txt.shadowDistance.Y * k), size, Rl(txt.shadowColor * it.tint));
                if (txt.outline)
                {
                    var oc = Rl(txt.outlineColor * it.tint);
                    float ow = txt.outlineWidth * k;
                    DrawRun(font, run, new Vector2(x - ow, y), size, oc);
                    DrawRun(font, run, new Vector2(x + ow, y), size, oc);
                    DrawRun(font, run, new Vector2(x, y - ow), size, oc);
                    DrawRun(font, run, new Vector2(x, y + ow), size, oc);
                }
                DrawRun(font, run, new Vector2(x, y), size, color);
            }
            // Both ends count, so the caret can stand after the last character. Where one line
            // ends at the index the next begins, the later line overwrites the position and wins.
            if (caret >= line.start && caret <= line.start + line.length)
            {
                caretX = x + fonts.MeasureWidth(s.Slice(line.start, caret - line.start), layout.fontSize, txt.bold, txt.font) * k;
                caretY = y0 + li * lineH;
            }
        }
        // Blinks by Raylib's clock: shown for the first 0.55 of each second.
        if (caretOf != null && (Raylib.GetTime() % 1.0) < 0.55)
        {
            // With no line to stand on, the caret takes the edge or middle that the alignment
            // names.
            if (float.IsNaN(caretX)) caretX = col3 switch { 0 => r.x, 1 => r.x + r.width / 2, _ => r.x + r.width };
            Raylib.DrawRectangleRec(new Rectangle(caretX, caretY + lineH * 0.12f, Math.Max(1.5f, k * 1.5f), lineH * 0.76f), color);
        }
    }

    void DrawRun(Font font, ReadOnlySpan<char> run, Vector2 pos, float size, RColor c)
    {
        // Bounds the stack buffer; characters of a run beyond 1024 are not drawn.
        int n = Math.Min(run.Length, 1024);
        int* cps = stackalloc int[n];
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            char ch = run[i];
            // A surrogate pair becomes one code point and uses up two characters, so count can end
            // below n.
            if (char.IsHighSurrogate(ch) && i + 1 < n && char.IsLowSurrogate(run[i + 1])) { cps[count++] = char.ConvertToUtf32(ch, run[i + 1]); i++; }
            else cps[count++] = ch;
        }
        // This spacing equals the one MeasureWidth adds, once that is scaled by k, which keeps the
        // caret in line with the glyphs.
        Raylib.DrawTextCodepoints(font, cps, count, pos, size, Fonts.Spacing(size), c);
        drawCalls++;
    }

    /// <summary>
    /// Releases only the fonts created here; the cache was passed in and is left alone.
    /// </summary>
    public void Dispose() => fonts.Dispose();
}
