using Blushbox.Engine;

/// <summary>
/// The pictures the showroom shows when it opens, and the transition covers its play button brings up, decoded on
/// workers ahead of their first draw: the frames that first show them then only upload them. What is not drawn in
/// time is let go.
/// </summary>
public static class ShowroomPictures
{
    /// <summary>The showroom's own pictures, first drawn in its opening frame.</summary>
    public static readonly string[] Opening =
    [
        UiArt.ScreenBackground, UiArt.Sparkle, UiArt.HeartIcon, UiArt.StarIcon, UiArt.SoftSpot, UiArt.RoundLilacButton,
        UiArt.SettingsIcon, UiArt.GalleryIcon, UiArt.RoundMintButton, UiArt.RoundRoseButton, UiArt.DailyIcon, UiArt.Badge,
        UiArt.PreviousIcon, UiArt.NextIcon, UiArt.PlayIcon,
    ];

    // Ten seconds at the game's rate: the start-up's last second, or an interstitial before the showroom opens.
    private const int OpeningFrames = 600;

    /// <summary>The showroom's opening pictures and the covers, for a showroom about to be opened (from the start-up, from the room).</summary>
    public static void DecodeAhead()
    {
        foreach (var path in Opening) SpriteLoaders.DecodeAhead(path, OpeningFrames);
        DecodeCoversAhead(OpeningFrames);
    }

    /// <summary>
    /// Every cover the play button may bring up (one is chosen at random when shown), kept for
    /// <paramref name="frames"/> frames or until <see cref="ForgetCovers"/>; asking again before then extends the wait.
    /// </summary>
    public static void DecodeCoversAhead(int frames)
    {
        for (var n = 1; n <= UiArt.LoadingCoverCount; n++) SpriteLoaders.DecodeAhead(UiArt.LoadingCover(n), frames);
    }

    /// <summary>The covers not shown: let go once the screen that could show them has gone.</summary>
    public static void ForgetCovers()
    {
        for (var n = 1; n <= UiArt.LoadingCoverCount; n++) SpriteLoaders.ForgetDecodeAhead(UiArt.LoadingCover(n));
    }
}
