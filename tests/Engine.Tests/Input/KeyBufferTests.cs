/*
 * Sends key events to a KeyBuffer and then calls Feed, which takes the keys polled as held and
 * passes the outcome to the static Engine.Input. Each Feed is one frame, and the asserts after it
 * read that frame's state.
 */
using Microsoft.Xna.Framework.Input;

namespace Blushbox.Engine.Tests.Input;

public class KeyBufferTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_counts_as_one_press()
    {
        using var host = new HeadlessHost();
        var keys = new KeyBuffer();
        keys.KeyDown(Keys.Escape);
        keys.KeyUp(Keys.Escape);

        keys.Feed([]); // polling sees nothing held at the frame
        Assert.True(Engine.Input.BackPressed);
        Assert.True(Engine.Input.GetKey(Keys.Escape));

        // The release is put off to this frame, so even the shortest tap is held for one whole
        // frame.
        keys.Feed([]);
        Assert.False(Engine.Input.BackPressed);
        Assert.True(Engine.Input.GetKeyUp(Keys.Escape));

        keys.Feed([]);
        Assert.False(Engine.Input.GetKey(Keys.Escape) || Engine.Input.GetKeyUp(Keys.Escape));
    }

    [Fact]
    public void A_held_key_presses_once_and_its_repeats_are_not_presses()
    {
        using var host = new HeadlessHost();
        var keys = new KeyBuffer();
        var presses = 0;
        keys.KeyDown(Keys.F11);
        for (var frame = 0; frame < 5; frame++)
        {
            // In the first round this is a second KeyDown before any Feed, and it still adds no
            // press.
            keys.KeyDown(Keys.F11); // the operating system's auto-repeat
            keys.Feed([Keys.F11]);
            if (Engine.Input.GetKeyDown(Keys.F11)) presses++;
        }
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_held_key_released_and_pressed_again_within_a_frame_presses_again()
    {
        using var host = new HeadlessHost();
        var keys = new KeyBuffer();
        keys.KeyDown(Keys.Escape);
        keys.Feed([Keys.Escape]);
        Assert.True(Engine.Input.BackPressed);

        // Polling shows Escape held in both frames, so only these buffered events can reveal the
        // second press.
        keys.KeyUp(Keys.Escape);
        keys.KeyDown(Keys.Escape);
        keys.Feed([Keys.Escape]);
        Assert.True(Engine.Input.BackPressed);
    }

    [Fact]
    public void After_the_window_loses_the_keyboard_a_key_still_down_presses_anew()
    {
        using var host = new HeadlessHost();
        var keys = new KeyBuffer();
        keys.KeyDown(Keys.Escape);
        keys.Feed([Keys.Escape]);
        keys.ReleaseAll();   // its release went to another window
        keys.Feed([]);
        // This must count as a new press and not as a repeat, though no KeyUp came for the first.
        keys.KeyDown(Keys.Escape);
        keys.Feed([Keys.Escape]);
        Assert.True(Engine.Input.BackPressed);
    }
}
