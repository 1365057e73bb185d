using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;

namespace Blushbox.Game.Tests.Screens;

/// <summary>
/// The pictures decoded ahead of a screen's opening are pictures of that screen: a name that drifted from what the
/// screen draws would only cost memory until let go, and the opening would decode on the spot again.
/// </summary>
public sealed class PicturesAheadTests
{
    public static TheoryData<string, string[]> Screens => new()
    {
        { "Showroom", ShowroomPictures.Opening },
        { "Dressroom", [.. DressroomWarmUp.OpeningPictures, .. DressroomWarmUp.StepPictures(FaceCareScene.CleanName)] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_picture_decoded_ahead_is_one_the_opening_screen_holds(string scene, string[] ahead)
    {
        using var screens = ScreenHost.Opening(scene);
        // What its first two seconds hold, frame by frame (a button shows or not by the page it opens on).
        var shown = new HashSet<string>(StringComparer.Ordinal);
        for (var frame = 0; frame < 120; frame++)
        {
            screens.Host.Step();
            foreach (var r in Scenes.FindObjectsOfType<SpriteRenderer>(includeInactive: true))
                if (r.Sprite != null) shown.Add(r.Sprite.Texture.Name);
            foreach (var i in Scenes.FindObjectsOfType<Image>(includeInactive: true))
                if (i.Sprite != null) shown.Add(i.Sprite.Texture.Name);
        }
        foreach (var path in ahead)
        {
            Assert.NotNull(Resources.FindFile(path, [".png"]));
            Assert.True(shown.Contains(path), $"'{path}' is decoded ahead for {scene} but not one it holds");
        }
        Assert.Empty(screens.Errors);
    }
}
