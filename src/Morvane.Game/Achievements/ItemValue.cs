/*
 * Keeps one goal's progress as plain mutable fields; ItemData holds an instance and divides its
 * counter by the goal for the bar.
 */
namespace Morvane.Achievements;

/// <summary>The saved progress of one achievement: the counter and its two flags.</summary>
public sealed class ItemValue
{
    public int current;
    public bool isCompleted;
    public bool isRewadCollect;

    public ItemValue() { }

    public ItemValue(int current, bool isCompleted, bool isRewadCollect)
    {
        this.current = current;
        this.isCompleted = isCompleted;
        this.isRewadCollect = isRewadCollect;
    }

    /// <summary>
    /// A separate instance, so later changes to one leave the other untouched.
    /// </summary>
    public ItemValue Copy() => new(current, isCompleted, isRewadCollect);

    /// <summary>
    /// TrimEnd drops the space left by an uncollected reward, giving "3 open".
    /// </summary>
    public override string ToString() => $"{current} {(isCompleted ? "completed" : "open")} {(isRewadCollect ? "collected" : "")}".TrimEnd();
}
