/*
 * Checks the object pool and the grenade. The pool tests build a PoolingManager with a single
 * explosion entry and follow its copies through Get and ResetObject. The grenade test places
 * enemies at three distances in a story level, starts the blast and advances time past the delay,
 * checking who lives before and after. The story fixture supplies the world for all of them and is
 * disposed after each case.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;
using Xunit;
using Task = Morvane.SniperAI.Task;

namespace Morvane.Tests.Story;

public sealed class GrenadeTests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The entry is added inside the setup callback, and the copies are already there when the
    /// helper returns, which is why the tests can count them without running a frame.
    /// </summary>
    static PoolingManager Pool(int explosions, bool withTemplate = true)
    {
        return GameTestWorld.AddInactive<PoolingManager>("Pool", p => p.pools.Add(new PoolingManager.PoolObject
        {
            name = "Explosions", typeOfObject = PoolObjectType.ExplosionParticle, numberOfPool = explosions,
            template = withTemplate ? GameObject.CreateTemplate("Explosion") : null,
        }));
    }

    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(0, 2, 2)]
    public void A_pool_hands_out_inactive_copies_and_grows_by_one_per_request_when_empty(int made, int requests, int size)
    {
        var pool = Pool(made);
        Assert.Equal(made, pool.pools[0].list.Count);
        Assert.All(pool.pools[0].list, o => Assert.Equal("ExplosionParticle", o.name));
        for (int i = 0; i < requests; i++)
        {
            var o = pool.Get(PoolObjectType.ExplosionParticle, new Vector3(i, 0, 0), Quaternion.Identity)!;
            Assert.False(o.activeSelf);
            Assert.Equal(new Vector3(i, 0, 0), o.transform.position);
            // An active object is what the pool regards as taken. Without this line the next
            // request could get the same copy again and the pool would not grow. With 2 made and 3
            // requests, the third finds none free and the list ends at 3.
            o.SetActive(true); // in use
        }
        Assert.Equal(Math.Max(made, size), pool.pools[0].list.Count);
        // The pool has no entry for grenades, and an unknown type gives null instead of an
        // exception.
        Assert.Null(pool.Get(PoolObjectType.Grenade, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Only_bullets_go_back_hidden()
    {
        var pool = Pool(1);
        var o = pool.Get(PoolObjectType.ExplosionParticle, Vector3.Zero, Quaternion.Identity)!;
        o.SetActive(true);
        pool.ResetObject(PoolObjectType.ExplosionParticle, o);
        Assert.True(o.activeSelf);
        // The type passed in decides, not where the object came from: the same explosion copy
        // stays visible when returned as an explosion and is hidden when returned as a bullet.
        pool.ResetObject(PoolObjectType.Bullet, o);
        Assert.False(o.activeSelf);
    }

    [Fact]
    public void A_grenade_bursts_after_its_delay_and_kills_the_enemies_in_reach_once_each()
    {
        Pool(1);
        var camp = f.Group("Camp");
        var near = f.Enemy(camp, Task.Talk, new Vector3(2, 0, 0));
        var edge = f.Enemy(camp, Task.Talk, new Vector3(-5, 0, 1));
        var far = f.Enemy(camp, Task.Talk, new Vector3(20, 0, 0));
        var go = new GameObject("Grenade", f.Level.transform);
        go.transform.position = new Vector3(0, 0.3f, 0);
        var g = go.AddComponent<Grenade>();
        f.W.Frames(2);
        // The range of 1 is not a radius in metres, since the enemy about 5.1 m away must die
        // while the one at 20 m lives.
        g.GrenadeBlast(new Grenade.Blast { damage = 100f, blastDelay = 1.5f, range = 1f, blastLayers = Physics.DefaultRaycastLayers });
        // Time runs to 1.4 s, just short of the 1.5 s delay, then to 1.6 s, just past it, so a
        // burst that comes too early or too late is caught.
        f.W.Seconds(1.4f);
        Assert.True(near.IsAlive && edge.IsAlive);
        f.W.Seconds(0.2f);
        Assert.True(g.Burst);
        Assert.Equal(2, g.EnemiesHit);
        Assert.False(near.IsAlive);
        Assert.False(edge.IsAlive);
        Assert.True(far.IsAlive);
        f.W.Seconds(2.1f);
        Assert.False(go.activeSelf);
    }
}
