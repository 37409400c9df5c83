using Morvane.Engine;

namespace Morvane;

/// <summary>Where links from the deep-link service would land; nothing follows them yet.</summary>
public sealed class DynamicLinksScript : Behaviour
{
    static readonly StaticSlot<DynamicLinksScript?> slot = new();

    public static DynamicLinksScript? instance
    {
        get { var i = slot.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => slot.Value = value;
    }

    protected override void Awake() => instance = this;

    public void StartLinking() { }
    public void OpenWeapon(int weaponIndex) { }
}
