using System.Text;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.Dressroom;

/// <summary>
/// The room opened under the transition cover spreads its building and set-up over frames; what the player sees
/// when the cover lifts must be the room opened straight, whole, with nothing still to come.
/// </summary>
public sealed class RoomUnderCoverTests : IDisposable
{
    private readonly ScreenHost _screens = new();

    public void Dispose() => _screens.Dispose();

    private DressroomController? Room => _screens.Top as DressroomController;

    /// <summary>Every object of the room's scene with its path, whether it is active and what it shows.</summary>
    private static string Picture()
    {
        var text = new StringBuilder();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            path += "/" + o.Name;
            text.Append(path).Append(o.ActiveSelf ? " on" : " off");
            if (o.GetComponent<SpriteRenderer>() is { } r) text.Append(" sprite=").Append(r.Sprite?.Name);
            if (o.GetComponent<Blushbox.Engine.UI.Image>() is { } i) text.Append(" image=").Append(i.Sprite?.Name);
            text.AppendLine();
            foreach (var child in t.Children) Walk(child, path);
        }
        foreach (var root in Scenes.ActiveScene.GetRootObjects()) Walk(root.Transform, "");
        return text.ToString();
    }

    private void Open()
    {
        _screens.Host.SetScreenSize(540, 960);
        Manager.SceneFadeDuration = 0;
        Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, 1);
    }

    [Fact]
    public void Under_the_cover_the_room_is_built_over_frames_and_is_the_straight_room_when_the_cover_lifts()
    {
        // Opened straight: set up in the frame after its first. Twice, so that what a first visit makes once for the
        // whole process (the catalogue's keeper) is not in the picture.
        string straight = "", straightLook = "";
        for (var visit = 0; visit < 2; visit++)
        {
            Open();
            Assert.True(_screens.RunUntil(() => Room is { IsSetUp: true }), "the room did not open");
            straight = Picture();
            straightLook = Room!.Display.GetEquipItem(CosmeticCategories.dress)?.item_id ?? "";
            Manager.Load(DressroomController.ShowroomSceneName);
            _screens.Step(3);
        }

        // Opened again under a cover that is done after a while, as the start-up's cover is.
        var up = true;
        var framesUntilDone = 40;
        var hides = 0;
        string? atHide = null;
        var finaleInFirstFrame = true;
        DressroomLoadingCover.HasLoadingScene = () => up;
        DressroomLoadingCover.IsDone = () => framesUntilDone <= 0;
        DressroomLoadingCover.Hide = () =>
        {
            hides++;
            atHide = Picture();
            up = false;
        };
        Open();
        _screens.Step();
        Assert.IsType<DressroomController>(Room);
        finaleInFirstFrame = Room!._finale != null;
        for (var i = 0; i < 200 && Room is not { IsSetUp: true }; i++)
        {
            framesUntilDone--;
            _screens.Step();
        }

        Assert.True(Room is { IsSetUp: true }, "the room under the cover did not open");
        Assert.False(finaleInFirstFrame, "the finale was built in the room's first frame");
        Assert.Equal(1, hides);
        Assert.NotNull(Room._finale);
        Assert.Equal(straight, atHide);
        Assert.Equal(straightLook, Room.Display.GetEquipItem(CosmeticCategories.dress)?.item_id ?? "");
        Assert.Empty(_screens.Errors);
    }
}
