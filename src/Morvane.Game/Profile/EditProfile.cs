using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The profile editor: one face button per face and the name entry. Every change of the name is stored at once,
/// so the welcome line, the backend and the leaderboard all read the name being typed; leaving signs in again
/// so the account takes it up.
/// </summary>
public sealed class EditProfile : Behaviour
{
    public List<Button> Faces = [];
    public Sprite? selectedFace, unSelectedFace;
    public InputField? NameField;
    public GameObject? ContinueButton;
    public GameObject? nameHover;
    /// <summary>The 3D hunter the gear store dresses; the face chosen here is the one it wears.</summary>
    public CharacterCustomization? Customization;
    public FacePortraits? portraits;

    /// <summary>Raised when the player leaves the editor, after the sign-in was asked for.</summary>
    public Action? onLeave;
    /// <summary>One lock per face button, shown on faces the player does not own yet.</summary>
    public List<GameObject> locks = [];
    public Text? faceName;

    bool listening;

    static StatsManager? Stats => StatsManager.Instance;

    protected override void OnEnable()
    {
        for (int i = 0; i < locks.Count; i++) locks[i]?.SetActive(!ProfileFaces.Owned(i));
        Customization ??= SceneObject.FindObjectOfType<CharacterCustomization>(includeInactive: true);
        Highlight(Stats?.FaceId ?? 0);
        Customization?.OnFace(Stats?.FaceId ?? 0);
        portraits?.OnFace(Stats?.FaceId ?? 0);
        if (NameField != null)
        {
            NameField.SetTextWithoutNotify("");
            if (!listening)
            {
                NameField.onValueChanged.AddListener(SetName, nameof(SetName));
                listening = true;
            }
        }
        ShowContinue(false);
    }

    public void SetFace(int index)
    {
        // Faces are gears: one not owned yet is bought or earned in the gear store, not taken here for free.
        if (!ProfileFaces.Owned(index))
        {
            MainMenuController.RaiseClickSound();
            MainMenuController.Instance?.ShowMessageText(ProfileStrings.Get("profile.edit.locked"));
            return;
        }
        var stats = Stats;
        if (stats != null && index != stats.FaceId) MainMenuController.RaiseClickSound();
        Highlight(index);
        if (stats != null) stats.FaceId = index;
        Customization?.OnFace(index);
        portraits?.OnFace(index);
    }

    public void SetName(string name)
    {
        name = (name ?? "").Trim();
        if (name.Length > MainMenuController.NameLimit) name = name[..MainMenuController.NameLimit];
        bool has = name.Length > 0;
        ShowContinue(has);
        // An empty field keeps the old name: a blank would leave the leaderboard row unnamed.
        if (!has) return;
        PlayerName.Set(name);
        MainMenuController.Instance?.ShowPlayerName();
        SoundController.Instance?.PlaySound(SoundType.Swish);
    }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        BackendHandler.Instance?.TakeUpName();
        onLeave?.Invoke();
    }

    void ShowContinue(bool show)
    {
        ContinueButton?.SetActive(show);
        nameHover?.SetActive(!show);
    }

    void Highlight(int index)
    {
        if (faceName != null) VerbatimText.Mark(faceName).text = ProfileFaces.Name(index);
        for (int i = 0; i < Faces.Count; i++)
            if (Faces[i] != null && Faces[i].targetGraphic is Image img)
                img.sprite = i == index ? selectedFace : unSelectedFace;
    }
}

/// <summary>The editor's large portrait: one picture per face, only the chosen one shown.</summary>
public sealed class FacePortraits : Behaviour
{
    public List<GameObject> Faces = [];

    protected override void OnEnable() => ShowOnly(Faces, StatsManager.Instance?.FaceId ?? 0);

    public void OnFace(int i) => ShowOnly(Faces, i);

    /// <summary>Shows entry <paramref name="i"/> alone; an index outside the list hides every entry.</summary>
    public static void ShowOnly(List<GameObject> list, int i)
    {
        for (int n = 0; n < list.Count; n++) list[n]?.SetActive(n == i);
    }
}
