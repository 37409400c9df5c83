using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The main menu's mission loading page: a fill and a percentage while the mission scene loads with its
/// activation held back until it is ready, the loading music and the level-start interstitial. The environment
/// scene of the current map (build index map id + 3) is added once the mission scene is in, when the mission
/// did not add it itself: added before, the mission's own load would unload it again at once.
/// </summary>
public sealed class GameLoading : Behaviour
{
    public AsyncOperation? asynchOperation;
    public Text? loadingValue;
    public Image? loadingFiller;

    /// <summary>The fill as a whole percentage with at least two digits: "00 %", "45 %", "100 %".</summary>
    public static string PercentText(float fill)
        => (Math.Clamp(float.IsFinite(fill) ? fill : 0f, 0f, 1f) * 100f).ToString("00", CultureInfo.InvariantCulture) + " %";

    protected override void OnEnable() => Show(0f);

    /// <summary>Shows the page and starts loading <paramref name="levelName"/>; a load already running is kept.</summary>
    public void LoadLevel(string levelName)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelName);
        if (asynchOperation != null && !asynchOperation.isDone) return;
        gameObject.SetActive(true);
        Show(0f);
        asynchOperation = SceneManager.LoadSceneAsync(levelName);
        asynchOperation.allowSceneActivation = false;
        asynchOperation.completed += _ => EnvironmentScene.AddToHunt();
        SoundController.Instance?.PlayMusic(SoundType.Loading);
        AdsManager.Instance?.ShowIntersitialAd("Level_Start");
    }

    protected override void Update()
    {
        var op = asynchOperation;
        if (op == null || op.isDone) return;
        Show(op.progress);
        if (op.progress >= 0.9f) op.allowSceneActivation = true;
    }

    void Show(float fill)
    {
        if (loadingFiller != null) loadingFiller.fillAmount = fill;
        if (loadingValue != null) loadingValue.text = PercentText(fill);
    }

}
