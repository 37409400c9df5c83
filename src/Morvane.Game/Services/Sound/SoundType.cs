namespace Morvane;

/// <summary>Every sound the screens ask for. The values travel as ints and never change.</summary>
public enum SoundType
{
    MainMenu = 0,
    GamePlay = 1,
    Click = 2,
    Pick = 3,
    Coins = 4,
    PopUp = 5,
    Zoom = 6,
    Upgrade = 7,
    Swish = 8,
    Shield = 9,
    Achievements = 10,
    Kit = 11,
    Notification = 12,
    Panel = 13,
    Defend = 14,
    Attack = 15,
    Hit = 16,
    Follow = 17,
    End = 18,
    HeadShot = 19,
    Loading = 20,
    Slow = 21,
    Wind = 22,
}
