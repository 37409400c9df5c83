/*
 * Checks the paths under which ArtLibrary serves its painted pictures. Most tests register the
 * library in a fresh ResourceStore and load by path, looking at size, identity, borders or pixels;
 * others go through a World's static Resources or paint directly without a store. Bad paths must
 * come back as null without an error in the log. The weapon tests also pass a skin namer, which
 * can choose an icon's look in place of its position.
 */
using Morvane.Art;
using Morvane.Engine;

namespace Morvane.Tests.Art;

public class ArtLibraryTests
{
    /// <summary>
    /// Each call gives a new store, so pictures loaded by one test, or by an earlier call, are not
    /// shared with the next.
    /// </summary>
    static ResourceStore Store(ArtLibrary.SkinNamer? namer = null)
    {
        var store = new ResourceStore(null, new LogHub());
        ArtLibrary.RegisterAll(store, namer);
        return store;
    }

    [Theory]
    [InlineData("Weapons/0/Icons/0", 256, 128)]
    [InlineData("Weapons/5/Icons/4", 256, 128)]
    [InlineData("Weapons/3/Icons/17", 256, 128)]
    [InlineData("Weapons/Bullets/4", 128, 128)]
    [InlineData("Weapons/Bullets/bullet_3", 128, 128)]
    [InlineData("Gears/0/7", 128, 128)]
    [InlineData("Gears/1/3", 128, 128)]
    [InlineData("Gears/2/6", 128, 128)]
    [InlineData("OfferPacks/Icons/11", 128, 128)]
    [InlineData("OfferPacks/Packs/2", 512, 256)]
    [InlineData("Flags/us", 96, 64)]
    [InlineData("Flags/qq", 96, 64)]
    [InlineData("Icons/Reload", 128, 128)]
    [InlineData("Items/Cash", 128, 128)]
    [InlineData("Items/Xps", 128, 128)]
    [InlineData("Kits/Health/2", 128, 128)]
    [InlineData("Animals/Moose", 160, 100)]
    [InlineData("Cards/Whitetail Deer", 240, 320)]
    [InlineData("Cards/Snow Leopard/1/Legendary", 240, 320)]
    [InlineData("Cards/Bear/Misty Wetlands/2", 240, 320)]
    [InlineData("Scopes/MilDot", 1280, 720)]
    [InlineData("UI/Panel", 96, 96)]
    [InlineData("UI/Button/SecondaryPressed", 96, 96)]
    [InlineData("UI/Spinner/11", 64, 64)]
    [InlineData("UI/Logo", 1024, 256)]
    public void Registered_paths_load_as_sprites_and_textures(string path, int w, int h)
    {
        var store = Store();
        var sprite = store.Load<Sprite>(path);
        Assert.NotNull(sprite);
        Assert.Equal(w, sprite.texture.width);
        Assert.Equal(h, sprite.texture.height);
        var tex = store.Load<Texture2D>(path);
        // The sprite and the texture at one path share one Texture2D, and a second load returns
        // the same sprite, so a path is not painted anew on each load.
        Assert.Same(sprite.texture, tex);
        Assert.Same(sprite, store.Load<Sprite>(path));
    }

