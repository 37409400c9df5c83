using Morvane.Engine;
using PlayerData = Morvane.BackendHandler.PlayerData;

namespace Morvane;

/// <summary>
/// The friend-invite page: the backend handler's friend list, one row per friend, and the invited list beside
/// it. Rows are made once from the template and reused, so opening the page again makes nothing new.
/// </summary>
public sealed class FriendInviteUI : Behaviour, IFriendListPage
{
    public Text? mapName, matchName, serverName;
    public Image? mapIcon;
    /// <summary>Makes a new row under the given parent; the page's builder supplies it.</summary>
    public Func<Transform, FriendInviteButton>? viewPrefab;
    public Transform? viewContainter, viewContainterInvited;
    public GameObject? btnInvite, btnPlay;
    public GameObject? emptyNote;
    public Action? onLeave;

    public readonly List<FriendInviteButton> OnlineFriends = [];
    public readonly List<FriendInviteButton> InvitedFriends = [];
    public readonly List<PlayerData> invitedFriendsData = [];

    static BackendHandler? Backend => BackendHandler.Instance;

    protected override void OnEnable()
    {
        if (Backend is { } b) b.friendUI = this;
        ListFriends();
        foreach (var row in InvitedFriends) row.gameObject.SetActive(false);
        ListInvited();
        // The menu starts in the mode this game never plays; the page names what a friend would join: a hunt.
        var type = Generic.Instance?.gameType ?? GameType.Sniper;
        if (matchName != null) matchName.text = ProfileStrings.GameType(type == GameType.BattleRoyal ? GameType.Sniper : type);
        if (serverName != null && Backend is { } h)
        {
            // The backend's level is only known once it answered; until then the player's own stands in.
            int level = h.userLevel > 0 ? h.userLevel : PlayerProfileManager.instance?.playerLevel ?? 1;
            string who = h.userName.Length > 0 ? h.userName : PlayerName.Get();
            VerbatimText.Mark(serverName).text = who + " · " + ProfileStrings.Get("profile.friends.level") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDisable()
    {
        if (Backend is { } b && ReferenceEquals(b.friendUI, this)) b.friendUI = null;
    }

    public void RefreshFriends() => ListFriends();

    public void ListFriends()
    {
        var list = Backend?.FriendList ?? [];
        Fill(list, OnlineFriends, viewContainter);
        emptyNote?.SetActive(list.Count == 0);
    }

    public void ListInvited()
    {
        Fill(invitedFriendsData, InvitedFriends, viewContainterInvited);
        for (int i = 0; i < invitedFriendsData.Count && i < InvitedFriends.Count; i++)
        {
            InvitedFriends[i].Set(invited: false, cancel: true);
            InvitedFriends[i].SetOnline(false);
        }
        btnPlay?.SetActive(invitedFriendsData.Count == 0);
        btnInvite?.SetActive(invitedFriendsData.Count > 0);
    }

    void Fill(List<PlayerData> records, List<FriendInviteButton> rows, Transform? parent)
    {
        for (int i = 0; i < records.Count; i++)
        {
            FriendInviteButton row;
            if (i < rows.Count) row = rows[i];
            else
            {
                if (viewPrefab == null || parent == null) return;
                row = viewPrefab(parent);
                row.transform.localScale = System.Numerics.Vector3.One;
                row.page = this;
                rows.Add(row);
            }
            row.SetData(records[i]);
        }
        // Rows beyond the list stay from an earlier, longer list; they must not show stale names.
        for (int i = records.Count; i < rows.Count; i++) rows[i].gameObject.SetActive(false);
    }

    public void OnInviteAdd(PlayerData record)
    {
        if (!invitedFriendsData.Contains(record)) invitedFriendsData.Add(record);
        ListInvited();
        SoundController.Instance?.PlaySound(SoundType.Swish);
    }

    public void OnInviteCancel(PlayerData record)
    {
        if (invitedFriendsData.Remove(record))
        {
            foreach (var row in InvitedFriends) row.gameObject.SetActive(false);
            ListInvited();
            foreach (var row in OnlineFriends)
                if (row.gameObject.name == record.Name) row.SetOnline(true);
        }
        SoundController.Instance?.PlaySound(SoundType.Swish);
    }

    public void OnInviteClick()
    {
        invitedFriendsData.Clear();
        foreach (var row in InvitedFriends) row.gameObject.SetActive(false);
        ListInvited();
        MainMenuController.RaiseClickSound();
    }

    /// <summary>There is no online match to start; the button is there for the page's shape.</summary>
    public void OnPlayButtonClick() { }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        onLeave?.Invoke();
    }
}

/// <summary>One friend's row: the name, an online mark and the invite or cancel control.</summary>
public sealed class FriendInviteButton : Behaviour
{
    public Text? Name, Status;
    public GameObject? Online, Invite, Cancel;
    public PlayerData? myData;
    public FriendInviteUI? page;

    public static readonly Color OnlineColor = new(0.3f, 0.85f, 0.42f, 1f);
    public static readonly Color OfflineColor = new(0.95f, 0.33f, 0.3f, 1f);

    public void SetData(PlayerData? record)
    {
        myData = record;
        if (record == null) return;
        if (Name != null) VerbatimText.Mark(Name).text = record.Name;
        gameObject.name = record.Name;
        gameObject.SetActive(true);
    }

    public void Set(bool invited, bool cancel)
    {
        Invite?.SetActive(invited);
        Cancel?.SetActive(cancel);
        if (invited || cancel) Online?.SetActive(false);
    }

    public void SetOnline(bool value)
    {
        Online?.SetActive(value);
        if (Status != null)
        {
            Status.text = ProfileStrings.Get(value ? "profile.friends.online" : "profile.friends.offline");
            Status.color = value ? OnlineColor : OfflineColor;
        }
        if (value) transform.SetAsFirstSibling();
        else transform.SetAsLastSibling();
        if (value)
        {
            Invite?.SetActive(false);
            Cancel?.SetActive(false);
        }
    }

    public void OnInviteClick()
    {
        Invite?.SetActive(true);
        Cancel?.SetActive(false);
        MainMenuController.RaiseClickSound();
    }

    public void OnInviteCancel() => MainMenuController.RaiseClickSound();
}
