using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Character;

public class CharacterPreloadTests
{
    /// <summary>The makeover room's doll dressed by default, as drawn a frame later, and the lines logged on the way.</summary>
    private static (string[] Quads, string[] Log) DressedDoll(bool early)
    {
        using var log = new LogCapture();
        using var folder = new TempFolder();
        using var host = new HeadlessHost(folder.Path);
        if (early) CharacterTemplates.Preload();
        var display = CharacterTemplates.InstantiateDressroom();
        display.SetupDollDefault(3);
        host.Step();
        var quads = display.CharacterCosmetic.SkeletonAnimation!.BuildQuads()
            .Select(q => $"{q.Slot.Name} {q.Sprite.Name} {q.Color} {q.BottomLeft} {q.TopRight}").ToArray();
        return (quads, log.Messages.Select(m => $"{m.Type}: {m.Message.Replace(folder.Path, "<data>")}").ToArray());
    }

    [Fact]
    public void A_doll_read_ahead_is_dressed_drawn_and_logged_exactly_as_one_read_when_made()
    {
        var whenMade = DressedDoll(early: false);
        var ahead = DressedDoll(early: true);
        Assert.NotEmpty(whenMade.Quads);
        Assert.Equal(whenMade.Quads, ahead.Quads);
        Assert.Equal(whenMade.Log, ahead.Log);
        // Whatever was read ahead was taken by the doll, not read a second time beside it.
        var doll = Resources.FindFile(CharacterTemplates.DollPath, [".skeleton.json"])!;
        Assert.False(ContentPreload.IsStarted("skeleton", doll));
    }
}
