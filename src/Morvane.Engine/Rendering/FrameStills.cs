namespace Morvane.Engine;

/// <summary>
/// Pictures of the 3D view the game asks the host for (a moment to keep, without the interface on it). The host
/// writes each request once the frame's world is drawn and before the UI is, scaled to the width asked, as PNG.
/// A host that draws nothing (headless) never writes them; the game treats a missing picture as none.
/// </summary>
public static class FrameStills
{
    public readonly record struct Request(string Path, int Width);

    sealed class Queue
    {
        public readonly List<Request> Pending = [];
    }

    static Queue Of(World w)
    {
        var q = w.Services.Get<Queue>();
        if (q == null) w.Services.Set(q = new Queue());
        return q;
    }

    /// <summary>Asks for the next frame's 3D view at <paramref name="path"/>, <paramref name="width"/> pixels wide.</summary>
    public static void Ask(string path, int width = 480)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (World.CurrentOrNull is not { } w) return;
        var q = Of(w).Pending;
        // A burst of asks in one frame is one picture per path; more than a few are never needed at once.
        if (q.Count < 4 && !q.Exists(r => r.Path == path)) q.Add(new Request(path, Math.Clamp(width, 64, 1920)));
    }

    /// <summary>For the host: the requests waiting, taken off the queue.</summary>
    public static Request[] Take(World world)
    {
        var q = Of(world).Pending;
        if (q.Count == 0) return [];
        var all = q.ToArray();
        q.Clear();
        return all;
    }
}
