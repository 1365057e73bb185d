/*
 * Opens the showcase scene under each of its two names and checks the dolls, the blinking hair and
 * the action keys in a single pass. Scene time runs on from one check to the next, so the order of
 * the steps matters. It ends by requiring that no error or warning was logged on the way.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Microsoft.Xna.Framework.Input;

namespace Blushbox.Game.Tests.Demo;

public class CharacterDemoTests
{
    [Theory]
    [InlineData(CharacterDemo.SceneName)]
    [InlineData(CharacterDemo.AliasName)]
    public void The_showcase_dresses_five_dolls_blinks_the_hair_and_plays_actions_on_number_keys(string scene)
    {
        using var screens = ScreenHost.Opening(scene);
        var host = screens.Host;
        var log = screens.Log;
        host.Step();

        var looks = Scenes.FindObjectsOfType<CharacterCosmeticControl>();
        Assert.Equal(5, looks.Count);
        Assert.All(looks, l => Assert.NotNull(l.skeleton!.FindSlot("base_body")!.Attachment));
        var rivals = Scenes.FindObjectsOfType<DressroomDollDecor>();
        Assert.Equal(2, rivals.Count);
        Assert.NotEqual(rivals[0].CharacterData!.id, rivals[1].CharacterData!.id);
        Assert.All(rivals, r => Assert.InRange(int.Parse(r._score!.Text), 100, 109));
        // Picks the one doll that is drawn by a SkeletonGraphic but has no DressroomDollDecor
        // above it, which rules out the rivals. Its opaque black tint makes it a silhouette.
        var locked = Assert.Single(looks, l => l.SkeletonGraphic != null && l.GetComponentInParent<DressroomDollDecor>() == null);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), locked.SkeletonGraphic!.Color);

        var hair = CharacterDisplay.Instance.CharacterCosmetic.skeleton!.FindSlot("skin_hair_f")!;
        host.RunFor(0.2f);
        Assert.True(hair.Color.A < 0.9f, "the hair blinks");
        // After another second the alpha must be back at exactly 1, so the blinking has ended and
        // left no half-faded hair.
        host.RunFor(1f);
        Assert.Equal(1f, hair.Color.A);

        host.TapKey(Keys.D3);
        host.Step(2);
        Assert.Equal("action_03", CharacterDisplay.Instance.CharacterAnim.animState!.GetCurrent(0)!.Animation.Name);
        // Whole lines in the failure: a shortened list once hid which file a warning named.
        var errors = log.Errors.ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var warnings = log.Of(LogType.Warning).ToList();
        Assert.True(warnings.Count == 0, string.Join("\n", warnings));
    }
}
