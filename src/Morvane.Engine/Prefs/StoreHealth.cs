namespace Morvane.Engine;

/// <summary>What the preference store found at open, for the player to be told about.</summary>
public enum StoreCondition
{
    /// <summary>Opened as found, or made new where there was none.</summary>
    Sound,
    /// <summary>The file was damaged: moved aside (<see cref="StoreHealth.KeptAt"/>), a fresh store started.</summary>
    Damaged,
    /// <summary>The log of the latest changes was damaged: a copy of it and its database kept, the readable part loaded.</summary>
    LogDamaged,
    /// <summary>The file was empty (0 bytes): whatever it held is gone, a fresh store started.</summary>
    Empty,
    /// <summary>The stored values were read, but nothing can be written: this session is not saved.</summary>
    NotSaving,
    /// <summary>The file could not be opened at all; it is left untouched and the session starts from nothing.</summary>
    Unavailable,
}

/// <summary>Why a store cannot be written or opened.</summary>
public enum StoreCause { None, Denied, ReadOnly, DiskFull, InUse, Other }

/// <summary>The store's condition at open: where it is, where a damaged copy was kept, and why it cannot be used.</summary>
public sealed record StoreHealth(StoreCondition Condition, string Path = "", string? KeptAt = null, StoreCause Cause = StoreCause.None)
{
    public static readonly StoreHealth Sound = new(StoreCondition.Sound);

    /// <summary>True when the player should hear about it.</summary>
    public bool NeedsNotice => Condition != StoreCondition.Sound;
}
