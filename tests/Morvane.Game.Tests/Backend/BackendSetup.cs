using Morvane.Engine;

namespace Morvane.Tests.Backend;

/// <summary>A device identity that is whatever the test says.</summary>
internal sealed class FixedDevice(string id) : IDeviceIdentity
{
    public string deviceUniqueIdentifier { get; set; } = id;
}

/// <summary>What the backend tests add to a test world: settings, a device, an instant local service, the handler.</summary>
internal static class BackendSetup
{
    public const string Password = "Pw-7781-secret";
    public const string Title = "T3ST";
    public const string Domain = "test.example";
    public const string Device = "4f6a2c1e9b7d4e0fa1b2c3d4e5f60718";

    public static BackendSettings Settings(string password = Password, bool allowDevice = true) => new()
    {
        TitleId = Title,
        RegistrationPassword = password,
        MailDomain = Domain,
        TitleDisplayName = "Morvane Test",
        Local = new LocalBackendSettings { DelaySeconds = 0f, AllowDeviceAccountCreation = allowDevice, Country = "DE" },
    };

    /// <summary>Registers settings, the device and a local service over <paramref name="dbPath"/> (memory when null).</summary>
    public static LocalBackendService UseBackend(this GameTestWorld w, string? dbPath = null, BackendSettings? settings = null,
        string device = Device, Func<DateTime>? clock = null, int rivalSeed = 7)
    {
        settings ??= Settings();
        w.World.Services.Set(settings);
        w.World.Services.Set<IDeviceIdentity>(new FixedDevice(device));
        var service = new LocalBackendService(w.World, dbPath, settings.Local, clock, rivalSeed) { TitleId = settings.TitleId };
        w.World.Services.Set<IBackendService>(service);
        return service;
    }

    public static BackendHandler AddHandler(this GameTestWorld w) => w.Add<BackendHandler>("BackendHandler");

    /// <summary>Signs in and lets every answer (and the requests they start) arrive.</summary>
    public static void LoginAndSettle(this GameTestWorld w, BackendHandler h, int frames = 12)
    {
        h.OnDeviceIdLogin();
        w.Frames(frames);
    }

    /// <summary>Another account on the same service holding <paramref name="displayName"/>; the service is left signed out of it.</summary>
    public static string OtherPlayer(this GameTestWorld w, LocalBackendService s, string device, string? displayName = null, int? totalXps = null)
    {
        string id = "";
        s.LoginWithDeviceId(new DeviceLoginRequest(device, true), r => id = r.PlayerId, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        w.Frames(1);
        if (displayName != null) s.UpdateDisplayName(displayName, _ => { }, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        if (totalXps != null) s.UpdatePlayerStatistic(BackendHandler.stringTotalXps, totalXps.Value, () => { }, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        w.Frames(1);
        return id;
    }

    public static string TempFolder() => Directory.CreateTempSubdirectory("morvane-backend-").FullName;
}
