using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Menu;
using Xunit;

namespace Morvane.Tests.Story.Patrol;

/// <summary>
/// A story level with a player that can be shot (a capsule tagged "Player", 100 m south of the origin), and
/// helpers to place patrol enemies and to shoot them as a rifle does.
/// </summary>
internal sealed class PatrolFixture : IDisposable
{
    public StoryFixture S { get; } = new();
    public GameTestWorld W => S.W;
    public FPSPlayer Player => S.Player;
    public LevelContol Level => S.Level;
    public RecordingAudio Audio { get; } = new();

    public PatrolFixture()
    {
        W.World.Services.Set<IAudioBackend>(Audio);
        var p = Player.gameObject;
        p.tag = ShipEnemy.PlayerTag;
        var c = p.AddComponent<CapsuleCollider>();
        c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0, 0.9f, 0);
        S.StartMission();
        W.Frames(1);
    }

    public void Dispose() => S.Dispose();

    public Transform Group(string name = "Patrols") => S.Group(name);

    public ShipEnemy Spawn(ShipEnemies.Setup setup, Transform? group = null) => ShipEnemies.Spawn(group ?? Group(), setup);

    /// <summary>An enemy at <paramref name="at"/>, facing the player.</summary>
    public static ShipEnemies.Setup At(string name, Vector3 at) => new(name, CoastOutfits.DockGuard, at, 180f);

    /// <summary>A rifle shot from the player's eye (past the player's own capsule) at the enemy's torso, through the game's hit rules; the collider it hit.</summary>
    public static Collider Shoot(ShipEnemy e)
    {
        var zone = e.GetComponentsInChildren<HitPoint>().First(h => h.name.Contains("Body", StringComparison.Ordinal));
        var at = zone.transform.position;
        var from = StoryFixture.PlayerAt + new Vector3(0, 1.6f, 0);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(from, Vector3.Normalize(at - from), out var hit, 200f), "the shot hit nothing");
        Assert.True(hit.transform.IsChildOf(e.transform), $"the shot hit {hit.collider.name}, not {e.name}");
        HitRules.OnRayHit(hit, false, null);
        return hit.collider;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(MathX.Flat(a), MathX.Flat(b));
}
