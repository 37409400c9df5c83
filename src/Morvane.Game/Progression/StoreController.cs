using Morvane.Engine;

namespace Morvane;

/// <summary>One entry of the rifle carousel: its picture and its detail card.</summary>
public sealed class GunsDetail
{
    public GameObject? gunObj, gunDetail;
    public Text? title;
    public Image? fireRateSlider, zoomXSlider, ammoSlider;
    public Image? button;
    /// <summary>Reads the entry's figures again (run when it is shown).</summary>
    public Action? refresh;
}

/// <summary>
/// The rifle carousel: one rifle shown at a time with its damage, zoom and magazine, stepped with arrows or
/// picked by its dot. Stepping past either end keeps the display and holds the index at that end.
/// </summary>
public sealed class StoreController : Behaviour
{
    public GunsDetail[] gunsDetail = [];
    public Color selectedSprite = Color.white, originalSprite = new(1f, 1f, 1f, 0.3f);
    static readonly StaticSlot<int> indexSlot = new();

    public static int index { get => indexSlot.Value; set => indexSlot.Value = value; }

    protected override void Start()
    {
        index = 0;
        GunSelect(0);
    }

    protected override void OnEnable() => GunSelect(Math.Clamp(index, 0, Math.Max(0, gunsDetail.Length - 1)));

    public void GunSelect(int i)
    {
        for (int k = 0; k < gunsDetail.Length; k++)
        {
            var g = gunsDetail[k];
            g.gunObj?.SetActive(k == i);
            g.gunDetail?.SetActive(k == i);
            if (g.button != null) g.button.color = k == i ? selectedSprite : originalSprite;
            if (k == i) g.refresh?.Invoke();
        }
    }

    /// <summary>The entry shown now, or -1.</summary>
    public int Shown => Array.FindIndex(gunsDetail, g => g.gunObj != null && g.gunObj.activeSelf);

    public void Next()
    {
        MainMenuController.RaiseClickSound();
        index++;
        if (index < gunsDetail.Length) GunSelect(index);
        else index = Math.Max(0, gunsDetail.Length - 1);
    }

    public void Previous()
    {
        MainMenuController.RaiseClickSound();
        index--;
        if (index >= 0) GunSelect(index);
        else index = 0;
    }

    public void OnClose()
    {
        MainMenuController.RaiseClickSound();
        gameObject.SetActive(false);
    }
}
