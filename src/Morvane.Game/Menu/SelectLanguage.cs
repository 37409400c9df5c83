using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>A screen the language picker sits in: told when the picker closes.</summary>
public interface ILanguagePickerHost
{
    void OnLanguageExit();
}

/// <summary>
/// The language picker: one entry per language under <see cref="listParrent"/> (each entry's object is named
/// after its language), a selector that marks the chosen one, and a confirm that applies it. Used inside the
/// settings screen and alone once at first start.
/// </summary>
public sealed class SelectLanguage : Behaviour
{
    /// <summary>Present once the picker has been offered at start-up.</summary>
    public const string StartLanguageSelectKey = "StartLanguageSelect";

    /// <summary>The language under the selector.</summary>
    public string _Language = "";
    public RectTransform? selector;
    public Transform? listParrent;
    /// <summary>The settings screen this picker sits in; it is told (<see cref="ILanguagePickerHost"/>) when the picker closes. Unset when the picker stands alone.</summary>
    public Behaviour? settingsScreen;

    /// <summary>Each language in its own words, for the entries.</summary>
    public static readonly IReadOnlyDictionary<string, string> NativeNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["English"] = "English",
        ["Spanish"] = "Español",
        ["German"] = "Deutsch",
        ["French"] = "Français",
    };

    /// <summary>Shows the picker once per install at start-up; true when it was shown now (the key is then stored).</summary>
    public static bool OfferAtStart(GameObject picker)
    {
        ArgumentNullException.ThrowIfNull(picker);
        if (Prefs.HasKey(StartLanguageSelectKey)) return false;
        Prefs.SetInt(StartLanguageSelectKey, 1);
        picker.SetActive(true);
        return true;
    }

    // A dialog of the modal stack: Escape is its back button.
    protected override void Awake() => ModalDialog.On(gameObject, OnExit);

    protected override void OnEnable()
    {
        MenuStrings.EnsureLoaded();
        OnSelect(Settings.language);
    }

    /// <summary>Moves the selector to the entry of <paramref name="lang"/> (nothing when there is none).</summary>
    public void OnSelect(string lang)
    {
        var entry = Entry(lang);
        if (entry == null) return;
        _Language = lang;
        if (selector != null)
        {
            // The selector is a sibling layer over the list; it takes the entry's place on the screen.
            selector.position = entry.position;
            if (entry is RectTransform er) selector.sizeDelta = er.sizeDelta;
            selector.gameObject.SetActive(true);
        }
        for (int i = 0; listParrent != null && i < listParrent.childCount; i++)
        {
            var e = listParrent.GetChild(i);
            var label = e.gameObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.color = e == entry ? ArtPalette.Ink : ArtPalette.Glyph;
        }
        MainMenuController.RaiseClickSound();
    }

    Transform? Entry(string lang)
    {
        if (listParrent == null || string.IsNullOrEmpty(lang)) return null;
        for (int i = 0; i < listParrent.childCount; i++)
        {
            var e = listParrent.GetChild(i);
            if (e.gameObject.name == lang) return e;
        }
        return null;
    }

    /// <summary>
    /// Applies the selected language when the localization library has it, keeps it in the settings and closes.
    /// A language the library lacks leaves everything as it was and the picker open.
    /// </summary>
    public void OnSet()
    {
        MenuStrings.EnsureLoaded();
        if (!Localization.HasLanguage(_Language))
        {
            Log.Warning($"SelectLanguage: the language \"{_Language}\" has no labels; it is not applied.");
            return;
        }
        Localization.SetLanguage(_Language);
        Settings.language = _Language;
        // Stored at once: at first start no settings screen closes to store it, and the choice must survive.
        Settings.OnUpdate();
        Close();
    }

    public void OnExit()
    {
        MainMenuController.RaiseClickSound();
        Close();
    }

    void Close()
    {
        if (settingsScreen != null)
            foreach (var screen in settingsScreen.GetComponents<ILanguagePickerHost>()) screen.OnLanguageExit();
        else gameObject.SetActive(false);
    }

    // ---- the picker's look ----

    /// <summary>Builds a picker under <paramref name="parent"/> (a full-screen layer), hidden until shown.</summary>
    public static SelectLanguage Create(Transform parent, string name = "SelectLanguage")
    {
        MenuStrings.EnsureLoaded();
        var root = MenuKit.Stretched(name, parent);
        var veil = MenuKit.Panel(root, MenuKit.Veil with { a = 0.72f }, 0f, blocks: true);
        _ = veil;
        var card = MenuKit.Rect("Card", root, new Vector2(0.5f, 0.5f), new Vector2(560f, 470f), Vector2.Zero);
        MenuKit.Panel(card, MenuKit.PanelDeep with { a = 1f }, 22f, blocks: true, MenuKit.Amber.WithAlpha(0.5f));
        card.gameObject.AddComponent<PageMotion>();

        var title = MenuKit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(480f, 48f), new Vector2(0f, -22f));
        MenuKit.Label(title, "LANGUAGE", 32, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "menu.language.title");
        var rule = MenuKit.Rect("Rule", card, new Vector2(0.5f, 1f), new Vector2(480f, 2f), new Vector2(0f, -84f));
        MenuKit.Rule(rule, MenuKit.Edge);

        var list = MenuKit.Rect("List", card, new Vector2(0.5f, 1f), new Vector2(440f, 260f), new Vector2(0f, -108f), new Vector2(0.5f, 1f));
        var selector = MenuKit.Rect("Selector", card, new Vector2(0.5f, 1f), new Vector2(440f, 56f), new Vector2(0f, -108f), new Vector2(0.5f, 1f));
        var sel = MenuKit.Panel(selector, MenuKit.Amber, 16f);
        sel.useGradient = true;
        sel.gradientTop = ArtPalette.AmberLight;
        sel.gradientBottom = ArtPalette.Amber;
        // The selector sits behind the entries so their labels stay readable on it.
        selector.SetSiblingIndex(list.GetSiblingIndex());

        var picker = root.gameObject.AddComponent<SelectLanguage>();
        picker.selector = selector;
        picker.listParrent = list;
        int i = 0;
        foreach (var lang in NativeNames.Keys)
        {
            var entry = MenuKit.Rect(lang, list, new Vector2(0.5f, 1f), new Vector2(440f, 56f), new Vector2(0f, -i * 64f), new Vector2(0.5f, 1f));
            var bg = MenuKit.Panel(entry, new Color(1f, 1f, 1f, 0.04f), 16f, blocks: true);
            string l = lang;
            MenuKit.Pressable(entry, bg, () => picker.OnSelect(l), "OnSelect(" + lang + ")");
            MenuKit.Label(entry, "Label", NativeNames[lang], 26, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            i++;
        }

        var ok = MenuKit.Rect("Confirm", card, new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(118f, 36f), new Vector2(0.5f, 0f));
        MenuKit.Button(ok, "CONFIRM", MenuLook.Primary, picker.OnSet, nameof(OnSet), "Check", "menu.confirm");
        var cancel = MenuKit.Rect("Cancel", card, new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(-118f, 36f), new Vector2(0.5f, 0f));
        MenuKit.Button(cancel, "BACK", MenuLook.Secondary, picker.OnExit, nameof(OnExit), "Back", "menu.back");
        root.gameObject.SetActive(false);
        return picker;
    }
}
