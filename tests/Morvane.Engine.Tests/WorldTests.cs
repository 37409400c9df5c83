/*
 * Steps small engine worlds by hand to pin three rules: a static slot holds one value per world, a
 * callback posted from another thread waits for the next frame, and game time and fixed steps
 * follow Time.timeScale.
 */
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class WorldTests
{
    static readonly StaticSlot<string> Slot = new();

    [Fact]
    public async Task Static_slots_belong_to_their_world()
    {
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(() =>
        {
            using var w = new TestWorld();
            Slot.Value = $"world-{i}";
            // The pause lets the eight worlds overlap, so a slot shared between them would likely
            // be overwritten before it is read back.
            Thread.Sleep(5);
            return Slot.Value;
        })));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"world-{i}"), results);
    }

    [Fact]
    public async Task Callbacks_from_other_threads_run_on_the_main_loop()
    {
        using var w = new TestWorld();
        int ranOn = -1;
        var world = w.World;
        await Task.Run(() => world.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        w.Frames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void Time_advances_scaled_and_fixed_steps_follow_game_time()
    {
        using var w = new TestWorld();
        var f = new GameObject("f").AddComponent<FixedCounter>();
        w.Seconds(1f);
        Assert.InRange(f.steps, 49, 51);
        Assert.Equal(60, Time.frameCount);
        Time.timeScale = 0.5f;
        // This second runs at half scale: game time goes from 1 to 1.5, unscaled time reaches 2,
        // and steps grow from about 50 to 75.
        w.Seconds(1f);
        Assert.InRange(Time.time, 1.49f, 1.51f);
        Assert.InRange(Time.unscaledTime, 1.99f, 2.01f);
        Assert.InRange(f.steps, 74, 76);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1);
    }

    sealed class FixedCounter : Behaviour { public int steps; protected internal override void FixedUpdate() => steps++; }
}
