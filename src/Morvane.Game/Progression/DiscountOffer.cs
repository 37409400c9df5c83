using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The rotating discount banner of the main page: every pack not owned yet, one at a time, sliding in every
/// ten seconds; a press opens the pack screen on it. A bought pack leaves the banner; with none left it hides.
/// </summary>
public sealed class DiscountOffer : Behaviour
{
    static readonly StaticSlot<DiscountOffer?> instanceSlot = new();

    public static DiscountOffer? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public RectTransform? canvasParent;
    public Func<RectTransform, Purchase, int, DiscountItem>? discountItemPrefab;
    public readonly List<DiscountItem> itemsList = [];
    public DiscountItem? currentItem;
    public bool hasItem;
    bool created;
    Coroutine? showing;

    /// <summary>Seconds each pack stays before the next slides in.</summary>
    public const float Hold = 10f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        Instance = this;
        Create();
        Restart();
    }

    protected override void OnEnable()
    {
        if (created) Restart();
    }

    public void Create()
    {
        if (created) return;
        created = true;
        var packs = XmlInventory.Instance?.game.Purchases;
        if (packs == null || canvasParent == null || discountItemPrefab == null) return;
        for (int i = 0; i < packs.Count; i++)
        {
            if (packs[i].IsPurchased) continue;
            var item = discountItemPrefab(canvasParent, packs[i], i);
            item.gameObject.SetActive(false);
            itemsList.Add(item);
        }
        hasItem = itemsList.Count > 0;
        if (!hasItem) gameObject.SetActive(false);
    }

    void Restart()
    {
        if (showing != null) StopCoroutine(showing);
        showing = null;
        if (hasItem && gameObject.activeInHierarchy) showing = StartCoroutine(ShowItems());
    }

    public IEnumerator ShowItems()
    {
        var hold = new WaitForSecondsRealtime(Hold);
        while (itemsList.Count > 0)
        {
            if (currentItem != null) currentItem.gameObject.SetActive(false);
            currentItem = itemsList[Rand.Range(0, itemsList.Count)];
            currentItem.gameObject.SetActive(true);
            currentItem.transform.localPosition = new Vector3(-500f, 0f, 0f);
            currentItem.transform.DoLocalMove(Vector3.Zero, 0.5f).SetEase(Ease.OutBack);
            yield return hold;
        }
    }

    /// <summary>A pack was bought: it leaves the banner.</summary>
    public void PurchasedItem(Purchase pack)
    {
        var item = itemsList.Find(i => i.pack == pack);
        if (item == null) return;
        itemsList.Remove(item);
        if (currentItem == item) currentItem = null;
        Destroy(item.gameObject);
        hasItem = itemsList.Count > 0;
        if (!hasItem) { gameObject.SetActive(false); return; }
        Restart();
    }
}

/// <summary>One pack on the banner.</summary>
public sealed class DiscountItem : Behaviour
{
    public Text? title;
    public Image? icon;
    public int index;
    public Purchase? pack;

    public void Buy()
    {
        PackUI.purchaseIndex = index;
        MainMenuController.Instance?.OnPurchasePackButtonClick();
    }
}
