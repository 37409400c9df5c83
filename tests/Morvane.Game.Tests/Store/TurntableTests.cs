/*
 * Checks what the store shows in 3D: how the table turns under a drag, which rifle and parts are
 * visible, how the poses follow each other in time, and what meshes RifleModels builds for a level
 * or skin. The tests on the table get a world and a StoreModel from Table, then set inputs and
 * advance simulated time before reading transforms. The mesh tests call RifleModels directly and
 * compare vertices or colours.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Store;

/// <summary>The turntable, the poses and the rifle parts that follow the upgrade levels.</summary>
public class TurntableTests
{
    /// <summary>
    /// Turns a rotation into its heading about the Y axis in degrees, from -180 to 180. It takes
    /// the X and Z parts of the rotated forward vector and feeds them to Atan2, so the sign tells
    /// the direction of the turn.
    /// </summary>
    static float Yaw(Quaternion q) => MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;

    /// <summary>
    /// Hands the world back with the model because the caller must dispose it. The drag input is a
    /// bare component, so tests set IsDrag and direction themselves without a pointer.
    /// </summary>
    static (GameTestWorld w, StoreModel model) Table()
    {
        var w = new GameTestWorld();
        w.AddDataServices();
        var cam = new GameObject("Camera");
        var model = StoreTurntable.Build(cam.transform);
        model.baseRotation = new GameObject("Drag").AddComponent<UIBaseRotation>();
        w.Frames(2);
        return (w, model);
    }

    /// <summary>
    /// A dx of 30 is fed in as a direction of -30 about Y and must give a negative yaw of more than
    /// 5 degrees. Three seconds after release the table must be within half a degree of its rest
    /// position.
    /// </summary>
    [Theory]
    [InlineData(-30f)]
    [InlineData(30f)]
    public void A_drag_turns_the_table_against_its_direction_and_letting_go_eases_it_back(float dx)
    {
        var (w, model) = Table();
        using var _ = w;
        var drag = model.baseRotation!;
        drag.IsDrag = true;
        drag.direction = new Vector3(0f, -dx, 0f);
        w.Frames(20);
        float turned = Yaw(model.modelList!.localRotation);
        Assert.True(MathF.Sign(turned) == -MathF.Sign(dx) && MathF.Abs(turned) > 5f, $"turned {turned} for a drag of {dx}");
        drag.IsDrag = false;
        w.Seconds(3f);
        Assert.InRange(MathF.Abs(Yaw(model.modelList.localRotation)), 0f, 0.5f);
    }

    /// <summary>
    /// The level is held between 0 and the last part, so 7 with five parts gives 4 and -1 gives 0.
    /// With no parts the answer is -1, meaning nothing to show.
    /// </summary>
    [Theory]
    // level, parts modelled -> part shown
    [InlineData(0, 5, 0)]
    [InlineData(4, 5, 4)]
    [InlineData(7, 5, 4)]
    [InlineData(-1, 5, 0)]
    [InlineData(3, 0, -1)]
    public void A_level_past_the_modelled_parts_shows_the_last_part(int level, int parts, int shown)
        => Assert.Equal(shown, WeaponSkin.Shown(level, parts));

    [Fact]
    public void Showing_a_rifle_shows_its_owned_parts_and_hides_the_one_before()
    {
        var (w, model) = Table();
        using var _ = w;
        // Set before the rifle is shown, so that Default finds level 3 as the owned scope.
        XmlInventory.Instance!.game.Weapons[0].Zoom.Index = 3;
        model.SetModel(0);
        model.SetModel(5);
        Assert.False(model.ivModels[0]!.activeSelf);
        model.SetModel(0);
        w.Frames(2);
        var skin = model.currentModel!.GetComponent<WeaponSkin>()!;
        skin.Default();
        Assert.Equal(3, skin.scopeIndex);
        // Compares the whole row, so a second scope left visible fails as surely as a missing one.
        Assert.Equal([false, false, false, true, false], skin.scopes.Select(s => s.gameObject.activeSelf));
        model.OnUpgrade(UpgradeType.Zoom, 4);
        Assert.True(skin.scopes[4].gameObject.activeSelf);
        Assert.False(skin.scopes[3].gameObject.activeSelf);
    }

    /// <summary>
    /// A claimed pose is held until OnClaim(false); other poses run out by themselves. The waits
    /// are chosen around that: long enough for an ordinary pose to have ended while the claim must
    /// still stand.
    /// </summary>
    [Fact]
    public void The_claim_pose_holds_until_released_and_then_the_model_rests()
    {
        var (w, model) = Table();
        using var _ = w;
        model.SetModel(0);
        var pose = model.Current!;
        pose.OnClaim(true);
        w.Seconds(0.5f);
        // Asks for another pose during the hold, and this request must be ignored.
        pose.OnZoom();
        w.Seconds(3.5f);
        Assert.Same(pose.Claim, pose.currentUpgrade);
        // A pose puts its scale on the model's own transform and its position on the parent, so
        // the two are read from different objects.
        Assert.Equal(pose.Claim.myScale, pose.transform.localScale);
        pose.OnClaim(false);
        w.Seconds(1.5f);
        Assert.Same(pose.Skin, pose.currentUpgrade);
        Assert.Equal(pose.Skin.myPosition, pose.transform.parent!.localPosition);
        // A pose not held starts from rest, holds, and goes back to rest by itself.
        pose.OnRange();
        w.Seconds(0.95f);
        // At 0.95 seconds the move must be finished and the pose still holding, since the position
        // is compared exactly.
        Assert.Equal(pose.Range.myPosition, pose.transform.parent!.localPosition);
        w.Seconds(3.5f);
        Assert.Same(pose.Skin, pose.currentUpgrade);
    }

    /// <summary>
    /// An empty mesh counts as size 0, because Max and Min throw on an empty sequence.
    /// </summary>
    static float Extent(Mesh m, Func<Vector3, float> axis) => m.vertices.Length == 0 ? 0f : m.vertices.Max(axis) - m.vertices.Min(axis);

    [Theory]
    // every rifle: the part of the top level is bigger than the first level's
    [InlineData(InventoryType.Sniper_1)]
    [InlineData(InventoryType.Sniper_2)]
    [InlineData(InventoryType.Sniper_4)]
    [InlineData(InventoryType.Sniper_6)]
    public void Higher_levels_wear_a_longer_scope_a_deeper_magazine_a_longer_muzzle_and_more_rounds(InventoryType type)
    {
        var style = RifleModels.StyleOf(type);
        // After the skin, the numbers come in pairs of level and part count; low takes level 0 of
        // five for each part and high takes level 4.
        var low = new RifleDress(null, 0, 5, 0, 5, 0, 5, 0, 5);
        var high = new RifleDress(null, 4, 5, 4, 5, 4, 5, 4, 5);
        Mesh Part(RifleDress d, RiflePart p) => RifleModels.BuildPart(style, d, p);
        // Lengths along the barrel are measured on Z and the magazine's depth on Y. The factors
        // ask for a clear difference, so a tiny change in shape would not pass.
        Assert.True(Extent(Part(high, RiflePart.Scope), v => v.Z) > Extent(Part(low, RiflePart.Scope), v => v.Z) * 1.2f);
        Assert.True(Extent(Part(high, RiflePart.Magazine), v => v.Y) > Extent(Part(low, RiflePart.Magazine), v => v.Y) * 1.4f);
        Assert.True(RifleModels.MuzzlePoint(style, high).Z > RifleModels.MuzzlePoint(style, low).Z + 0.05f);
        Assert.True(Part(high, RiflePart.Ammo).vertices.Length > Part(low, RiflePart.Ammo).vertices.Length * 2);
    }

    [Fact]
    public void A_skin_repaints_the_stock_and_the_hunt_draws_the_rifle_as_owned()
    {
        using var w = new GameTestWorld();
        var cat = w.AddDataServices();
        var rifle = cat.game.Weapons[0];
        var style = RifleModels.StyleOf(InventoryType.Sniper_1);
        var plain = RifleModels.BuildPart(style, RifleModels.Dress(rifle, 0, 0, 0, 0, 0), RiflePart.Body).colors;
        var blaze = RifleModels.BuildPart(style, RifleModels.Dress(rifle, 3, 0, 0, 0, 0), RiflePart.Body).colors;
        Assert.Contains(style.Stock, plain);
        // The factory stock colour must be gone altogether, which a partial repaint would fail.
        Assert.DoesNotContain(style.Stock, blaze);
        Assert.Contains(RifleModels.PaintOf("Blaze Orange")!.Value.Stock, blaze);
        rifle.SkinIndex = 3;
        rifle.Zoom.Index = 2;
        // Takes just the rifle type, so the skin and scope level must come from the catalogue
        // object changed above.
        var owned = RifleModels.Owned(InventoryType.Sniper_1);
        Assert.Equal("Blaze Orange", owned.SkinName);
        Assert.Equal(2, owned.ZoomLevel);
    }
}
