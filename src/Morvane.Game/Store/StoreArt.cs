using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>Pictures the stores share: rifle icons per skin, the two coins, bullet and gear icons.</summary>
public static class StoreArt
{
    /// <summary>Shows a picture in an image (an image without one stays clear).</summary>
    public static void Put(Image image, Sprite? sprite)
    {
        image.sprite = sprite;
        image.color = sprite == null ? Color.clear : Color.white;
    }

    public static Sprite? Gold => MenuKit.Picture("Items/Gold");
    public static Sprite? Cash => MenuKit.Picture("Items/Cash");

    /// <summary>The catalogue's icon of a rifle in one of its skins, painted here when the catalogue has none.</summary>
    public static Sprite? RifleIcon(Weapon w, int skin)
    {
        if (w.Skins.Count == 0) return null;
        skin = Math.Clamp(skin, 0, w.Skins.Count - 1);
        if (w.Skins[skin].Icon is { } icon) return icon;
        string name = w.Skins[skin].Name;
        return UiKit.Painted($"StoreRifle:{w.TypeId}:{name}", name, () => WeaponPainter.Paint(w.TypeId, skin, skinName: name));
    }

    public static Sprite? BulletIcon(int position, Bullet b)
        => b.Icon ?? UiKit.Painted($"StoreBullet:{position}", b.Name, () => BulletPainter.Paint(position));

    public static Sprite? GearIcon(grItem g)
        => g.Icon ?? UiKit.Painted($"StoreGear:{g.GroupId}:{g.Id}", g.Name, () => GearPainter.Paint(g.GroupId, g.Id));
}
