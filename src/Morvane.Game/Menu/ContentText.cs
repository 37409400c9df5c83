using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The game file's texts in the player's language. Each text has a term derived from its content id
/// (content.*.txt); the file's own text stands in when a table lacks the term, so a new entry shows at once
/// in English and the language lint names the missing translations.
/// </summary>
public static class ContentText
{
    /// <summary>The id part of a term: a name with its spaces joined by '_' ("POACHER WAR" → "POACHER_WAR").</summary>
    public static string Id(string name) => (name ?? "").Trim().Replace(' ', '_');

    public static string MissionTerm(Mission m) => "content.mission." + Id(m.Name);
    public static string LevelTerm(Mission m, int index, string field) => $"content.level.{Id(m.Name)}.{index.ToString(CultureInfo.InvariantCulture)}.{field}";
    public static string EnvironmentTerm(int id, string field) => $"content.env.{id.ToString(CultureInfo.InvariantCulture)}.{field}";
    public static string AnimalTerm(int animalId, string field) => $"content.animal.{animalId.ToString(CultureInfo.InvariantCulture)}.{field}";
    public static string PackTerm(int index) => $"content.pack.{index.ToString(CultureInfo.InvariantCulture)}.name";

    static readonly string[] OwnTables = ["content", "truth"];
    static readonly StaticSlot<bool> checkedWorld = new();

    /// <summary>The term's text in the current language, else <paramref name="fallback"/> (the English text).</summary>
    public static string Get(string term, string fallback)
    {
        EnsureLoaded();
        return Localization.TryGet(term, out var s) ? s : fallback ?? "";
    }

    /// <summary>A pattern term filled in, else the English <paramref name="fallback"/> pattern filled in.</summary>
    public static string Format(string term, string fallback, params object?[] args)
        => string.Format(CultureInfo.InvariantCulture, Get(term, fallback), args);

    /// <summary>
    /// The game's boot loads every table; a world started without it (a test, a tool) loads these two here,
    /// after the menu's, so the language in use stays the settings' one.
    /// </summary>
    public static void EnsureLoaded()
    {
        MenuStrings.EnsureLoaded();
        if (checkedWorld.Value) return;
        checkedWorld.Value = true;
        if (Localization.TryGet("truth.cards.open", out _)) return;
        foreach (var (language, code) in ServiceStrings.Languages)
            foreach (var table in OwnTables)
            {
                var path = Path.Combine(MenuStrings.Folder, table + "." + code + ".txt");
                try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"String table '{path}' cannot be read ({e.Message}); those texts show in English.");
                }
            }
    }

    /// <summary>Keeps a built label on <paramref name="term"/> in the current language; a term no table has keeps the label's English.</summary>
    public static Text Bind(Text label, string term)
    {
        EnsureLoaded();
        if (!Localization.TryGet(term, out var text)) return label;
        var lt = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        lt.term = term;
        label.text = text;
        return label;
    }

    /// <summary>The label of a built button kept on <paramref name="term"/>.</summary>
    public static Button Bind(Button button, string term)
    {
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } t) Bind(t, term);
        return button;
    }

    public static string Mission(Mission m) => Get(MissionTerm(m), m.Name);

    public static string LevelName(Mission m, Level l) => Get(LevelTerm(m, m.Levels.IndexOf(l), "name"), l.Name);
    /// <summary>A level's name in the player's language, its mission found in the catalogue.</summary>
    public static string LevelName(Level l)
        => XmlInventory.Instance?.game.Missions.Find(m => m.Levels.Contains(l)) is { } m ? LevelName(m, l) : l.Name;

    public static string LevelMessage(Level l)
        => XmlInventory.Instance?.game.Missions.Find(m => m.Levels.Contains(l)) is { } m ? LevelMessage(m, l) : l.Message;

    public static string LevelMessage(Mission m, Level l) => Get(LevelTerm(m, m.Levels.IndexOf(l), "message"), l.Message);

    public static string AnimalName(NewAnimal a) => Get(AnimalTerm(a.animalID, "name"), a.animalName);
    public static string AnimalName(AnimalCard a) => Get(AnimalTerm(a.animalID, "name"), a.animalName);
    public static string AnimalDescription(NewAnimal a) => Get(AnimalTerm(a.animalID, "description"), a.description);

    public static string EnvironmentName(int id, string fallback) => Get(EnvironmentTerm(id, "name"), fallback);
    public static string EnvironmentDescription(int id, string fallback) => Get(EnvironmentTerm(id, "description"), fallback);

    public static string PackName(int index, string fallback) => Get(PackTerm(index), fallback);
}
