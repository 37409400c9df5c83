/*
 * Keeps the menu's music and sound switches in Prefs and makes the buttons and music source follow
 * them. Start registers the component with GameController, shows the stored state and starts the
 * home music if allowed. The music methods store the choice and set musicCheck, and the next
 * Update plays or stops the source. The sound switch needs no such step, because ButtonClickSound
 * reads its key at each click.
 */
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The older main menu's music and sound switches. Its keys "music" and "sound" store 0 for on and 1 for
/// off: the opposite sense of the settings' "Morvane" + "music", and separate from them.
/// </summary>
public sealed class SoundControl : Behaviour
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";

    public AudioSource? mainMenuMusicManager;
    public AudioSource? mainMenuSoundManager;
    public AudioSource? thunderSoundManager;

    public AudioClip? buttonClickSound;
    public AudioClip? homeMusic;
    public AudioClip? storeMusic;
    public AudioClip? missionSelectionMusic;
    public AudioClip? PurchaseSound;
    public AudioClip? typingSound;

    public GameObject? musicOnButton;
    public GameObject? musicOffButton;
    public GameObject? soundOnButton;
    public GameObject? soundOffButton;

    /// <summary>A music switch waits to be applied on the next frame.</summary>
    public bool musicCheck;

    /// <summary>
    /// A key never stored reads as 0, so music starts out on; any value but 0 counts as off.
    /// </summary>
    public static bool isMusicOn() => Prefs.GetInt(MusicKey, 0) == 0;
    public static bool isSoundOn() => Prefs.GetInt(SoundKey, 0) == 0;
    public static void setMusic(int val) => Prefs.SetInt(MusicKey, val);
    public static void setSound(int val) => Prefs.SetInt(SoundKey, val);

    protected override void Start()
    {
        GameController.Instance.soundControl = this;
        ShowMusic(isMusicOn());
        ShowSound(isSoundOn());
        if (mainMenuMusicManager == null) return;
        // Set even while music is off, so that a later MusicOn has a clip to play.
        mainMenuMusicManager.clip = homeMusic;
        if (isMusicOn()) mainMenuMusicManager.Play();
    }

    protected override void Update()
    {
        if (!musicCheck) return;
        if (mainMenuMusicManager != null)
        {
            // Reads the stored value, so after off and on within one frame the last press wins.
            int music = Prefs.GetInt(MusicKey, 0);
            if (music == 1) mainMenuMusicManager.Stop();
            else if (music == 0) mainMenuMusicManager.Play();
        }
        musicCheck = false;
    }

    public void MusicOn()
    {
        ButtonClickSound();
        setMusic(0);
        ShowMusic(true);
        musicCheck = true;
    }

    public void MusicOff()
    {
        ButtonClickSound();
        setMusic(1);
        ShowMusic(false);
        musicCheck = true;
    }

    public void soundOn()
    {
        ButtonClickSound();
        setSound(0);
        ShowSound(true);
    }

    public void soundOff()
    {
        // The click comes before the store, so switching off from on is still heard.
        ButtonClickSound();
        setSound(1);
        ShowSound(false);
    }

    public void ButtonClickSound()
    {
        if (isSoundOn() && mainMenuSoundManager != null && buttonClickSound != null) mainMenuSoundManager.PlayOneShot(buttonClickSound);
    }

    void ShowMusic(bool on)
    {
        // Just one button of the pair is active: the "on" button while music is on.
        if (musicOnButton != null) musicOnButton.SetActive(on);
        if (musicOffButton != null) musicOffButton.SetActive(!on);
    }

    void ShowSound(bool on)
    {
        if (soundOnButton != null) soundOnButton.SetActive(on);
        if (soundOffButton != null) soundOffButton.SetActive(!on);
    }
}
