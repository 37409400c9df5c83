using Morvane.Engine;
using Morvane.Tests.FirstPerson;

namespace Morvane.Tests.Gameplay;

/// <summary>
/// The hub holds the kit's parts by their seams. The hub outlives the scene, so once the rig is gone a partner
/// must read as missing through the seam as well as through the kit's own view; an interface reference would
/// otherwise skip the destroyed check that the concrete type's null comparison makes.
/// </summary>
public class HubPartnerTests
{
    public static TheoryData<string> Partners => ["player", "holder", "weapon"];

    static object? BySeam(GameController hub, string which) => which switch
    {
        "player" => KitUtil.Live(hub.playerBody),
        "holder" => KitUtil.Live(hub.P_Weapons),
        _ => KitUtil.Live(hub.weaponBehave),
    };

    static object? ByKit(GameController hub, string which) => which switch
    {
        "player" => hub.Player(),
        "holder" => hub.Weapons(),
        _ => hub.DrawnWeapon(),
    };

    [Theory]
    [MemberData(nameof(Partners))]
    public void A_destroyed_partner_reads_as_missing_through_its_seam_and_the_kit(string which)
    {
        using var f = new KitFixture();
        f.Begin();
        var live = BySeam(f.Hub, which);
        Assert.NotNull(live);
        Assert.Same(live, ByKit(f.Hub, which));

        SceneObject.Destroy(f.Rig.Root);
        f.W.Frames(1);

        Assert.NotNull(which switch { "player" => (object?)f.Hub.playerBody, "holder" => f.Hub.P_Weapons, _ => f.Hub.weaponBehave });
        Assert.Null(BySeam(f.Hub, which));
        Assert.Null(ByKit(f.Hub, which));
    }

    sealed class PlainLook : IZoomWeapon
    {
        public float ZoomFieldOfView { get; set; }
    }

    [Fact]
    public void A_partner_that_is_no_scene_object_stays_as_it_is()
    {
        IZoomWeapon plain = new PlainLook();
        Assert.Same(plain, KitUtil.Live(plain));
        Assert.Null(KitUtil.Live<IZoomWeapon>(null));
    }
}
