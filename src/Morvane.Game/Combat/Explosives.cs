namespace Morvane;

/// <summary>
/// Something a shot sets off (a fuel drum, gas bottles, a fuel truck). The crosshair reads it to arm the
/// bullet camera when its blast would decide the level; the bullet camera's impact hands it its damage.
/// </summary>
public interface IExplosive
{
    /// <summary>Already blown up.</summary>
    bool IsSpent { get; }

    /// <summary>Living mission targets the blast would reach now.</summary>
    int TargetsInReach { get; }

    /// <summary>A hit; enough damage sets it off.</summary>
    void ApplyDamage(float damage);
}
