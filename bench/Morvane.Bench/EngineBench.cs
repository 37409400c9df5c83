/*
 * Steps a world filled by Build and lets FrameStats time each step, so the figure covers behaviour
 * callbacks, transform work and sequences together. Build has to run after World.Create, because
 * it makes objects without naming a world, and before the first Step, which keeps their start-up
 * out of the timing. The nested behaviours and the two iterators are the load. The iterators loop
 * for ever, so the number of sequences does not shrink while frames are measured.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Bench;

/// <summary>
/// The engine's own frame cost: 2,000 active behaviours and 500 running sequences, no drawing.
/// Targets: under 1 ms per frame, no managed allocation in a steady frame.
/// </summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "frame cost of 2,000 behaviours and 500 sequences (no drawing)";
    public int Order => 0;

    const int Frames = 2000;
    const float Dt = 1f / 60f;
    const double TargetMs = 1.0;

    public bool Run()
    {
        using var world = World.Create(new WorldOptions { Seed = 7 });
        var counts = Build();
        world.Step(Dt); // wakes and starts everything

        // The delegate is created once, before Measure reads its counters, so it does not show up
        // as allocation.
        var stats = FrameStats.Measure(() => world.Step(Dt), Frames);

        Console.WriteLine("  method: one world stepped at 60 fps on this thread; after a warm-up of at least 500 frames and 2 s,");
        Console.WriteLine("          each of 2,000 frames timed alone with Stopwatch; allocation is the thread's allocated-bytes");
        Console.WriteLine("          counter around the measured frames (other threads, such as the JIT's, do not count).");
        Console.WriteLine($"  scene:  {counts}");
        Console.WriteLine($"  sequences still running: {world.Coroutines.Count}, objects: {world.Objects.Count}, frame {Time.frameCount}");
        stats.Print();
        // The allocation test uses the exact total, so one allocating frame among the 2,000 is
        // enough to miss.
        bool met = stats.MedianMs < TargetMs && stats.AllocatedBytes == 0;
        Console.WriteLine($"  targets: frame < {TargetMs} ms, 0 bytes per steady frame: {(met ? "met" : "MISSED")}");
        Console.WriteLine($"engine: frame_ms={stats.MedianMs:0.000} alloc_bytes_per_frame={stats.AllocBytesPerFrame:0.##}");
        return met;
    }

    /// <summary>
    /// 150 herds: a moving root (Mover) with 4 spinning children (Spinner: Update and LateUpdate, reads its
    /// world pose) and 3 watchers (LateUpdate only, read another herd's position); plus counters (Update only,
    /// no transform work) and idle behaviours (no per-frame method) to reach 2,000.
    /// </summary>
    static string Build()
    {
        const int herds = 150;
        var roots = new Transform[herds];
        int movers = 0, spinners = 0, watchers = 0, counters = 0, idles = 0, seqNull = 0, seqWait = 0;
        var owners = new List<Behaviour>();
        for (int h = 0; h < herds; h++)
        {
            var root = new GameObject("herd" + h);
            root.transform.localPosition = new Vector3(h * 3f, 0, h % 7);
            var m = root.AddComponent<Mover>();
            // Sine and cosine of the same angle give a vector of length 1, so every herd moves at
            // one unit per second, each in its own direction.
            m.velocity = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
            movers++;
            roots[h] = root.transform;
            for (int c = 0; c < 4; c++)
            {
                var child = new GameObject("leg" + c, root.transform);
                child.transform.localPosition = new Vector3(c - 1.5f, 1, 0);
                child.AddComponent<Spinner>().speed = 30 + c * 10;
                spinners++;
            }
        }
        // Needs its own pass: watchers point at the next three herds, whose roots must already
        // exist. The modulo wraps the end, so herd 149 watches herds 0, 1 and 2, and no watcher
        // targets its own root.
        for (int h = 0; h < herds; h++)
            for (int k = 0; k < 3; k++)
            {
                var go = new GameObject("watcher", roots[h]);
                go.AddComponent<Watcher>().target = roots[(h + k + 1) % herds];
                watchers++;
            }
        // 150 movers, 600 spinners and 450 watchers make 1,200, so the loops below add 600
        // counters to reach 1,800 and then 200 idle behaviours to reach 2,000.
        int total = movers + spinners + watchers;
        for (int i = 0; total < 1800; i++, total++)
        {
            owners.Add(new GameObject("counter" + i).AddComponent<Counter>());
            counters++;
        }
        for (int i = 0; total < 2000; i++, total++)
        {
            owners.Add(new GameObject("idle" + i).AddComponent<Idle>());
            idles++;
        }

        // 500 sequences: half wait a frame at a time, half wait cached game-time intervals.
        for (int i = 0; i < 500; i++)
        {
            // Counters come first in owners and there are 600 of them, so each of the 500
            // sequences gets a different counter and none lands on an idle behaviour.
            var owner = owners[i % owners.Count];
            // Odd values of i take the second branch, where i % 10 is 1, 3, 5, 7 or 9, giving
            // waits of 0.1, 0.2, 0.3, 0.4 or 0.5 seconds.
            if (i % 2 == 0) { owner.StartCoroutine(EveryFrame(owner)); seqNull++; }
            else { owner.StartCoroutine(Every(new WaitForSeconds(0.05f + i % 10 * 0.05f))); seqWait++; }
        }
        return $"{total} behaviours ({movers} movers, {spinners} spinners, {watchers} watchers, {counters} counters, {idles} idle), " +
               $"{seqNull + seqWait} sequences ({seqNull} 'yield null', {seqWait} cached WaitForSeconds)";
    }

    static IEnumerator EveryFrame(Behaviour owner)
    {
        int n = 0;
        while (true)
        {
            n++;
            // Adds 1 on odd passes and 0 on even ones, on top of the counter's own increment in
            // Update.
            if (owner is Counter c) c.ticks += n & 1;
            yield return null;
        }
    }

    /// <summary>
    /// Yields the same wait object on each pass, so the loop allocates nothing of its own per
    /// interval.
    /// </summary>
    static IEnumerator Every(WaitForSeconds wait)
    {
        while (true) yield return wait;
    }

    sealed class Mover : Behaviour
    {
        public Vector3 velocity;
        float t;
        protected internal override void Update()
        {
            t += Time.deltaTime;
            var p = transform.localPosition + velocity * Time.deltaTime;
            // Turns back along X only; Z is unbounded. The position past the limit is still
            // stored, and the next step moves it back.
            if (MathF.Abs(p.X) > 500) velocity.X = -velocity.X;
            transform.localPosition = p;
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.5f);
        }
    }

    sealed class Spinner : Behaviour
    {
        public float speed;
        public float checksum;
        protected internal override void Update() => transform.Rotate(Vector3.UnitY, speed * Time.deltaTime);
        /// <summary>
        /// Reading the world position brings in the moving parent's pose. Roots stay at height 0
        /// and turn about Y, so a child at local height 1 adds about 1 per frame.
        /// </summary>
        protected internal override void LateUpdate() => checksum += transform.position.Y;
    }

    sealed class Watcher : Behaviour
    {
        public Transform? target;
        /// <summary>
        /// Smallest squared distance so far, which spares a square root; starting at MaxValue lets
        /// the first reading replace it.
        /// </summary>
        public float nearest = float.MaxValue;
        protected internal override void LateUpdate()
        {
            if (target is null) return;
            float d = Vector3.DistanceSquared(transform.position, target.position);
            if (d < nearest) nearest = d;
        }
    }

    sealed class Counter : Behaviour
    {
        public int ticks;
        public float elapsed;
        protected internal override void Update()
        {
            ticks++;
            elapsed += Time.deltaTime;
        }
    }

    sealed class Idle : Behaviour { }
}
