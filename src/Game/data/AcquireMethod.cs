/// <summary>How the player gets an item.</summary>
public enum AcquireMethod
{
    None = 0,
    Free = 1,
    AdReward = 2,
    WishGacha = 4,
    DailyReward = 5,
    FriendTalk = 6,
    BuyWithIngameMoney = 7,
}
