using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Paints a bullet model with a bullet skin of the catalogue: the bullet camera's bullet and the bullet store's
/// turning bullet. Shown without other instruction, it wears the equipped skin; a stored position past the
/// catalogue's list wears the last skin (nothing is written back).
/// </summary>
public sealed class BulletDetail : Behaviour
{
    public BulletSkinModel? model;
    /// <summary>Leave the skin as the screen set it (the store previews skins that are not equipped).</summary>
    public bool keepPreview;

    /// <summary>How many bullet skins the catalogue lists (the painter's set when no catalogue is up).</summary>
    public static int SkinCount => XmlInventory.Instance?.game.Bullets.Count is > 0 and var n ? n : Art.BulletPainter.Count;

    /// <summary>The equipped skin's position, kept inside the list.</summary>
    public static int Equipped
    {
        get
        {
            int stored = StatsManager.Instance?.BulletSkinId ?? Prefs.GetInt(StatsManager.BulletSkinIdKey);
            return Math.Clamp(stored, 0, Math.Max(0, SkinCount - 1));
        }
    }

    protected override void OnEnable()
    {
        if (!keepPreview) ApplySkin(Equipped);
    }

    /// <summary>Puts on skin <paramref name="index"/> when the list has it; any other index changes nothing.</summary>
    public bool ApplySkin(int index)
    {
        if (index < 0 || index >= SkinCount) return false;
        (model ?? GetComponent<BulletSkinModel>())?.ApplySkin(index);
        return true;
    }
}
