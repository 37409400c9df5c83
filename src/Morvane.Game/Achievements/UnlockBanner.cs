using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>
/// Shows achievement unlocks over the menu or the hunt as <see cref="UnlockMessage"/>s on a canvas of their own.
/// Unlocks that come together show one after the other: the next message is made when the last one has gone.
/// </summary>
public sealed class UnlockBanner : Behaviour
{
    /// <summary>Above the hunt's panels, below the ad overlays.</summary>
    public const int SortingOrder = 900;
    public const float SlideSeconds = UnlockMessage.SlideSeconds;
    /// <summary>A message's life apart from its two slides.</summary>
    public const float HoldSeconds = UnlockMessage.LifeSeconds - 2f * UnlockMessage.SlideSeconds;

    readonly Queue<(string title, string icon, string caption)> waiting = new();
    RectTransform? root;
    UnlockMessage? current;

    /// <summary>The message on screen now, if any.</summary>
    public UnlockMessage? Current => current != null ? current : null;

    /// <summary>The title shown now, or null when no message is up.</summary>
    public string? Showing => Current?.title?.text;

    /// <summary>Builds the banner's canvas under <paramref name="parent"/> (the persistent manager).</summary>
    public static UnlockBanner Create(Transform parent)
    {
        var canvas = Canvas.Create("AchievementBanner", SortingOrder, parent);
        var b = canvas.gameObject.AddComponent<UnlockBanner>();
        b.root = canvas.rectTransform;
        return b;
    }

    public void Show(string title, string iconName, string caption)
    {
        waiting.Enqueue((title, iconName, caption));
        if (Current == null) Next();
    }

    void Next()
    {
        current = null;
        if (root == null || !waiting.TryDequeue(out var e)) return;
        current = UnlockMessage.Create(root, "Card");
        current.Show(e.title, e.icon, e.caption);
    }

    protected override void Update()
    {
        // A message removes itself when done; the next one waits for that.
        if (current is not null && current == null) Next();
    }
}
