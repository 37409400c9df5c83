namespace Morvane.Engine;

/// <summary>
/// The world's drawable components, kept as flat lists so the host walks them each frame without
/// searching the object tree or allocating. Components add themselves when enabled and leave when disabled.
/// </summary>
public sealed class RenderRegistry
{
    static readonly StaticSlot<RenderRegistry> slot = new(static () => new RenderRegistry());

    /// <summary>The current world's registry.</summary>
    public static RenderRegistry Current => slot.Value;

    readonly List<Renderer> renderers = [];
    readonly List<Camera> cameras = [];
    readonly List<Light> lights = [];
    readonly List<ParticleSystem> particleSystems = [];

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Bumped whenever a list changes, so a host can keep sorted copies.</summary>
    public int version { get; private set; }

    internal void Add(Renderer r) => AddTo(renderers, r, ref r.registryIndex);
    internal void Remove(Renderer r) => RemoveFrom(renderers, r, ref r.registryIndex);
    internal void Add(Camera c) => AddTo(cameras, c, ref c.registryIndex);
    internal void Remove(Camera c) => RemoveFrom(cameras, c, ref c.registryIndex);
    internal void Add(Light l) => AddTo(lights, l, ref l.registryIndex);
    internal void Remove(Light l) => RemoveFrom(lights, l, ref l.registryIndex);
    internal void Add(ParticleSystem p) => AddTo(particleSystems, p, ref p.registryIndex);
    internal void Remove(ParticleSystem p) => RemoveFrom(particleSystems, p, ref p.registryIndex);

    void AddTo<T>(List<T> list, T item, ref int index) where T : class
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
        version++;
    }

    void RemoveFrom<T>(List<T> list, T item, ref int index) where T : class, IRegistered
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) { index = -1; return; }
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            moved.RegistryIndex = index;
        }
        list.RemoveAt(last);
        index = -1;
        version++;
    }
}

internal interface IRegistered
{
    int RegistryIndex { get; set; }
}