    /// <summary>
    /// Each row spoils a path in one way: a word for a number, a missing or extra segment, or an
    /// unknown name. "UI/Spinner/12" lies just past frame 11, which loads above.
    /// </summary>
    [Theory]
    [InlineData("Weapons/x/Icons/0")]
    [InlineData("Weapons/0/Icons")]
    [InlineData("Weapons/0/Skins/1")]
    [InlineData("Weapons/Bullets/none")]
    [InlineData("Gears/1")]
    [InlineData("Gears/a/b")]
    [InlineData("OfferPacks/Icons/first")]
    [InlineData("Icons/NotAnIcon")]
    [InlineData("Items/Nothing")]
    [InlineData("Cards/Dragon")]
    [InlineData("Cards/Deer/Moon/1")]
    [InlineData("Cards/Deer/1/Mythic")]
    [InlineData("Scopes/Laser")]
    [InlineData("UI/Button/Purple")]
    [InlineData("UI/Button/3")]
    [InlineData("UI/Spinner/12")]
    [InlineData("UI/Nothing")]
    [InlineData("Flags/us/big")]
    public void Malformed_or_unknown_paths_are_missing_not_errors(string path)
    {
        // Builds its own store because the sink has to be attached to the log that the store
        // reports to.
        var log = new LogHub();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var store = new ResourceStore(null, log);
        ArtLibrary.RegisterAll(store);
        Assert.Null(store.Load<Sprite>(path));
        Assert.DoesNotContain(sink.Lines, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Registering_in_a_world_serves_its_static_resources()
    {
        // Resources is static and answers through the created world, so the world has to exist
        // before the load and is disposed at the end.
        using var world = World.Create(new WorldOptions { LogSinks = [new CaptureLogSink()] });
        ArtLibrary.RegisterAll(world);
        var icon = Resources.Load<Sprite>("Weapons/2/Icons/0");
        Assert.NotNull(icon);
        Assert.Same(icon, Resources.Load<Sprite>("Weapons/2/Icons/0"));
    }

    [Fact]
    public void Sliced_interface_sprites_keep_their_borders()
    {
        var store = Store();
        // Without a border a sprite would be stretched whole, rounded corners included.
        foreach (var p in new[] { "UI/Panel", "UI/Button/Primary", "UI/Button/DangerPressed", "UI/BarBack", "UI/BarFill/Success" })
        {
            var s = store.Load<Sprite>(p);
            Assert.NotNull(s);
            Assert.True(s.border.X > 0, p);
        }
    }

    [Fact]
    public void Load_all_lists_every_flag_and_finds_us()
    {
        var flags = Store().LoadAll<Sprite>("Flags");
        Assert.True(flags.Length >= 30);
        Assert.Contains(flags, f => f.name == "us");
        // Duplicate names would mean that two flags answer to the same code.
        Assert.Equal(flags.Length, flags.Select(f => f.name).Distinct().Count());
    }

    [Fact]
    public void Skin_names_from_the_catalogue_choose_the_weapon_look()
    {
        // The namer gets the weapon type and icon number from the path: "Weapons/0/Icons/1" asks
        // for (0, 1). The name it returns leads to the Blaze look, and null would keep the look of
        // the position.
        var named = Store((t, k) => t == 0 && k == 1 ? "Blaze Orange" : null).Load<Texture2D>("Weapons/0/Icons/1");
        var plain = Store().Load<Texture2D>("Weapons/0/Icons/1");
        Assert.NotNull(named);
        Assert.Equal(WeaponPainter.Paint(WeaponPainter.ModelForType[0], WeaponPainter.Look.Blaze).pixels, named.pixels);
        Assert.NotEqual(plain!.pixels, named.pixels);
    }

    [Fact]
    public void A_namer_that_fails_leaves_the_icon_to_its_position()
    {
        // The exception must not reach the caller; the icon is then painted as type 1, position 2,
        // as if no name had been given.
        var store = Store((t, k) => throw new IndexOutOfRangeException());
        var tex = store.Load<Texture2D>("Weapons/1/Icons/2");
        Assert.NotNull(tex);
        Assert.Equal(WeaponPainter.Paint(1, 2).pixels, tex.pixels);
    }

    [Fact]
    public void Direct_paint_serves_the_same_paths_as_the_store()
    {
        foreach (var p in new[] { "Gears/2/5", "Items/Gold", "UI/Panel", "Flags/jp" })
        {
            var direct = ArtLibrary.PaintTexture(p);
            Assert.NotNull(direct);
            // Compared by pixels, since the direct call and the new store each make their own
            // texture.
            Assert.Equal(direct.pixels, Store().Load<Texture2D>(p)!.pixels);
        }
        Assert.Null(ArtLibrary.Paint("Nowhere/1"));
        Assert.IsType<Sprite>(ArtLibrary.Paint("UI/Panel"));
    }

    [Fact]
    public void Contact_sheet_is_a_valid_png_holding_every_known_picture()
    {
        // Set MORVANE_ART_SHEET to a file path to keep the sheet for a look.
        var keep = Environment.GetEnvironmentVariable("MORVANE_ART_SHEET");
        // A blank variable counts as unset. The random part of the temporary name keeps parallel
        // runs from writing to the same file.
        var file = string.IsNullOrWhiteSpace(keep) ? Path.Combine(Path.GetTempPath(), $"morvane-sheet-{Guid.NewGuid():N}.png") : keep;
        try
        {
            int drawn = ArtLibrary.WriteContactSheet(file, 48, 20);
            Assert.Equal(ArtLibrary.KnownPaths().Count, drawn);
            var sheet = PngWriter.Decode(File.ReadAllBytes(file));
            // Twenty columns of 48-pixel cells with 4 pixels of spacing each, plus 4 more, give 20
            // * 52 + 4 = 1044.
            Assert.Equal(20 * 52 + 4, sheet.width);
        }
        finally
        {
            // Runs even when a check fails, but a sheet the user asked to keep stays.
            if (string.IsNullOrWhiteSpace(keep) && File.Exists(file)) File.Delete(file);
        }
    }
}
