using System.Text.Json;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The store addresses the menu opens: this app's store page (the page address followed by the app's package
/// identifier) and the publisher's page. They are settings of the build, read from the "Store" section of
/// Content/settings/appsettings.json; a world may register its own (tests). An empty address opens nothing.
/// </summary>
public sealed record MenuLinks
{
    /// <summary>The store page address the package identifier is appended to.</summary>
    public string StorePageAddress { get; init; } = "";
    public string PackageId { get; init; } = "";
    public string PublisherPageAddress { get; init; } = "";

    /// <summary>The links of the current world: registered ones, else the settings file's "Store" section.</summary>
    public static MenuLinks Current
    {
        get
        {
            var services = World.Current.Services;
            var links = services.Get<MenuLinks>();
            if (links != null) return links;
            links = Read(Path.Combine(AppContext.BaseDirectory, ServiceSettings.RelativePath));
            services.Set(links);
            return links;
        }
    }

    /// <summary>The "Store" section of a settings file; a missing file or section gives empty links.</summary>
    public static MenuLinks Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!p.Name.Equals("Store", StringComparison.OrdinalIgnoreCase) || p.Value.ValueKind != JsonValueKind.Object) continue;
                return new MenuLinks
                {
                    StorePageAddress = Text(p.Value, nameof(StorePageAddress)),
                    PackageId = Text(p.Value, nameof(PackageId)),
                    PublisherPageAddress = Text(p.Value, nameof(PublisherPageAddress)),
                };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Store links could not be read from '{path}' ({e.Message}); the rate and more-games buttons open nothing.");
        }
        return new MenuLinks();
    }

    static string Text(JsonElement section, string name)
    {
        foreach (var p in section.EnumerateObject())
            if (p.Name.Equals(name, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString() ?? "";
        return "";
    }

    public string StorePage => StorePageAddress.Length == 0 ? "" : StorePageAddress + PackageId;

    public static void OpenStorePage() => Open(Current.StorePage, "store page (Store.StorePageAddress)");
    public static void OpenPublisherPage() => Open(Current.PublisherPageAddress, "publisher page (Store.PublisherPageAddress)");

    static void Open(string url, string what)
    {
        if (url.Length == 0)
        {
            Log.Warning($"Menu: no {what} is set; nothing is opened.");
            return;
        }
        var browser = World.Current.Services.Get<IBrowser>();
        if (browser == null)
        {
            Log.Warning("Menu: this host has no browser to open the store in.");
            return;
        }
        browser.Open(url);
    }
}
