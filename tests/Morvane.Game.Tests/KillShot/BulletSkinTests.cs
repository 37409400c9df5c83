using System.Numerics;
using Morvane.Art;
using Morvane.Engine;
using Morvane.Tests.KillCam;

namespace Morvane.Tests.KillShot;

public class BulletSkinTests
{
    static bool Near(Color a, Color b, float tolerance = 0.02f)
        => MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;

    // Brass (plain jacket, soft point), red tracer (tip and glow), ballistic blue (pointed polymer tip), dragon's
    // breath (the catalogue's last: pointed, tip and glow); a stored skin past the catalogue's list wears its last skin.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(11)]
    public void The_flying_bullet_wears_the_selected_skin(int skin)
    {
        using var s = KillShotScene.Load(distance: 40f);
        StatsManager.Instance!.BulletSkinId = skin;
        var model = s.Bullet.bulletModel!.GetComponentInChildren<BulletSkinModel>(includeInactive: true)!;
        s.Arm();
        s.Input.Shoot(true);
        s.T.Frames(1);
        s.Input.Shoot(false);
        Assert.True(s.T.RunUntil(() => s.Hub.IsAction, 2f));
        s.T.Frames(2);

        int worn = Math.Min(skin, XmlInventory.Instance!.game.Bullets.Count - 1);
        var look = BulletPainter.LookOf(worn);
        Assert.Equal(worn, model.SkinId);
        Assert.Equal(skin, StatsManager.Instance.BulletSkinId);
        Assert.Equal("Bullet " + look.Name, model.filter!.sharedMesh!.name);
        Assert.True(model.meshRenderer!.enabled && model.meshRenderer.gameObject.activeInHierarchy);
        // The jacket's colour is on the projectile; a tip's colour only where the skin has a tip, rings likewise.
        var colors = BulletSkinModel.Profile(look).Select(p => p.c).ToList();
        Assert.Contains(BulletSkinModel.JacketColor(look), colors);
        Assert.Equal(look.Tip != null, look.Tip is { } tip && colors.Contains(tip));
        Assert.Equal(look.Rings != null, look.Rings is { } ring && colors.Contains(ring));
        Assert.Equal(look.Glow != null, model.tracer!.activeInHierarchy);
        if (look.Glow is { } glow) Assert.True(Near(model.trail!.startColor, glow), $"trail {model.trail.startColor} for glow {glow}");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(11, true)]
    public void Only_a_ringed_skin_wears_rings(int skin, bool rings)
    {
        var look = BulletPainter.LookOf(skin);
        var colors = BulletSkinModel.Profile(look).Select(p => p.c).ToList();
        Assert.Equal(rings, look.Rings is { } ring && colors.Contains(ring));
    }

    [Fact]
    public void The_projectile_is_a_boat_tailed_ogive_no_wider_than_its_calibre()
    {
        foreach (var skin in new[] { 0, 1, 5 })
        {
            var mesh = BulletSkinModel.Build(BulletPainter.LookOf(skin));
            float Radius(Vector3 v) => new Vector2(v.X, v.Y).Length();
            float Widest(float from, float to) => mesh.vertices.Where(v => v.Z >= from && v.Z <= to).Select(Radius).DefaultIfEmpty(-1f).Max();
            float half = BulletSkinModel.Length / 2f, r = BulletSkinModel.Radius;
            Assert.All(mesh.vertices, v => Assert.InRange(v.Z, -half - 1e-4f, half + 1e-3f));
            Assert.All(mesh.vertices, v => Assert.True(Radius(v) <= r * 1.01f, $"skin {skin}: a vertex {Radius(v) / r:F2} calibres out"));
            // Narrower at the base than on the bearing band, and the nose, reaching near the full length, closes to a point or a small meplat.
            Assert.InRange(Widest(-half - 1e-4f, -half + 0.001f), r * 0.6f, r * 0.8f);
            Assert.InRange(Widest(-half + 0.011f, -half + 0.02f), r * 0.99f, r * 1.01f);
            float tip = mesh.vertices.Max(v => v.Z);
            Assert.True(tip > half - 0.007f, $"skin {skin}: the nose ends {half - tip:F4} short");
            Assert.InRange(Widest(tip - 0.002f, tip + 1e-4f), 0f, r * 0.5f);
        }
    }
}
