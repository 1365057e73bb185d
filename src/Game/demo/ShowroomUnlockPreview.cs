using NV.View;

/// <summary>
/// "ShowroomUnlock": the showroom as the makeover room opens it once the character before the player's stage is
/// finished, so the unlock animation can be watched without playing a makeover. The save is only read.
/// </summary>
public static class ShowroomUnlockPreview
{
    public const string SceneName = "ShowroomUnlock";

    public static void Build() => Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME, new ShowroomController.SceneData
    {
        sceneFrom = ShowroomController.DressroomSceneName,
        characterId = Math.Max(1, User.StageId - 1),
        doneCreateDoll = true,
    });
}
