namespace Morvane;

/// <summary>How the last rewarded video ended.</summary>
public enum RewardVideoResults { Completed = 0, Skipped = 1, Failed = 2 }

/// <summary>What a rewarded video pays; its caller grants it.</summary>
public enum RewardType { Cash = 0, Gold = 1, Coins = 2, Grenades = 3 }

/// <summary>A rewarded video asked for with a result callback: answered exactly once, true only for a video watched to the end.</summary>
public sealed class RewardedVideoRequest
{
    readonly Action<bool> callback;

    public RewardedVideoRequest(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.callback = callback;
    }

    public bool answered { get; private set; }
    public bool rewarded { get; private set; }

    /// <summary>Passes the answer on, once; later answers are ignored.</summary>
    public bool Answer(bool watched)
    {
        if (answered) return false;
        answered = true;
        rewarded = watched;
        callback(watched);
        return true;
    }
}
