/// <summary>Constants shared across the game.</summary>
public static class Const
{
    public const string PREF_OPEN_COUNT = "OPEN_COUNT";
    /// <summary>
    /// GetEmptyItem puts this before the category's name, giving "0_hat" for hat. IsEmptyItem
    /// searches the whole id for it, not just the start, so an id containing it anywhere counts as
    /// empty.
    /// </summary>
    public const string emptyItemPrefix = "0_";
    public const string BASE_SKIN = "basic";
    public const string HAIR_F_SLOT = "skin_hair_f";
    public const string firebaseParamItemID = "item_id";
    public const string firebaseParamEngagementTime = "time_sec";
    public const string firebaseParamCharacterId = "character_id";
    public const string firebaseParamDayId = "day_id";
    public const string firebaseParamMessage = "message";

    /// <summary>Size in pixels of a captured picture.</summary>
    public static readonly (int width, int height) CaptureImageSize = (504, 540);
}
