/*
 * Looks up the start screen's labels in tables compiled into the code. The one-argument Get passes
 * the language from Settings to the two-argument Get, which turns it into a table code and falls
 * back in two steps: to English, then to the key itself. The tables are filled when the class is
 * initialised and only read afterwards. Keys are plain text shared with users such as StartLabel,
 * so renaming one here means renaming it there too.
 */
namespace Morvane;

/// <summary>
/// Labels of the start screen in the languages the game ships. The start screen shows before any table is
/// loaded and must read right even when the content folder is damaged, so its few lines live here.
/// </summary>
public static class StartStrings
{
    /// <summary>
    /// The outer key is a language code, the inner key a label name. Both compare ordinally, so
    /// "EN" or "Tagline" finds nothing. The "en" table must stay, because the fallback indexes it
    /// directly and would throw without it. A key written twice in one table keeps the later text
    /// without an error.
    /// </summary>
    static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal)
    {
        ["en"] = new(StringComparer.Ordinal)
        {
            ["tagline"] = "HUNTING SEASON IS OPEN",
            ["signingIn"] = "SIGNING IN",
            ["welcome"] = "WELCOME BACK",
            ["hunter"] = "Hunter",
            ["tutorial.title"] = "YOUR FIRST HUNT",
            ["tutorial.body"] = "A stag grazes at the edge of the meadow. Steady your breath, find it in your scope and take one clean shot.",
            ["tutorial.play"] = "START HUNT",
            ["error.title"] = "The game data could not be loaded",
            ["error.safe"] = "Your progress is safe: nothing has been changed. Restore the game's files (or reinstall it) and try again.",
            ["error.retry"] = "TRY AGAIN",
            ["error.quit"] = "QUIT",
        },
        ["es"] = new(StringComparer.Ordinal)
        {
            ["tagline"] = "LA TEMPORADA DE CAZA ESTÁ ABIERTA",
            ["signingIn"] = "INICIANDO SESIÓN",
            ["welcome"] = "BIENVENIDO DE NUEVO",
            ["hunter"] = "Cazador",
            ["tutorial.title"] = "TU PRIMERA CACERÍA",
            ["tutorial.body"] = "Un ciervo pasta al borde del prado. Contén la respiración, búscalo con la mira y haz un disparo limpio.",
            ["tutorial.play"] = "EMPEZAR",
            ["error.title"] = "No se pudieron cargar los datos del juego",
            ["error.safe"] = "Tu progreso está a salvo: no se ha cambiado nada. Restaura los archivos del juego (o reinstálalo) e inténtalo de nuevo.",
            ["error.retry"] = "REINTENTAR",
            ["error.quit"] = "SALIR",
        },
        ["de"] = new(StringComparer.Ordinal)
        {
            ["tagline"] = "DIE JAGDSAISON IST ERÖFFNET",
            ["signingIn"] = "ANMELDUNG",
            ["welcome"] = "WILLKOMMEN ZURÜCK",
            ["hunter"] = "Jäger",
            ["tutorial.title"] = "DEINE ERSTE JAGD",
            ["tutorial.body"] = "Am Rand der Wiese äst ein Hirsch. Atme ruhig, finde ihn im Zielfernrohr und setze einen sauberen Schuss.",
            ["tutorial.play"] = "JAGD STARTEN",
            ["error.title"] = "Die Spieldaten konnten nicht geladen werden",
            ["error.safe"] = "Dein Fortschritt ist sicher: Es wurde nichts verändert. Stelle die Spieldateien wieder her (oder installiere neu) und versuche es erneut.",
            ["error.retry"] = "ERNEUT VERSUCHEN",
            ["error.quit"] = "BEENDEN",
        },
        ["fr"] = new(StringComparer.Ordinal)
        {
            ["tagline"] = "LA SAISON DE CHASSE EST OUVERTE",
            ["signingIn"] = "CONNEXION",
            ["welcome"] = "BON RETOUR",
            ["hunter"] = "Chasseur",
            ["tutorial.title"] = "TA PREMIÈRE CHASSE",
            ["tutorial.body"] = "Un cerf broute à la lisière de la prairie. Retiens ton souffle, trouve-le dans ta lunette et tire proprement.",
            ["tutorial.play"] = "COMMENCER",
            ["error.title"] = "Les données du jeu n'ont pas pu être chargées",
            ["error.safe"] = "Ta progression est intacte : rien n'a été modifié. Restaure les fichiers du jeu (ou réinstalle-le) et réessaie.",
            ["error.retry"] = "RÉESSAYER",
            ["error.quit"] = "QUITTER",
        },
    };

    /// <summary>The label in the language of <see cref="Settings.language"/>; English when that language lacks it.</summary>
    public static string Get(string key) => Get(key, Settings.language);

    /// <summary>
    /// An unknown key gives a visible result instead of an exception: "tutorial.skip" is in no
    /// table, so that same text comes back. A null key throws in the dictionary lookup.
    /// </summary>
    public static string Get(string key, string? language)
    {
        // A new language is found only if its table is stored under exactly the code that CodeOf
        // returns for it.
        var code = ServiceStrings.CodeOf(language);
        // Both lookups must succeed, so a language without a table and a table without the key end
        // up in the same English fallback.
        if (Tables.TryGetValue(code, out var t) && t.TryGetValue(key, out var v)) return v;
        return Tables["en"].TryGetValue(key, out v) ? v : key;
    }
}
