using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The desktop start opens the player's store before the world exists. What it finds must still reach the world
/// as before: the stored values, the store's condition for the start screen's notice, and its log lines in the
/// log file.
/// </summary>
public sealed class EarlyStoreTests
{
    sealed class Reader : Behaviour
    {
        public static StoreHealth? Health;
        public static int Cash;
        protected override void Awake()
        {
            Health = (World.Current.Prefs as PreferenceStoreBase)?.Health;
            Cash = Prefs.GetInt("Cash", -1);
        }
    }

    public static TheoryData<string, StoreCondition, int> Cases => new()
    {
        // what lies in the data folder, what the world is told, the cash it reads
        { "a sound store", StoreCondition.Sound, 1120 },
        { "a file that is no database", StoreCondition.Damaged, -1 },
        { "an empty file", StoreCondition.Empty, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_store_opened_before_the_world_hands_it_what_it_found(string found, StoreCondition condition, int cash)
    {
        var data = Path.Combine(Path.GetTempPath(), "morvane-early-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var path = Path.Combine(data, SqlitePreferenceStore.FileName);
            switch (found)
            {
                case "a sound store":
                    using (var s = new SqlitePreferenceStore(path, new LogHub())) s.SetInt("Cash", 1120);
                    break;
                case "a file that is no database":
                    File.WriteAllText(path, "not a database, whatever the name says");
                    break;
                case "an empty file":
                    File.WriteAllBytes(path, []);
                    break;
            }
            var parsed = CommandLine.Parse(["--headless", "--data-dir", data, "--scene", "Read", "--frames", "2"]);
            Assert.True(parsed.Ok, parsed.Error);
            Reader.Health = null;
            using (var host = new DesktopHost(parsed.Options!, w => w.Scenes.Register("Read", 50, _ => new GameObject("Reader").AddComponent<Reader>())))
            {
                host.OpenStoreEarly();
                Assert.Equal(0, host.Run());
            }

            Assert.Equal(condition, Reader.Health?.Condition);
            Assert.Equal(cash, Reader.Cash);
            var log = File.ReadAllText(Path.Combine(data, "morvane.log"));
            switch (condition)
            {
                case StoreCondition.Damaged:
                    var kept = Assert.Single(Directory.GetFiles(data, "prefs.db.damaged-*"));
                    Assert.StartsWith("not a database", File.ReadAllText(kept), StringComparison.Ordinal);
                    Assert.Contains($"moved it to '{kept}'", log, StringComparison.Ordinal);
                    break;
                case StoreCondition.Empty:
                    Assert.Contains("was an empty file", log, StringComparison.Ordinal);
                    break;
                default:
                    Assert.DoesNotContain("Preference store", log, StringComparison.Ordinal);
                    break;
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
