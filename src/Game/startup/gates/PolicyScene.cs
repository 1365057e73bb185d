using Blushbox.Engine;

/// <summary>The "Policy" screen: what the game keeps, a button to read the whole notice and one to accept it.</summary>
public static class PolicyScene
{
    public const string Body =
        "Blushbox keeps your dolls, pictures, settings and a play diary on this computer only. " +
        "Nothing leaves it unless you set the game up to do so.\n\n" +
        "You can delete everything at any time by removing the game's data folder. The full notice says where it is.";

    public static void Build()
    {
        var panel = GateScreen.Build<PolicyController>(PolicyController.POLICY_SCENE_NAME, "Your privacy", UiArt.PolicyPicture, Body, out var controller);
        GateScreen.Button(panel, "OpenPolicy", "Read the notice", UiArt.LilacButton, Palette.Lilac, 310, controller.OpenPolicy);
        GateScreen.Button(panel, "Accept", "Accept", UiArt.RoseButton, Palette.Rose, 140, controller.AcceptPolicy);
    }
}
