using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using Camera = Morvane.Engine.Camera;
using EColor = Morvane.Engine.Color;
using Material = Morvane.Engine.Material;

namespace Morvane.Desktop.Tests;

/// <summary>A table of cases that needs a display; skipped with the reason when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: DISPLAY is unset. Run the window tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>The quality options the player picks reach the renderer: the shadow map's size, filter and casters,
/// and the size the 3D view is drawn at; and the shadow map darkens the ground where a caster blocks the sun.</summary>
[Collection("Window")]
public sealed class ShadowAndScaleTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "morvane-shadow-" + Guid.NewGuid().ToString("N"));

    public ShadowAndScaleTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>A lit ground, a post standing on it, a high sun from one side and a camera looking down at both.</summary>
    static void Yard(bool post = true)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 9, -9);
        camGo.transform.rotation = MathX.FromEuler(45, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.fieldOfView = 60;
        RenderSettings.fog = false;
        var sunGo = new GameObject("Sun");
        // Down and towards +X: the post's shadow falls on its +X side.
        sunGo.transform.rotation = MathX.FromEuler(50, 90, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = EColor.white;
        sun.intensity = 0.8f;
        RenderSettings.sun = sun;
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(40, 40, 8, 8);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.sharedMaterial = Material.Lit(new EColor(0.5f, 0.5f, 0.5f));
        gr.castShadows = false;
        if (!post) return;
        var box = new GameObject("Post");
        box.transform.position = new Vector3(0, 2, 0);
        box.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(1, 4, 1));
        box.AddComponent<MeshRenderer>().sharedMaterial = Material.Lit(new EColor(0.8f, 0.3f, 0.2f));
    }

    (DesktopHost host, string shot) Run(string name, Action setup, bool post = true)
    {
        var path = Path.Combine(dir, name + ".png");
        var parsed = CommandLine.Parse(["--frames", "4", "--fixed-dt", "0.0166667", "--screenshot", path, "--scene", name, "--data-dir", Path.Combine(dir, "data-" + name)]);
        Assert.True(parsed.Ok, parsed.Error);
        // Under the players' smallest window on purpose: software drawing stays quick.
        var host = new DesktopHost(parsed.Options! with { Width = 640, Height = 360 }, w => w.Scenes.Register(name, 900, _ => { setup(); Yard(post); }));
        Assert.Equal(0, host.Run());
        return (host, path);
    }

    // level, the player's shadow switch (null: the level's own), render scale (0: the level's own),
    // then what the renderer must have drawn: map side, filter taps, width of the 3D view in a 640 px window.
    [WindowTheory]
    [InlineData(0, null, 0f, 0, 0, 480)]
    [InlineData(1, null, 0f, 0, 0, 640)]
    [InlineData(2, null, 0f, 1024, 1, 640)]
    [InlineData(3, null, 0f, 2048, 4, 640)]
    [InlineData(0, true, 0f, 1024, 1, 480)]
    [InlineData(2, true, 0f, 1024, 4, 640)]
    [InlineData(3, false, 0f, 0, 0, 640)]
    [InlineData(2, null, 0.5f, 1024, 1, 320)]
    public void Quality_options_reach_the_renderer(int level, bool? shadowSwitch, float renderScale, int mapSide, int taps, int viewWidth)
    {
        var (host, _) = Run($"quality{level}{shadowSwitch}{renderScale}", () =>
        {
            Settings.graphicsQuality = level;
            Settings.shadow = shadowSwitch ?? false;
            Settings.Apply();
            if (shadowSwitch == null) QualitySettings.SetQualityLevel(level);
            if (renderScale > 0) QualitySettings.renderScale = renderScale;
        });
        using (host)
        {
            var s = host.LastStats;
            Assert.Equal(mapSide, s.shadowMapSize);
            Assert.Equal(taps, s.shadowTaps);
            Assert.Equal(mapSide > 0 ? 1 : 0, s.shadowCasters);
            Assert.Equal(viewWidth, s.viewWidth);
            Assert.Equal(viewWidth * 360 / 640, s.viewHeight);
        }
    }

    static float Luma(EColor c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>Mean brightness of the ground on each side of the post's foot (the middle of the picture).</summary>
    static unsafe (float left, float right) Sides(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(img);
            float Mean(int x0, int x1)
            {
                float sum = 0; int n = 0;
                for (int y = img.Height / 2 - 6; y < img.Height / 2 + 4; y++)
                    for (int x = x0; x < x1; x++) { var c = colors[y * img.Width + x]; sum += Luma(EColor.FromBytes(c.R, c.G, c.B)); n++; }
                return sum / n;
            }
            var r = (Mean(img.Width / 2 - 80, img.Width / 2 - 30), Mean(img.Width / 2 + 30, img.Width / 2 + 80));
            Raylib.UnloadImageColors(colors);
            return r;
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void The_post_shades_the_ground_on_the_far_side_from_the_sun_only_with_shadows_on()
    {
        var (on, onShot) = Run("shadow-on", () => { QualitySettings.SetQualityLevel(3); QualitySettings.antiAliasing = 0; });
        on.Dispose();
        var (off, offShot) = Run("shadow-off", () => QualitySettings.SetQualityLevel(1));
        off.Dispose();
        var (bare, bareShot) = Run("shadow-bare", () => { QualitySettings.SetQualityLevel(3); QualitySettings.antiAliasing = 0; }, post: false);
        bare.Dispose();
        var (onL, onR) = Sides(onShot);
        var (offL, offR) = Sides(offShot);
        var (bareL, bareR) = Sides(bareShot);
        Assert.True(onR < onL * 0.8f, $"with shadows the post's lee ({onR:0.000}) should be darker than its sunny side ({onL:0.000})");
        Assert.True(MathF.Abs(offR - offL) < 0.03f, $"without shadows both sides should match ({offL:0.000} / {offR:0.000})");
        // No post, no shadow: the map itself darkens nothing (no acne on the open ground).
        Assert.True(MathF.Abs(bareR - bareL) < 0.03f && MathF.Abs(bareL - offL) < 0.03f, $"open ground {bareL:0.000} / {bareR:0.000} against {offL:0.000}");
    }
}
