/// <summary>The "CheckNoInternet" screen: the game waits here until the connection is back, and says so.</summary>
public static class CheckNoInternetScene
{
    public const string Body =
        "Blushbox needs a connection right now, and this computer has none.\n\n" +
        "Check your network. The game goes on by itself as soon as the connection is back.";

    public static void Build() =>
        GateScreen.Build<CheckNoInternetController>(CheckNoInternetController.CHECKNOINTERNET_SCENE_NAME, "No connection",
            UiArt.NoInternetPicture, Body, out _, panelHeight: 1080);
}
