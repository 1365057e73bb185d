/// <summary>Cosmetic categories; the integer values are stored in the catalogue and in slot keys.</summary>
public enum CosmeticCategories
{
    none = 0,
    skin = 1,
    brows = 2,
    eyes = 3,
    lips = 4,
    face_deco = 5,
    scarf = 6,
    hat = 7,
    hair_f = 10,
    hair_b = 11,
    tshirt = 20,
    pants = 21,
    skirt = 22,
    dress = 23,
    coat = 24,
    socks = 30,
    shoes = 31,
    wing = 40,
    purse = 41,
    pose = 42,
    emotion = 43,
    action = 44,
    background = 50,
    pet = 51,
    effect = 52,
    sticker = 53,
    furniture = 54,
    tree = 55,
    foreheadDeco = 61,
    eyesDeco = 62,
    cheeksDeco = 63,
    lipDeco = 64,
    noseDeco = 65,
    hairDeco = 66,
    earrings = 67,
    currency = 100,
    hairGroup = 200,
    trousers = 201,
}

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

/// <summary>Run-time role of an item in the makeover room's lists.</summary>
public enum ItemType
{
    Unset = 0,
    Empty = 1,
    Default = 2,
    Normal = 3,
}
