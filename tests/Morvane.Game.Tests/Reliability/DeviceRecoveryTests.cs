/*
 * Signs in once, damages the stored device identifier and signs in again, comparing the player id
 * the backend returns. FileDeviceIdentity keeps a main file and a backup in the data folder; with
 * one damaged the identifier must come back, and with both damaged a new one is made and the loss
 * is logged. Login is the shared step that turns the backend's callbacks into a plain result.
 */
using Morvane.Engine;

namespace Morvane.Tests.Reliability;

/// <summary>A damaged device identifier must not cost the player the backend account it signs in.</summary>
public sealed class DeviceRecoveryTests
{
    public static TheoryData<string> Damage => ["emptied", "garbled", "a folder in its place", "deleted"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_identifier_still_signs_in_to_the_same_account(string damage)
    {
        var data = Directory.CreateTempSubdirectory("morvane-device-").FullName;
        try
        {
            using var t = new GameTestWorld();
            // Account creation is allowed so that a changed identifier would quietly get a new
            // account, which is the failure the test looks for.
            using var backend = new LocalBackendService(t.World, Path.Combine(data, "backend.db"), new LocalBackendSettings { DelaySeconds = 0f, AllowDeviceAccountCreation = true }) { TitleId = "MORV" };
            string first = Login(t, backend, new FileDeviceIdentity(data).deviceUniqueIdentifier, out bool created);
            Assert.True(created);

            var file = Path.Combine(data, FileDeviceIdentity.FileName);
            switch (damage)
            {
                case "emptied": File.WriteAllText(file, ""); break;
                case "garbled": File.WriteAllBytes(file, [0x00, 0xff, 0x13, 0x37, 0x0a]); break;
                // The file has to go first, as a folder cannot be created over it.
                case "a folder in its place": File.Delete(file); Directory.CreateDirectory(file); break;
                case "deleted": File.Delete(file); break;
            }
            // A new instance has to read the identifier from disk, as a restarted game would.
            var identity = new FileDeviceIdentity(data);
            string again = Login(t, backend, identity.deviceUniqueIdentifier, out created);

            Assert.False(created, "a new account was made and the old one orphaned");
            Assert.Equal(first, again);
            // Recovered is read after the identifier has been asked for, which is when the damage
            // is met.
            Assert.True(identity.Recovered);
            Assert.Equal(identity.deviceUniqueIdentifier, File.ReadAllText(file).Trim()); // the file is whole again
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void With_both_copies_gone_the_loss_is_reported()
    {
        var data = Directory.CreateTempSubdirectory("morvane-device-").FullName;
        try
        {
            using var t = new GameTestWorld();
            var old = new FileDeviceIdentity(data).deviceUniqueIdentifier;
            // Made before the damage to supply the two paths. Its identifier is first asked for
            // afterwards, so it meets the broken files.
            var identity = new FileDeviceIdentity(data);
            File.WriteAllText(identity.FilePath, "broken");
            File.WriteAllText(identity.BackupPath, "broken too");
            Assert.NotEqual(old, identity.deviceUniqueIdentifier);
            Assert.True(identity.Lost);
            Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no longer reached", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }

    static string Login(GameTestWorld t, LocalBackendService backend, string deviceId, out bool created)
    {
        LoginResult? result = null;
        BackendError? error = null;
        backend.LoginWithDeviceId(new DeviceLoginRequest(deviceId, createAccount: true), r => result = r, e => error = e);
        // The callbacks may come on a later step, so the world runs until one of them has
        // answered, for at most 5 seconds. A backend error then fails the test before the result
        // is read.
        Assert.True(t.RunUntil(() => result != null || error != null, 5f), "the login never answered");
        Assert.Null(error);
        created = result!.NewlyCreated;
        return result.PlayerId;
    }
}
