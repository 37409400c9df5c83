using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The menu's mission loading page: a fill and a percentage while "Gameplay" loads with its activation held
/// back, the loading music and the level-start interstitial. Once the mission scene is in, the environment
/// scene of the current map (build index map id + 3) is added when the mission did not add it itself.
/// </summary>
public sealed class LoadingPage : Behaviour
{
    public const int FirstEnvironmentIndex = 3;

    public Text? loadingValue;
    public Image? loadingFiller;
    /// <summary>The line under the bar: the mission about to start.</summary>
    public Text? missionLine;

    public AsyncOperation? asynchOperation { get; private set; }

    /// <summary>At least two digits and a percent sign: "00%", "45%", "100%".</summary>
    public static string PercentText(float fill) => (Math.Clamp(fill, 0f, 1f) * 100f).ToString("00", CultureInfo.InvariantCulture) + "%";

    protected override void OnEnable()
    {
        Show(0f);
        var level = XmlInventory.Instance?.getCurrentLevel;
        if (missionLine != null) missionLine.text = level?.Name ?? "";
    }

    public void LoadLevel(string levelName)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelName);
        if (asynchOperation != null && !asynchOperation.isDone) return;
        gameObject.SetActive(true);
        Show(0f);
        asynchOperation = SceneManager.LoadSceneAsync(levelName);
        asynchOperation.allowSceneActivation = false;
        asynchOperation.completed += _ => AddEnvironment();
        SoundController.Instance?.PlayMusic(SoundType.Loading);
        AdsManager.Instance?.OnLoading();
        StartCoroutine(Follow(asynchOperation));
    }

    IEnumerator Follow(AsyncOperation op)
    {
        while (!op.isDone)
        {
            Show(op.progress);
            if (op.progress >= 0.9f) op.allowSceneActivation = true;
            yield return null;
        }
    }

    void Show(float fill)
    {
        if (loadingFiller != null) loadingFiller.fillAmount = Loading.Fraction(fill);
        if (loadingValue != null) loadingValue.text = PercentText(Loading.Fraction(fill));
    }

    static void AddEnvironment()
    {
        var world = World.CurrentOrNull;
        if (world == null) return;
        int index = FirstEnvironmentIndex + (StatsManager.Instance?.MapID ?? 0);
        if (world.Scenes.GetSceneByBuildIndex(index) != null) return;
        try
        {
            world.Scenes.LoadScene(index, LoadSceneMode.Additive);
        }
        catch (ArgumentException)
        {
            Log.Debug($"MainMenu: no environment scene at build index {index}; the mission plays without one.");
        }
    }
}
