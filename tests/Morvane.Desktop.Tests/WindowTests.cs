/*
 * Runs the desktop host from command-line options to saved screenshot and judges the pixels. Run
 * registers a scene builder with the world, lets the host draw a fixed number of frames, and loads
 * the screenshot as a Picture; the tests then look for flat colours by position and count. The
 * host comes back undisposed so that a test can still read LastStats or FramesRun, which makes the
 * test responsible for disposing it. Screenshots go to a temporary directory that belongs to the
 * test instance.
 */
using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using EColor = Morvane.Engine.Color;
using Material = Morvane.Engine.Material;
using Camera = Morvane.Engine.Camera;
using Mesh = Morvane.Engine.Mesh;

namespace Morvane.Desktop.Tests;

/// <summary>A test that needs a display; skipped with the reason when there is none (CI runs under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Only Linux is asked for a display, and either an X11 or a Wayland variable is enough.
        // Skip otherwise stays null, which tells xUnit to run the test.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: DISPLAY is unset. Run the window tests under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>
/// Classes that name this collection run one after another, and DisableParallelization keeps other
/// collections from running beside them, so two tests do not open windows at once.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>Opens the real window, draws, and reads the screenshot back.</summary>
[Collection("Window")]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own directory and
    /// an old screenshot cannot be taken for a new one.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "morvane-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A file that is still held open must not turn a passed test into a failed one, so an
    /// IOException here just leaves the directory behind.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    sealed unsafe class Picture
    {
        public int width, height;
        public EColor[] pixels = [];

        public static Picture Load(string path)
        {
            // Checked before the native load, so a host that saved nothing fails with the path in
            // the message.
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            var img = Raylib.LoadImage(path);
            // The image lives in native memory that the garbage collector does not free, hence the
            // finally.
            try
            {
                var p = new Picture { width = img.Width, height = img.Height, pixels = new EColor[img.Width * img.Height] };
                var colors = Raylib.LoadImageColors(img);
                // Copied into the managed array before the native colours are released; alpha is
                // dropped.
                for (int i = 0; i < p.pixels.Length; i++) p.pixels[i] = EColor.FromBytes(colors[i].R, colors[i].G, colors[i].B);
                Raylib.UnloadImageColors(colors);
                return p;
            }
            finally { Raylib.UnloadImage(img); }
        }

        /// <summary>
        /// Rows are stored one after another from the top: in a 640 pixel wide picture, At(10, 2)
        /// reads index 2 * 640 + 10 = 1290.
        /// </summary>
        public EColor At(int x, int y) => pixels[y * width + x];

        /// <summary>Mean position (origin top-left) of pixels close to a colour, and how many there were.</summary>
        public (Vector2 mean, int count) Where(EColor c, float tolerance = 0.12f)
        {
            var sum = Vector2.Zero;
            int n = 0;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var p = At(x, y);
                    if (MathF.Abs(p.r - c.r) < tolerance && MathF.Abs(p.g - c.g) < tolerance && MathF.Abs(p.b - c.b) < tolerance) { sum += new Vector2(x, y); n++; }
                }
            // With no match the mean is NaN, so a < or > check on it fails instead of passing by
            // luck on (0, 0).
            return (n > 0 ? sum / n : new Vector2(float.NaN), n);
        }
    }

    (DesktopHost host, int exit, Picture shot) Run(string scene, Action<Scene>? build, int frames = 3, params string[] extra)
    {
        // The scene name also names the file, and for a built scene it is the name the scene is
        // registered under.
        var path = Path.Combine(dir, scene + ".png");
        // A fixed step of about 1/60 second and a fixed seed keep the run independent of the
        // machine's speed.
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--screenshot", path, "--seed", "5" };
        // A null builder selects the demo scene; nothing is registered then, and the scene name
        // serves for the file alone.
        if (build != null) args.AddRange(["--scene", scene]);
        else args.Add("--demo");
        args.AddRange(extra);
        var parsed = CommandLine.Parse(args);
        Assert.True(parsed.Ok, parsed.Error);
        // Under the players' smallest window on purpose: software drawing stays quick.
        var host = new DesktopHost(parsed.Options! with { Width = 640, Height = 360 }, build == null ? null : w => w.Scenes.Register(scene, 900, build));
        int exit = host.Run();
        return (host, exit, Picture.Load(path));
    }

    /// <summary>
    /// Any two of these differ by more than Where's default tolerance of 0.12 in at least one
    /// channel, so a pixel cannot count for two of them. Keep that true when adding a colour.
    /// </summary>
    static readonly EColor Red = new(0.9f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f), Green = new(0.1f, 0.85f, 0.2f), Yellow = new(0.95f, 0.85f, 0.1f), Grey = new(0.5f, 0.5f, 0.5f), Magenta = new(1f, 0.1f, 0.9f);

    /// <summary>
    /// The unlit material keeps the drawn colour near the given one, which the pixel checks depend
    /// on.
    /// </summary>
    static GameObject Box(string name, Vector3 at, Vector3 size, EColor color, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material.Unlit(color);
        return go;
    }

    /// <summary>
    /// Fog is switched off because it would blend the boxes away from the exact colours that the
    /// tests search for.
    /// </summary>
    static Camera MainCamera(Vector3 at, EColor background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = at;
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.fieldOfView = 60;
        RenderSettings.fog = false;
        return cam;
    }

    [WindowFact]
    public void Demo_draws_a_varied_picture_for_120_frames()
    {
        var (host, exit, shot) = Run("demo", null, frames: 120);
        using (host)
        {
            Assert.Equal(0, exit);
            Assert.Equal(120, host.FramesRun);
            var stats = host.LastStats;
            Assert.InRange(stats.triangles, 2000, 200_000);
            Assert.InRange(stats.drawCalls, 5, 400);
            Assert.True(stats.renderersCulled > 0, "the view should cull scenery behind the camera");
        }
        var distinct = new HashSet<int>();
        float mean = 0, sq = 0;
        foreach (var p in shot.pixels)
        {
            // Each channel is cut to 5 bits and packed into 15, so pure red becomes 31 << 10 =
            // 31744. Tiny shading differences mostly fall together and do not inflate the count.
            distinct.Add(((int)(p.r * 31) << 10) | ((int)(p.g * 31) << 5) | (int)(p.b * 31));
            float l = 0.3f * p.r + 0.59f * p.g + 0.11f * p.b;
            mean += l; sq += l * l;
        }
        mean /= shot.pixels.Length;
        // Standard deviation as the root of the mean square minus the squared mean: half the
        // pixels at 0.4 and half at 0.6 give 0.26 - 0.25 = 0.01, a spread of 0.1.
        float sd = MathF.Sqrt(sq / shot.pixels.Length - mean * mean);
        Assert.True(distinct.Count > 300, $"only {distinct.Count} distinct colours: the picture looks blank");
        Assert.True(sd > 0.05f, $"luminance spread {sd:F3} is too flat");
        // Sky above, ground below.
        var top = shot.At(shot.width / 2, 2);
        var bottom = shot.At(shot.width / 2, shot.height - 3);
        // Only the leading channel is compared, so the shades of sky and ground may change as long
        // as blue leads above and green below.
        Assert.True(top.b > top.g && top.b > top.r, $"top {top} is not sky");
        Assert.True(bottom.g > bottom.b && bottom.g > bottom.r, $"bottom {bottom} is not ground");
    }

    [WindowFact]
    public void Plus_x_is_on_the_right_and_plus_y_at_the_top()
    {
        var (host, exit, shot) = Run("layout", _ =>
        {
            MainCamera(Vector3.Zero, EColor.black);
            Box("right", new Vector3(3, 0, 10), Vector3.One, Red);
            Box("left", new Vector3(-3, 0, 10), Vector3.One, Blue);
            Box("up", new Vector3(0, 3, 10), Vector3.One, Green);
        });
        using (host) Assert.Equal(0, exit);
        var (red, nr) = shot.Where(Red);
        var (blue, nb) = shot.Where(Blue);
        var (green, ng) = shot.Where(Green);
        // Counts come before positions, because the mean of a missing box is NaN and its message
        // would say little.
        Assert.True(nr > 100 && nb > 100 && ng > 100, $"boxes missing: {nr} {nb} {ng}");
        Assert.True(red.X > shot.width * 0.6f, $"+X box drawn at x={red.X}");
        Assert.True(blue.X < shot.width * 0.4f, $"-X box drawn at x={blue.X}");
        Assert.True(green.Y < shot.height * 0.4f, $"+Y box drawn at y={green.Y}");
        Assert.InRange(green.X, shot.width * 0.45f, shot.width * 0.55f);
    }

    [WindowFact]
    public void Overlay_camera_clearing_depth_draws_its_layer_over_the_main_view()
    {
        var (host, exit, shot) = Run("overlay", _ =>
        {
            var cam = MainCamera(Vector3.Zero, EColor.black);
            // The main camera leaves out layer 9, so the marker can reach the picture through the
            // overlay camera alone.
            cam.cullingMask = ~(1 << 9);
            Box("wall", new Vector3(0, 0, 5), new Vector3(20, 20, 0.2f), Grey);
            Box("marker", new Vector3(0, 0, 10), new Vector3(1.5f, 1.5f, 1.5f), Yellow, layer: 9);
            var overlay = new GameObject("Overlay").AddComponent<Camera>();
            overlay.depth = 1;
            // Clearing depth but not colour is the point of the test: the marker at z 10 is behind
            // the wall at z 5, yet must be drawn over it while the wall stays visible around it.
            overlay.clearFlags = CameraClearFlags.Depth;
            overlay.cullingMask = 1 << 9;
        });
        using (host) Assert.Equal(0, exit);
        var centre = shot.At(shot.width / 2, shot.height / 2);
        Assert.True(MathF.Abs(centre.r - Yellow.r) < 0.12f && MathF.Abs(centre.b - Yellow.b) < 0.12f, $"centre is {centre}, not the overlay marker");
        var corner = shot.At(10, 10);
        Assert.True(MathF.Abs(corner.r - Grey.r) < 0.1f && MathF.Abs(corner.g - Grey.g) < 0.1f, $"corner is {corner}, not the wall");
    }

    [WindowFact]
    public void Outline_and_xray_show_an_object_hidden_behind_a_wall()
    {
        var (host, exit, shot) = Run("thermal", _ =>
        {
            MainCamera(Vector3.Zero, EColor.black);
            Box("wall", new Vector3(0, 0, 5), new Vector3(20, 20, 0.2f), Grey);
            // The outlined box stands left and the x-ray box right, so the half of the picture in
            // which a colour appears tells which effect drew it.
            var hidden = Box("animal", new Vector3(-2, 0, 10), Vector3.One, Red);
            var r = hidden.GetComponent<MeshRenderer>()!;
            r.outline = new OutlineStyle(true, Magenta, 4);
            var ghost = Box("ghost", new Vector3(2, 0, 10), Vector3.One, Red);
            var g = ghost.GetComponent<MeshRenderer>()!;
            g.xray = true;
            g.xrayColor = new EColor(0.1f, 0.9f, 1f, 1f);
        });
        using (host) Assert.Equal(0, exit);
        var (rim, nRim) = shot.Where(Magenta, 0.15f);
        Assert.True(nRim > 20, "the outline rim is not drawn through the wall");
        Assert.True(rim.X < shot.width / 2f);
        var (ghostAt, nGhost) = shot.Where(new EColor(0.1f, 0.9f, 1f), 0.15f);
        Assert.True(nGhost > 50, "the x-ray pass does not show the hidden object");
        Assert.True(ghostAt.X > shot.width / 2f);
        // The effects may show through the wall, but the boxes' own red must stay hidden.
        Assert.Equal(0, shot.Where(Red).count);
    }

    [WindowFact]
    public void Big_meshes_are_split_for_upload_and_unseen_ones_are_culled()
    {
        int bigTriangles = 0;
        var (host, exit, _) = Run("big", _ =>
        {
            MainCamera(Vector3.Zero, EColor.black);
            var mesh = MeshBuilder.Plane(8, 8, 200, 200); // 40401 vertices
            var parts = new List<MeshPart>
            {
                new(mesh, Matrix4x4.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0) * Matrix4x4.CreateTranslation(0, 0, 10), Green),
                new(mesh, Matrix4x4.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0) * Matrix4x4.CreateTranslation(0, 0, 11), Blue),
            };
            // Two copies of 40401 vertices make 80802, more than a 16-bit index can address, so
            // the host has to split the mesh.
            var big = MeshBuilder.Merge(parts);
            Assert.True(big.vertexCount > 65535);
            bigTriangles = big.triangleCount;
            var go = new GameObject("big");
            go.AddComponent<MeshFilter>().sharedMesh = big;
            go.AddComponent<MeshRenderer>().sharedMaterial = Material.Unlit(EColor.white);
            Box("behind", new Vector3(0, 0, -10), Vector3.One, Red);
        });
        using (host)
        {
            Assert.Equal(0, exit);
            var s = host.LastStats;
            // Compared with the count taken while building, so a split that loses triangles fails.
            Assert.True(s.triangles >= bigTriangles, $"{s.triangles} drawn of {bigTriangles}");
            Assert.True(s.drawCalls >= 2, "a mesh over 65535 vertices needs at least two draws");
            // The one culled renderer is the red box at z -10, behind the camera.
            Assert.Equal(1, s.renderersCulled);
        }
    }

    /// <summary>Recolours its mesh on the third frame, after the host has uploaded it.</summary>
    sealed class Recolour : Behaviour
    {
        /// <summary>
        /// Set by the test right after AddComponent; Update relies on it being there by frame 3.
        /// </summary>
        public Mesh? mesh;
        protected override void Update()
        {
            // Equality makes the change happen once. The frames before it draw the red mesh, and
            // the run of 6 frames leaves some after it for the new upload.
            if (Time.frameCount == 3) mesh!.SetColor(Green);
        }
    }

    [WindowFact]
    public void A_changed_mesh_is_uploaded_again()
    {
        var (host, exit, shot) = Run("recolour", _ =>
        {
            MainCamera(Vector3.Zero, EColor.black);
            var go = Box("box", new Vector3(0, 0, 4), new Vector3(3, 3, 1), EColor.white);
            var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
            // The material is white, so the colour on screen comes from the mesh. The same mesh
            // object is handed to Recolour, which changes it in place.
            mesh.SetColor(Red);
            go.AddComponent<Recolour>().mesh = mesh;
        }, frames: 6);
        using (host) Assert.Equal(0, exit);
        var centre = shot.At(shot.width / 2, shot.height / 2);
        Assert.True(centre.g > 0.7f && centre.r < 0.3f, $"centre is {centre}: the recoloured mesh was not uploaded again");
    }

    [WindowFact]
    public void Unknown_scene_exits_with_code_2()
    {
        // Parsing has to accept a name it cannot look up; the unknown scene is reported by the
        // host's exit code.
        var parsed = CommandLine.Parse(["--scene", "Nowhere", "--frames", "1"]);
        using var host = new DesktopHost(parsed.Options!);
        Assert.Equal(CommandLine.UsageExitCode, host.Run());
    }
}
