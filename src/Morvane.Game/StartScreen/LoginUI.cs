using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The start screen. A returning player (tutorial id not 0) signs in with the backend while the loading
/// panel shows; then the welcome line with the login name stays for 2 s, the language picker is offered once
/// per install, and "MainMenu" loads behind the loading overlay. A failed login goes the same way. A first-time
/// player sees the tutorial entry instead and starts the first mission in "Gameplay". When the game file could
/// not be read, the error panel says so and nothing else happens: the player's progress is left alone.
/// </summary>
public sealed class LoginUI : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";
    public const float WelcomeSeconds = 2f;

    public GameObject? loadingObject;
    public GameObject? successObject;
    public GameObject? tutorialObject;
    public Text? loginUser;
    /// <summary>The language picker (<see cref="SelectLanguage"/>), hidden until offered.</summary>
    public GameObject? LanguageObject;
    /// <summary>Shown instead of everything else when the game file failed to load.</summary>
    public GameObject? errorObject;
    public Text? errorText;
    /// <summary>Tells the player about damaged or unsavable progress; the start waits while it shows.</summary>
    public StoreNotice? storeNotice;

    bool subscribed;
    bool gameRequested;

    /// <summary>Where the start has got to, for the screen's tests and scripted play.</summary>
    public string Stage { get; private set; } = "";

    protected override void Start()
    {
        if (XmlInventory.LoadFailure is { } failure)
        {
            ShowError(failure);
            return;
        }
        if (storeNotice != null && StoreNotice.Pending() is { } health)
        {
            ShowOnly(null);
            storeNotice.Show(health);
            Stage = "notice";
            StartCoroutine(AfterNotice());
            return;
        }
        Begin();
    }

    IEnumerator AfterNotice()
    {
        yield return new WaitWhile(() => storeNotice != null && storeNotice.Showing);
        Begin();
    }

    void Begin()
    {
        int tutorial = StatsManager.Instance?.TutorialID ?? Prefs.GetInt(StatsManager.TutorialIDKey);
        if (tutorial != 0)
        {
            if (AdsManager.Instance is { } ads && transform.parent != null) ads.SetCanvas(transform.parent.gameObject);
            BackendHandler.LoginEvent += OnLogin;
            subscribed = true;
            ShowOnly(loadingObject);
            Stage = "login";
            var backend = BackendHandler.Instance;
            if (backend != null) backend.OnDeviceIdLogin();
            else
            {
                // No backend in this build: the start goes on as after a failed login.
                Log.Warning("Start: no backend handler; continuing without signing in.");
                OnLogin(false);
            }
        }
        else
        {
            ShowOnly(tutorialObject);
            Stage = "tutorial";
        }
        SoundController.Instance?.PlayMusic(SoundType.MainMenu);
    }

    protected override void OnDestroy()
    {
        if (subscribed) BackendHandler.LoginEvent -= OnLogin;
        subscribed = false;
    }

    void OnLogin(bool ok)
    {
        if (subscribed) BackendHandler.LoginEvent -= OnLogin;
        subscribed = false;
        if (this == null || !isActiveAndEnabled) return;
        if (ok) ShowOnly(null);
        StartCoroutine(Welcome());
    }

    IEnumerator Welcome()
    {
        MenuStrings.EnsureLoaded();
        var language = Settings.language;
        if (Localization.HasLanguage(language)) Localization.SetLanguage(language);

        ShowOnly(successObject);
        if (loginUser != null)
        {
            var name = StatsManager.Instance?.Name ?? Prefs.GetString(StatsManager.NameKey, "");
            // A player who never gave a name is greeted all the same.
            loginUser.text = string.IsNullOrWhiteSpace(name) ? StartStrings.Get("hunter") : name;
        }
        Stage = "welcome";
        yield return new WaitForSecondsRealtime(WelcomeSeconds);

        ShowOnly(null);
        if (LanguageObject != null && SelectLanguage.OfferAtStart(LanguageObject))
        {
            Stage = "language";
            yield return new WaitWhile(() => LanguageObject != null && LanguageObject.activeSelf);
        }

        Stage = "menu";
        LoadThroughOverlay(MainMenuSceneName);
    }

    /// <summary>The tutorial panel's play button: the first mission, straight into "Gameplay".</summary>
    public void OnLoadingGame()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        // A second press while the mission loads would queue the scene twice.
        if (gameRequested) return;
        var ads = AdsManager.Instance;
        if (ads == null) return;
        gameRequested = true;
        Stage = "gameplay";
        ads.SetCustomEvent("Play");
        HuntStart.Begin(HuntStart.FromStored(), HuntOrigin.Tutorial);
    }

    static void LoadThroughOverlay(string scene)
    {
        if (!World.Current.Scenes.IsRegistered(scene))
        {
            Log.Error($"Start: the scene \"{scene}\" is not part of this build; the start screen stays.");
            return;
        }
        var ads = AdsManager.Instance;
        if (ads != null) ads.LoadScene(scene);
        else SceneManager.LoadScene(scene);
    }

    // ---- panels ----

    /// <summary>Shows the panel of that object's name and hides the other two (none: all hidden).</summary>
    public void ShowOnly(GameObject? panel)
    {
        string? wanted = panel != null ? panel.name : null;
        foreach (var p in new[] { loadingObject, successObject, tutorialObject })
            if (p != null) p.SetActive(wanted != null && p.name == wanted);
    }

    void ShowError(GameDataException failure)
    {
        ShowOnly(null);
        if (LanguageObject != null) LanguageObject.SetActive(false);
        if (errorText != null) errorText.text = failure.Message;
        if (errorObject != null) errorObject.SetActive(true);
        Stage = "error";
        Log.Error("Start: the game data could not be loaded; the start screen shows the problem and waits.");
    }

    /// <summary>The error panel's retry: builds the start scene again, which reads the game file again.</summary>
    public void OnRetry()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        SceneManager.LoadScene(StartScene.BuildIndex);
    }

    public void OnQuit()
    {
        SoundController.Instance?.PlaySound(SoundType.Click);
        if (World.Current.Services.Get<IApplication>() is { } app) app.Quit();
        else Log.Warning("Start: no application service to quit through.");
    }
}
